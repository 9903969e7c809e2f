using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>The key of a room whose sealed calls are being held, and the calls in the order they arrived.</summary>
internal sealed class OpenSeal(int key, int viewId, double firstAt)
{
    public int Key { get; } = key;

    /// <summary>Every sealed call of a key goes to one view, so a "no call" entry has a view to report to.</summary>
    public int ViewId { get; } = viewId;

    /// <summary>Core clock time of the first sealed call.</summary>
    public double FirstAt { get; } = firstAt;

    public List<SealedCallEntry> Entries { get; } = [];

    public bool HasFrom(int playerId)
    {
        foreach (var e in Entries)
        {
            if (e.PlayerId == playerId)
            {
                return true;
            }
        }

        return false;
    }
}
