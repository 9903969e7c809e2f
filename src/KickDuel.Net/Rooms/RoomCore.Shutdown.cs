using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    /// <summary>Players holding a live link to their seat, over all rooms (the metrics read it at each scrape).</summary>
    public int SeatedCount
    {
        get
        {
            var n = 0;
            foreach (var room in _rooms.Values)
            {
                n += room.ActiveCount;
            }

            return n;
        }
    }

    /// <summary>
    /// The server is going away: every link is dropped with the cause and text in its farewell. Seated
    /// players count as dropped: nobody departs and no referee hears of a leave, so a restart forfeits
    /// nothing. Returns the links closed.
    /// </summary>
    public int CloseAll(ConnectFailCause cause, string text)
    {
        var ids = _connections.Keys.ToList();
        var now = Now;
        foreach (var conn in _connections.Values)
        {
            if (conn.Seat is { } seat)
            {
                // As a lost link, but told to nobody: every other link of the room is closing too.
                Stats.SeatsLost++;
                seat.Connection = null;
                seat.InactiveSince = now;
            }
        }

        _connections.Clear();
        _w.Reset();
        new RefusedMessage(cause, text).WriteTo(_w);
        foreach (var id in ids)
        {
            _transport.Drop(id, _w.Span);
        }

        if (ids.Count > 0)
        {
            Write($"closing {ids.Count} links: {cause}");
        }

        return ids.Count;
    }
}
