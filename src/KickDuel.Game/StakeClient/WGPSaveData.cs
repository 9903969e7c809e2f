namespace KickDuel.Game.StakeClient;

/// <summary>The persisted form of the pending-match store: the records in list order.</summary>
public sealed partial class WGPSaveData
{
    public List<WGPMatchInfo> m_pendingMatchs = [];

    /// <summary>Empties <paramref name="to"/>'s list, then appends a new copy of each record of <paramref name="from"/>, in order.</summary>
    public static void Copy(WGPSaveData from, WGPSaveData to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var copies = from.m_pendingMatchs.Select(m => m.Clone()).ToList();
        to.m_pendingMatchs.Clear();
        to.m_pendingMatchs.AddRange(copies);
    }
}
