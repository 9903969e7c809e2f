using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>Join-or-make for random matchmaking, and private rooms found only by their join code.</summary>
public sealed partial class RoomCore
{
    /// <summary>The server's property holding a private room's join code.</summary>
    public const string RoomCodeKey = "!code";

    /// <summary>Draws for a free code before giving up; with a billion codes a second draw is already rare.</summary>
    private const int CodeDraws = 16;

    /// <summary>
    /// The join and the make happen in one step of the core, so of any number of players asking at once
    /// each one either fills the room an earlier one made or makes the room the next one fills: two lone
    /// waiting rooms of one game cannot both come from this request. A refusal answers as a make would.
    /// </summary>
    private void OnJoinOrMake(RoomConnection conn, JoinOrMakeMessage request)
    {
        if (conn.Room is null && OldestOpenRoom(conn) is { } open)
        {
            SeatNewPlayer(open, conn);
            return;
        }

        // Only when nothing here can take the player: local rooms always come first.
        if (conn.Room is null && RedirectToOpen(conn))
        {
            return;
        }

        if (MakeRoom(conn, request.Name, request.Rules, JoinOperation.MakeRoom, code: null) is { } made)
        {
            SeatNewPlayer(made, conn);
        }
    }

    private void OnMakeCodeRoom(RoomConnection conn, MakeCodeRoomMessage make)
    {
        if (FreeCode() is not { } code)
        {
            JoinFailed(conn, JoinOperation.CodeRoom, JoinFailCode.InvalidRequest, "No join code is free; try again.");
            return;
        }

        if (MakeRoom(conn, make.Name, make.Rules, JoinOperation.CodeRoom, code) is not { } room)
        {
            return;
        }

        _codes.Add(code, room);

        // Set before the owner is seated, so the code is in the owner's room-joined reply.
        room.Properties[RoomCodeKey] = code;
        SeatNewPlayer(room, conn);
    }

    private string? FreeCode()
    {
        for (var i = 0; i < CodeDraws; i++)
        {
            var code = _options.RoomCodeFactory();
            if (RoomCode.Normalize(code) == code && !_codes.ContainsKey(code))
            {
                return code;
            }
        }

        return null;
    }

    private void OnJoinByCode(RoomConnection conn, JoinByCodeMessage request)
    {
        if (conn.Room is not null)
        {
            JoinFailed(conn, JoinOperation.CodeRoom, JoinFailCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        var account = Account(conn);
        if (account.WrongCodesInLastMinute(Now) >= _options.MaxWrongCodesPerMinute)
        {
            _refusals.Refused(conn.Offender, "wrong codes", $"join by code refused to {conn.Offender}: {_options.MaxWrongCodesPerMinute} wrong codes within a minute", Now);
            JoinFailed(conn, JoinOperation.CodeRoom, JoinFailCode.TooManyCodes, "Too many wrong codes; wait a minute and try again.");
            return;
        }

        // An empty room (its owner gone) or one of another game is as good as no room.
        if (RoomCode.Normalize(request.Code) is not { } code || !_codes.TryGetValue(code, out var room)
            || room.IsEmpty || room.GameVersion != conn.GameVersion)
        {
            if (RoomCode.Normalize(request.Code) is { } wanted && !_codes.ContainsKey(wanted) && RedirectToCode(conn, wanted))
            {
                return;
            }

            account.NoteWrongCode(Now);
            JoinFailed(conn, JoinOperation.CodeRoom, JoinFailCode.NoRoomWithCode, "No room with that code");
            return;
        }

        if (!room.IsOpen || room.Seats.Count >= room.Rules.MaxPlayers)
        {
            JoinFailed(conn, JoinOperation.CodeRoom, JoinFailCode.RoomFull, "That room is already full");
            return;
        }

        SeatNewPlayer(room, conn);
    }
}
