using System.Security.Cryptography;
using System.Text;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    private void OnMakeRoom(RoomConnection conn, MakeRoomMessage make)
    {
        if (MakeRoom(conn, make.Name, make.Rules, JoinOperation.MakeRoom, code: null) is { } room)
        {
            SeatNewPlayer(room, conn);
        }
    }

    /// <summary>
    /// Makes a room after every check a new room passes, or sends the refusal (as an answer to
    /// <paramref name="op"/>) and returns null. A room with a <paramref name="code"/> is private.
    /// </summary>
    private Room? MakeRoom(RoomConnection conn, string name, RoomRules rules, JoinOperation op, string? code)
    {
        if (conn.Room is not null)
        {
            JoinFailed(conn, op, JoinFailCode.AlreadyInRoom, "Already in a room.");
        }
        else if (string.IsNullOrWhiteSpace(name) || !rules.IsValid)
        {
            JoinFailed(conn, op, JoinFailCode.InvalidRequest, "Invalid room name or settings.");
        }
        else if (_rooms.ContainsKey(name) || NameHeldElsewhere(name))
        {
            // Names are first come, first served; the game names its own room with a random suffix and asks again.
            JoinFailed(conn, op, JoinFailCode.NameTaken, $"A room named \"{LogText.Escape(name)}\" already exists; choose another name.");
        }
        else if (RoomLimitProblem(conn, Account(conn)) is { } problem)
        {
            Stats.RoomsRefused++;
            JoinFailed(conn, op, JoinFailCode.RoomLimit, problem);
        }
        else if (_rooms.Count >= _options.MaxRooms)
        {
            _refusals.Refused("server", "room table full", $"room refused to {conn.Offender}: the server holds {_rooms.Count} rooms", Now);
            JoinFailed(conn, op, JoinFailCode.InvalidRequest, "The server holds too many rooms.");
        }
        else
        {
            var owner = Account(conn);
            owner.RoomsHeld++;
            owner.NoteCreated(Now);
            var room = new Room(name, conn.GameVersion, CapRules(rules), ++_roomSerial) { Owner = owner, Code = code, IsVisible = code is null };
            _rooms.Add(room.Name, room);
            Relist(room);
            Write($"room created {room.Name} by {conn.NickName} (max {room.Rules.MaxPlayers}, empty ttl {room.Rules.EmptyRoomTtlMs} ms{(code is null ? string.Empty : ", private")})");
            MakeReferee(room);
            return room;
        }

        return null;
    }

    private void OnJoinAny(RoomConnection conn)
    {
        if (conn.Room is not null)
        {
            JoinFailed(conn, JoinOperation.JoinAny, JoinFailCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        if (OldestOpenRoom(conn) is not { } best)
        {
            if (RedirectToOpen(conn))
            {
                return;
            }

            JoinFailed(conn, JoinOperation.JoinAny, JoinFailCode.NoMatchFound, "No match found");
            return;
        }

        SeatNewPlayer(best, conn);
    }

    /// <summary>
    /// The room a random join takes: the oldest public room that is open, visible, not full, has someone in
    /// it and plays this link's game version. Only public rooms with a free seat are looked at (the lobby),
    /// so the full matches that make up most of a busy server cost nothing here.
    /// </summary>
    private Room? OldestOpenRoom(RoomConnection conn)
    {
        foreach (var room in _lobby.Values)
        {
            if (room.IsOpen && room.IsVisible && !room.IsEmpty && room.GameVersion == conn.GameVersion)
            {
                return room;
            }
        }

        return null;
    }

    /// <summary>Keeps <see cref="_lobby"/> to the live public rooms with a free seat, after any change of seats.</summary>
    private void Relist(Room room)
    {
        if (room.Code is null && room.Seats.Count < room.Rules.MaxPlayers && _rooms.TryGetValue(room.Name, out var live) && ReferenceEquals(live, room))
        {
            _lobby[room.Serial] = room;
        }
        else
        {
            _lobby.Remove(room.Serial);
        }
    }

    private void OnRejoin(RoomConnection conn, RejoinMessage rejoin)
    {
        if (conn.Room is not null)
        {
            JoinFailed(conn, JoinOperation.Rejoin, JoinFailCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        if (!_rooms.TryGetValue(rejoin.RoomName, out var room) || room.GameVersion != conn.GameVersion)
        {
            JoinFailed(conn, JoinOperation.Rejoin, JoinFailCode.RoomGone, "The room does not exist any more.");
            return;
        }

        var given = Encoding.UTF8.GetBytes(rejoin.SeatToken);
        var seat = room.Seats.Find(s => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(s.Token), given));
        if (seat is null)
        {
            JoinFailed(conn, JoinOperation.Rejoin, JoinFailCode.SeatGone, "The seat is no longer held.");
            return;
        }

        if (_options.Verifier is not null && seat.VerifiedUserId != conn.VerifiedUserId)
        {
            // A referee settles with the account that took the seat, so no other login may play it.
            JoinFailed(conn, JoinOperation.Rejoin, JoinFailCode.SeatGone, "The seat belongs to another account.");
            return;
        }

        if (seat.Connection is { } old)
        {
            // The server had not noticed the old link die yet; the rejoin takes the seat over.
            Stats.TakenOver++;
            old.Room = null;
            old.Seat = null;
            _connections.Remove(old.Id);
            Write($"seat {room.Name}/{seat.Id} taken over from link {old.Id}");
            _w.Reset();
            new RefusedMessage(ConnectFailCause.Kicked, "The seat was taken over by a rejoin.").WriteTo(_w);
            _transport.Drop(old.Id, _w.Span);
        }

        seat.Connection = conn;
        conn.Room = room;
        conn.Seat = seat;
        room.EmptySince = double.NaN;
        if (seat.Window?.Covers(rejoin.Applied) ?? rejoin.Applied == 0)
        {
            Resume(room, seat, rejoin.Applied);
        }
        else
        {
            Stats.SnapshotRejoins++;
            Write($"rejoin {room.Name} player {seat.Id} {seat.Member.NickName}: whole room (had {rejoin.Applied}, window {seat.Window?.First ?? 1}..{seat.StreamSeq})");
            SendRoomJoined(room, seat, isRejoin: true);
        }
    }

    /// <summary>The device keeps its room as it holds it and gets exactly the messages of its stream after <paramref name="applied"/>, in order.</summary>
    private void Resume(Room room, Seat seat, uint applied)
    {
        Stats.Resumed++;
        var id = seat.Connection!.Id;
        var window = seat.Window;
        window?.AckThrough(applied);
        var missing = seat.StreamSeq - applied;
        Write($"rejoin {room.Name} player {seat.Id} {seat.Member.NickName}: resumed after {applied} ({missing} missed)");
        Send(id, new RoomJoinedMessage(
            room.Name, seat.Id, room.MasterId, seat.Token, IsRejoin: true, Resumed: true, seat.Stream, applied, seat.Applied,
            room.IsOpen, room.IsVisible, room.Rules, [], [], []), PacketChannel.Ordered);
        if (window is null)
        {
            return;
        }

        for (var i = 0; i < window.Count; i++)
        {
            _transport.Send(id, window.Get(window.First + (uint)i), PacketChannel.Ordered);
        }
    }

    private void OnLeave(RoomConnection conn)
    {
        if (conn.Room is { } room && conn.Seat is { } seat)
        {
            FinalDeparture(room, seat, DepartureKind.Left);
            Send(conn.Id, LeftRoomMessage.Instance, PacketChannel.Ordered);
        }
    }

    private void OnSetFlag(RoomConnection conn, SetRoomFlagMessage flag)
    {
        if (conn.Room is not { } room)
        {
            return;
        }

        if (flag.Flag == RoomFlag.Open)
        {
            room.IsOpen = flag.Value;
        }
        else
        {
            room.IsVisible = flag.Value;
        }
    }

    private void SeatNewPlayer(Room room, RoomConnection conn)
    {
        var member = new RoomMember(room.NextPlayerId++, conn.NickName, conn.UserId);
        var seat = new Seat(member, _options.SeatTokenFactory(), conn.VerifiedUserId, ++_nextStream) { Connection = conn };
        room.Seats.Add(seat);
        Relist(room);
        if (room.MasterId == 0)
        {
            room.MasterId = seat.Id;
        }

        room.EmptySince = double.NaN;
        conn.Room = room;
        conn.Seat = seat;
        Write($"join {room.Name} player {seat.Id} {member.NickName}");
        SendRoomJoined(room, seat, isRejoin: false);
        Broadcast(room, new PlayerEnteredMessage(member), except: seat);
        if (room.Referee is not null)
        {
            RefereeSeated(room, seat);
        }

        DrawFirstIfFull(room);
    }

    /// <summary>
    /// Players and properties, then the replay of spawns and buffered calls in their original order: the
    /// whole room as it is now, which stands for everything of the seat's stream so far.
    /// </summary>
    private void SendRoomJoined(Room room, Seat seat, bool isRejoin)
    {
        var players = room.Seats.ConvertAll(s => s.Member);
        var joined = new RoomJoinedMessage(
            room.Name, seat.Id, room.MasterId, seat.Token, isRejoin, Resumed: false, seat.Stream, seat.StreamSeq, seat.Applied,
            room.IsOpen, room.IsVisible, room.Rules, players, [.. room.Properties], [.. room.Spawns.Keys]);
        seat.Window?.Reset(seat.StreamSeq);
        var id = seat.Connection!.Id;
        Send(id, joined, PacketChannel.Ordered);
        foreach (var entry in room.Log)
        {
            // A returning device already ran its own buffered calls (All runs at once on the caller; Others is not for it).
            if (isRejoin && !entry.IsSpawn && entry.SenderId == seat.Id)
            {
                continue;
            }

            _transport.Send(id, entry.Packet, PacketChannel.Ordered);
        }
    }

    private void SeatLost(Room room, Seat seat)
    {
        seat.Connection = null;
        seat.InactiveSince = Now;
        Write($"away {room.Name} player {seat.Id} (held {room.Rules.PlayerTtlMs} ms)");
        if (room.Rules.PlayerTtlMs == 0)
        {
            FinalDeparture(room, seat, DepartureKind.TimeToLiveEnded);
        }
        else if (room.ActiveCount == 0)
        {
            room.EmptySince = Now;
        }
    }

    /// <summary>Leave or time-to-live end: the player is gone for good, with its objects; the master passes on.</summary>
    private void FinalDeparture(Room room, Seat seat, DepartureKind kind)
    {
        room.Seats.Remove(seat);
        Relist(room);
        if (seat.Connection is { } conn)
        {
            conn.Room = null;
            conn.Seat = null;
            seat.Connection = null;
        }

        Write($"leave {room.Name} player {seat.Id} {seat.Member.NickName}: {(kind == DepartureKind.Left ? "left" : "time-to-live ran out")}");
        Broadcast(room, new PlayerLeftMessage(seat.Id), except: null);
        foreach (var entry in room.Spawns.Values.Where(e => e.SenderId == seat.Id).ToList())
        {
            RemoveSpawn(room, entry.Seq);
        }

        if (room.MasterId == seat.Id)
        {
            var next = room.Seats.Find(s => s.IsActive) ?? (room.Seats.Count > 0 ? room.Seats[0] : null);
            room.MasterId = next?.Id ?? 0;
            if (next is not null)
            {
                Broadcast(room, new MasterSwitchedMessage(next.Id), except: null);
            }
        }

        if (room.ActiveCount == 0 && !room.IsEmpty)
        {
            room.EmptySince = Now;
        }

        if (room.Referee is not null)
        {
            RefereeDeparted(room, seat, kind);
        }

        SealAfterDeparture(room, seat);
    }

    private void JoinFailed(RoomConnection conn, JoinOperation op, int code, string text) =>
        Send(conn.Id, new JoinFailedMessage(op, code, text), PacketChannel.Ordered);
}
