using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    /// <summary>Rooms with an open sealed key, for the deadline check in <see cref="Tick"/>.</summary>
    private readonly HashSet<Room> _sealRooms = [];

    /// <summary>
    /// Holds the call until every seated player has sent its own for the key. One key is open at a time,
    /// keys only grow, one call per player and key; anything else is refused (counted, logged, not a kick).
    /// </summary>
    private void OnSealedCall(RoomConnection conn, SealedCallMessage call)
    {
        if (conn.Room is not { } room || conn.Seat is not { } seat || call.Name.Length == 0 || !ViewExists(room, call.ViewId))
        {
            Stats.CallsDropped++;
            return;
        }

        var refusal = room.Seal switch
        {
            _ when call.Key <= room.ReleasedKey => "its key is already released",
            // Once a referee names the keys, a player cannot open one ahead of the match to lock the other out.
            null when room.SealWindows is { } named && !named.ContainsKey(call.Key) => "the referee has not opened the key",
            { } open when open.Key != call.Key => $"key {open.Key} is still open",
            { } open when open.ViewId != call.ViewId => $"the key's calls go to view {open.ViewId}",
            { } open when open.HasFrom(seat.Id) => "the player already sent one for the key",
            _ => null,
        };
        if (refusal is not null)
        {
            Stats.SealedRefused++;
            Write($"sealed call {call.Name} (key {call.Key}) from {seat.Id} in {room.Name} refused: {refusal}");
            return;
        }

        if (room.Seal is null)
        {
            room.Seal = new OpenSeal(call.Key, call.ViewId, Now);
            _sealRooms.Add(room);
        }

        room.Seal.Entries.Add(new SealedCallEntry(seat.Id, ServerTime, call.Name, call.Args));
        ReleaseIfComplete(room);
    }

    /// <summary>Releases the open key once every seat (away ones included) has sent; a departure re-checks it.</summary>
    private void ReleaseIfComplete(Room room)
    {
        if (room.Seal is not { } open)
        {
            return;
        }

        foreach (var s in room.Seats)
        {
            if (!open.HasFrom(s.Id))
            {
                return;
            }
        }

        Release(room, open);
    }

    /// <summary>The deadline counts from the later of the first call and the window the referee opened.</summary>
    private void ReleaseIfDue(Room room, double now)
    {
        if (room.Seal is not { } open)
        {
            return;
        }

        var start = open.FirstAt;
        if (room.SealWindows is { } windows && windows.TryGetValue(open.Key, out var opensAt))
        {
            start = Math.Max(start, opensAt);
        }

        if (now - start >= _options.SealDeadlineMs)
        {
            Release(room, open);
        }
    }

    /// <summary>One batch to every member, the senders too: the calls in arrival order, then "no call" per silent seat.</summary>
    private void Release(Room room, OpenSeal open)
    {
        var entries = open.Entries;
        var sent = entries.Count;
        foreach (var s in room.Seats)
        {
            if (!open.HasFrom(s.Id))
            {
                entries.Add(SealedCallEntry.Missing(s.Id));
            }
        }

        room.Seal = null;
        room.ReleasedKey = open.Key;
        PruneSealWindows(room);
        _sealRooms.Remove(room);
        Stats.SealedReleased++;
        if (sent < entries.Count)
        {
            Write($"sealed key {open.Key} in {room.Name} released at the deadline, {entries.Count - sent} without a call");
        }

        Broadcast(room, new SealedReleaseMessage(open.ViewId, open.Key, entries), except: null);
        if (room.Referee is not null)
        {
            RefereeSealReleased(room, open.Key, open.ViewId, entries);
        }
    }

    /// <summary>A departed player's call leaves with its seat; the others may all have sent by now.</summary>
    private void SealAfterDeparture(Room room, Seat seat)
    {
        if (room.Seal is { } open)
        {
            open.Entries.RemoveAll(e => e.PlayerId == seat.Id);
            ReleaseIfComplete(room);
        }
    }

    private void TickSeals(double now)
    {
        if (_sealRooms.Count == 0)
        {
            return;
        }

        _scratchRooms.Clear();
        _scratchRooms.AddRange(_sealRooms);
        foreach (var room in _scratchRooms)
        {
            ReleaseIfDue(room, now);
        }
    }

    internal void OpenSealWindow(Room room, int key, double serverTime)
    {
        if (key > room.ReleasedKey && double.IsFinite(serverTime))
        {
            (room.SealWindows ??= [])[key] = serverTime - _options.ServerTimeOffsetMs;
        }
    }

    private static void PruneSealWindows(Room room)
    {
        if (room.SealWindows is not { Count: > 0 } windows)
        {
            return;
        }

        foreach (var key in windows.Keys)
        {
            if (key <= room.ReleasedKey)
            {
                windows.Remove(key);
            }
        }
    }
}
