using KickDuel.Engine.Hosting;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The pending-match file. It is replaced atomically (temp file and rename, owner-only), so a crash
/// leaves the old list or the new one. A write error is logged and the list stays in memory for the
/// next save; an unreadable file is moved aside, never overwritten, and the store starts empty.
/// </summary>
public sealed partial class WGPStorage
{
    internal static string DataFileName => FileName.TrimStart('/');

    /// <summary>Whether the last save reached the disk.</summary>
    public bool LastSaveFailed { get; private set; }

    public void Save()
    {
        var copy = new WGPSaveData();
        WGPSaveData.Copy(m_saveData, copy);
        LastSaveFailed = !Device.Data.WriteBytes(DataFileName, copy.ToBytes());
        if (LastSaveFailed)
        {
            Log.Warning(nameof(WGPStorage), $"pending matches not saved; {copy.m_pendingMatchs.Count} kept in memory");
        }
    }

    public void Load()
    {
        var data = Device.Data;
        if (!data.Exists(DataFileName))
        {
            ClearClosedMatch();
            return;
        }

        var bytes = data.ReadBytes(DataFileName);
        var loaded = bytes is null ? null : WGPSaveData.FromBytes(bytes, out var reason);
        if (loaded is null)
        {
            MoveAside(bytes is null ? "cannot be read" : "is damaged");
            m_saveData.m_pendingMatchs.Clear();
            return;
        }

        WGPSaveData.Copy(loaded, m_saveData);
        Log.Info(nameof(WGPStorage), $"{m_saveData.m_pendingMatchs.Count} pending matches loaded");
    }

    private void MoveAside(string why)
    {
        var path = Device.Data.PathOf(DataFileName);
        if (path is null)
        {
            return;
        }

        try
        {
            for (var n = 1; ; n++)
            {
                var aside = $"{path}.bad-{n}";
                if (!File.Exists(aside))
                {
                    File.Move(path, aside);
                    Log.Warning(nameof(WGPStorage), $"{DataFileName} {why}; kept it as {Path.GetFileName(aside)} and started empty");
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(WGPStorage), $"{DataFileName} {why} and could not be moved aside ({e.Message}); started empty");
        }
    }
}
