using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>
/// Rooms across the servers of a cluster: joins look here first and, when the room they find lives on another
/// server (<see cref="RoomCoreOptions.Directory"/>), the client is sent there with a redirect.
/// </summary>
public sealed partial class RoomCore
{
    private long _redirects;

    /// <summary>Redirects sent to clients whose room lives on another server.</summary>
    public long Redirects => _redirects;

    /// <summary>Every live room as the directory publishes it (the caller holds the server's lock).</summary>
    public void ListRooms(List<RoomListing> into)
    {
        into.Clear();
        foreach (var room in _rooms.Values)
        {
            into.Add(new RoomListing(
                room.Name, room.GameVersion, room.IsOpen, room.IsVisible, !room.IsEmpty, room.Seats.Count, room.Rules.MaxPlayers, room.Code));
        }
    }

    /// <summary>A random join found nothing here: the oldest open room of another server, if the directory knows one.</summary>
    private bool RedirectToOpen(RoomConnection conn) =>
        _options.Directory?.FindOpen(conn.GameVersion) is { } remote && Redirect(conn, remote, code: string.Empty);

    private bool RedirectToCode(RoomConnection conn, string code) =>
        _options.Directory?.FindByCode(code) is { } remote && remote.GameVersion == conn.GameVersion && Redirect(conn, remote, code);

    /// <summary>A name held by a room of another server is as taken as a local one.</summary>
    private bool NameHeldElsewhere(string name) => _options.Directory?.FindByName(name) is not null;

    private bool Redirect(RoomConnection conn, RemoteRoom remote, string code)
    {
        _redirects++;
        Write($"redirect {conn.Id} {conn.NickName} to {remote.Host}:{remote.Port} room {remote.Name}");
        Send(conn.Id, new RedirectMessage(remote.Host, remote.Port, remote.Name, code), PacketChannel.Ordered);
        return true;
    }

    /// <summary>
    /// A join of one public room by its name (what a redirected random join sends). A redirected join-or-make
    /// carries its own room's name and rules: when the room it was sent to has filled or gone, it takes the
    /// oldest open room here or makes its own, never redirecting again.
    /// </summary>
    private void OnJoinRoom(RoomConnection conn, JoinRoomMessage request)
    {
        var op = request.MakeName is null ? JoinOperation.JoinAny : JoinOperation.MakeRoom;
        if (conn.Room is not null)
        {
            JoinFailed(conn, op, JoinFailCode.AlreadyInRoom, "Already in a room.");
        }
        else if (_rooms.TryGetValue(request.Name, out var room) && room.Code is null && room.GameVersion == conn.GameVersion
            && room.IsOpen && !room.IsEmpty && room.Seats.Count < room.Rules.MaxPlayers)
        {
            SeatNewPlayer(room, conn);
        }
        else if (request.MakeName is not null && request.MakeRules is { } rules)
        {
            if (OldestOpenRoom(conn) is { } open)
            {
                SeatNewPlayer(open, conn);
            }
            else if (MakeRoom(conn, request.MakeName, rules, JoinOperation.MakeRoom, code: null) is { } made)
            {
                SeatNewPlayer(made, conn);
            }
        }
        else if (!_rooms.ContainsKey(request.Name) && _options.Directory?.FindByName(request.Name) is { Code: null } remote
            && remote.GameVersion == conn.GameVersion)
        {
            Redirect(conn, remote, code: string.Empty);
        }
        else
        {
            JoinFailed(conn, op, JoinFailCode.NoMatchFound, "That room cannot be joined.");
        }
    }
}
