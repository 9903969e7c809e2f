using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>The per-account and per-link limits: one hostile account must not use up what everyone shares.</summary>
public sealed partial class RoomCore
{
    /// <summary>Rooms that count against this account now (tests and benchmarks).</summary>
    public int RoomsHeldBy(string accountKey) => _accounts.TryGetValue(accountKey, out var a) ? a.RoomsHeld : 0;

    /// <summary>Bytes of buffered messages all rooms keep, summed (tests and benchmarks).</summary>
    public long BufferedBytes => _rooms.Values.Sum(r => r.BufferedBytes);

    private AccountUsage Account(RoomConnection conn)
    {
        var key = conn.AccountKey;
        if (!_accounts.TryGetValue(key, out var account))
        {
            _accounts[key] = account = new AccountUsage(key);
        }

        return account;
    }

    /// <summary>Null when the account may make another room now, else the refusal's text.</summary>
    private string? RoomLimitProblem(RoomConnection conn, AccountUsage account)
    {
        var now = Now;
        if (account.RoomsHeld >= _options.MaxRoomsPerAccount)
        {
            _refusals.Refused(conn.Offender, "rooms held", $"room refused to {conn.Offender}: holds {account.RoomsHeld} rooms", now);
            return $"You already hold {account.RoomsHeld} rooms; an empty one closes within {_options.MaxEmptyRoomTtlMs / 1000} s.";
        }

        if (account.CreatedInLastMinute(now) >= _options.MaxRoomsCreatedPerMinute)
        {
            _refusals.Refused(conn.Offender, "rooms per minute", $"room refused to {conn.Offender}: {_options.MaxRoomsCreatedPerMinute} made within a minute", now);
            return "Too many rooms made within a minute; try again shortly.";
        }

        return null;
    }

    /// <summary>The client may ask for a shorter empty-room time-to-live, never a longer one than the server allows.</summary>
    private RoomRules CapRules(RoomRules asked) =>
        asked.EmptyRoomTtlMs > _options.MaxEmptyRoomTtlMs ? asked with { EmptyRoomTtlMs = Math.Max(0, _options.MaxEmptyRoomTtlMs) } : asked;

    /// <summary>Whether a replay entry of <paramref name="bytes"/> fits the room's and the sender's allowance; logs a refusal.</summary>
    private bool MayBuffer(Room room, RoomConnection conn, int bytes, string what)
    {
        var account = Account(conn);
        if (room.BufferedBytes + bytes > _options.MaxBufferedBytesPerRoom)
        {
            _refusals.Refused(room.Name, "room buffer", $"buffer of {room.Name} full ({room.BufferedBytes} bytes); {what} from {conn.Offender} dropped", Now);
            return false;
        }

        if (account.BufferedBytes + bytes > _options.MaxBufferedBytesPerAccount)
        {
            _refusals.Refused(conn.Offender, "account buffer", $"{conn.Offender} holds {account.BufferedBytes} buffered bytes; {what} in {room.Name} dropped", Now);
            return false;
        }

        return true;
    }

    private void Buffered(Room room, ReplayEntry entry)
    {
        room.Log.Add(entry);
        room.BufferedBytes += entry.Packet.Length;
        entry.Sender.BufferedBytes += entry.Packet.Length;
    }

    private void Unbuffered(Room room, ReplayEntry entry)
    {
        room.BufferedBytes -= entry.Packet.Length;
        entry.Sender.BufferedBytes -= entry.Packet.Length;
    }

    private void CloseRoom(Room room)
    {
        _rooms.Remove(room.Name);
        _lobby.Remove(room.Serial);
        if (room.Code is { } code)
        {
            _codes.Remove(code);
        }
        ForgetClosedRoom(room);
        foreach (var entry in room.Log)
        {
            Unbuffered(room, entry);
        }

        room.Log.Clear();
        room.Spawns.Clear();
        if (room.Owner is { } owner)
        {
            owner.RoomsHeld--;
            room.Owner = null;
        }

        Write($"room closed {room.Name}");
    }

    /// <summary>Links connect in time order, so the ones past the hello deadline are at the front of the queue.</summary>
    private void DropSilentLinks(double now)
    {
        while (_awaitingHello.TryPeek(out var head) && now - head.At >= _options.HelloDeadlineMs)
        {
            _awaitingHello.Dequeue();
            if (!_connections.TryGetValue(head.Id, out var conn) || conn.Phase != ConnectionPhase.AwaitingHello || conn.ConnectedAt != head.At)
            {
                continue;
            }

            Stats.SilentDropped++;
            _connections.Remove(conn.Id);
            _refusals.Refused(conn.Offender, "no hello", $"dropped {conn.Id} from {conn.Offender}: no hello within {_options.HelloDeadlineMs} ms", now);
            _w.Reset();
            new RefusedMessage(ConnectFailCause.Kicked, "No hello in time.").WriteTo(_w);
            _transport.Drop(conn.Id, _w.Span);
        }
    }

    private void SweepAccounts(double now)
    {
        if (now - _lastAccountSweep < 60_000)
        {
            return;
        }

        _lastAccountSweep = now;
        foreach (var (key, account) in _accounts)
        {
            if (account.IsIdle(now))
            {
                _accounts.Remove(key);
            }
        }
    }
}
