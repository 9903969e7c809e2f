/*
 * Scenarios for how players find, make, enter and leave rooms, each run on a fresh backend. A
 * request's return value only tells whether it was sent; the outcome comes later as an event, so
 * each step waits for that event before it checks the session's state.
 */
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

public static partial class RoomScenarios
{
    private static void Matchmaking(IRoomBackend b)
    {
        var a = b.Connected("A");
        Assert.True(a.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => a.Has<RandomJoinFailedEvent>()), "no room yet");
        Assert.Equal(JoinFailCode.NoMatchFound, a.Single<RandomJoinFailedEvent>().Code);

        Assert.True(a.Session.MakeRoom("room-1", Steps.TwoPlayers));
        Assert.True(b.WaitUntil(() => a.Has<RoomJoinedEvent>()));
        Assert.True(a.Session.IsMasterClient);
        Assert.False(a.Single<RoomJoinedEvent>().IsRejoin);

        var taken = b.Connected("T");
        Assert.True(taken.Session.MakeRoom("room-1", Steps.TwoPlayers));
        Assert.True(b.WaitUntil(() => taken.Has<CreateRoomFailedEvent>()));
        Assert.Equal(JoinFailCode.NameTaken, taken.Single<CreateRoomFailedEvent>().Code);
        // Refused on the device itself, so there is no failure event to wait for.
        Assert.False(taken.Session.MakeRoom("", Steps.TwoPlayers), "an empty name is not sent");

        var bb = b.JoinsAny("B");
        Assert.True(b.WaitUntil(() => a.Has<PlayerEnteredEvent>()));
        Assert.Equal("B_id", a.Single<PlayerEnteredEvent>().Player.NickName);
        Assert.Equal(2, a.Session.Players.Count);
        Assert.Equal(2, bb.Session.Players.Count);
        Assert.False(bb.Session.IsMasterClient);
        Assert.Equal("room-1", bb.Session.RoomName);

        // The only room now holds two of two players, so a random join has nothing to offer C.
        var full = b.Connected("C");
        Assert.True(full.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => full.Has<RandomJoinFailedEvent>()), "a full room is not offered");
    }

    private static void ClosedAndHidden(IRoomBackend b)
    {
        // Four seats each, so a refused join can only come from the room being closed or hidden,
        // not from it being full.
        var closed = b.MakesRoom("A", "closed", new RoomRules(4, 1000, 1000));
        var hidden = b.MakesRoom("H", "hidden", new RoomRules(4, 1000, 1000));
        Assert.True(closed.Session.SetRoomOpen(false));
        Assert.True(hidden.Session.SetRoomVisible(false));
        var c = b.Connected("C");
        // The changes and the join come from different devices, so without the barriers C's join
        // could reach the server before them.
        b.Barrier(closed);
        b.Barrier(hidden);
        Assert.True(c.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => c.Has<RandomJoinFailedEvent>()));
        // The other room stays closed, which leaves this one as the only room C can land in.
        Assert.True(hidden.Session.SetRoomVisible(true));
        b.Barrier(hidden);
        Assert.True(c.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => c.Has<RoomJoinedEvent>()));
        Assert.Equal("hidden", c.Session.RoomName);
    }

    private static void JoinOrMakePairs(IRoomBackend b)
    {
        var devices = new[] { "P", "Q", "R", "S" }.Select(b.Connected).ToList();
        // All four ask without waiting for each other, each with its own room name, so a room is
        // made only when no open seat is found.
        foreach (var d in devices)
        {
            Assert.True(d.Session.JoinOrMakeRoom("own-" + d.Name, Steps.TwoPlayers));
        }

        Assert.True(b.WaitUntil(() => devices.TrueForAll(d => d.Session.Players.Count == 2)), "every one of them is in a room of two");
        // Four devices in pairs mean two room names and two masters, whichever devices ended up
        // together.
        Assert.Equal(2, devices.Select(d => d.Session.RoomName).Distinct().Count());
        Assert.Equal(2, devices.Count(d => d.Session.IsMasterClient));
    }

    private static void PrivateRoom(IRoomBackend b)
    {
        var owner = b.Connected("O");
        Assert.True(owner.Session.MakeCodeRoom("friends", Steps.TwoPlayers));
        Assert.True(b.WaitUntil(() => owner.Has<RoomJoinedEvent>()));
        // The code is made on the server's side and reaches the owner as a room property.
        Assert.True(owner.Session.RoomProperties.TryGetValue(KickDuel.Net.Rooms.RoomCore.RoomCodeKey, out var value));
        var code = value.Text;

        var stranger = b.Connected("S");
        Assert.True(stranger.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => stranger.Has<RandomJoinFailedEvent>()), "a random join does not find it");
        Assert.False(stranger.Session.JoinRoomByCode("12345"), "what cannot be a code is not sent");
        // Changes just the first character, to one that surely differs, so the code keeps its form
        // and is sent: a code starting with A gets Z, one starting with Z gets Y.
        var wrong = code[0] == 'Z' ? "Y" + code[1..] : "Z" + code[1..];
        Assert.True(stranger.Session.JoinRoomByCode(wrong));
        Assert.True(b.WaitUntil(() => stranger.Has<CodeRoomFailedEvent>()));
        Assert.Equal(JoinFailCode.NoRoomWithCode, stranger.Single<CodeRoomFailedEvent>().Code);

        var friend = b.Connected("F");
        // Lower case must work too, as players type codes by hand.
        Assert.True(friend.Session.JoinRoomByCode(code.ToLowerInvariant()));
        Assert.True(b.WaitUntil(() => friend.Has<RoomJoinedEvent>() && owner.Has<PlayerEnteredEvent>()));
        Assert.Equal("friends", friend.Session.RoomName);

        // The friend took the last seat, so the right code now fails because the room is full, not
        // because it is unknown.
        Assert.True(stranger.Session.JoinRoomByCode(code));
        // The failure for the wrong code is still in the list, so the second one is awaited by
        // count and read as the last.
        Assert.True(b.WaitUntil(() => stranger.All<CodeRoomFailedEvent>().Count() == 2));
        Assert.Equal(JoinFailCode.RoomFull, stranger.All<CodeRoomFailedEvent>().Last().Code);
    }

    private static void VersionRefusal(IRoomBackend b)
    {
        var d = b.NewDevice("old");
        // The version is judged by the server, so the attempt starts normally and the refusal
        // arrives as an event that names the version.
        Assert.True(d.Session.Connect("_PRODUCT_PENALTY_0.9.0", "old_1", "1"));
        Assert.True(b.WaitUntil(() => d.Has<ConnectFailedEvent>()));
        var failed = d.Single<ConnectFailedEvent>();
        Assert.Equal(ConnectFailCause.VersionMismatch, failed.Cause);
        Assert.Contains("_PRODUCT_PENALTY_0.9.0", failed.Text);
        Assert.Equal(SessionLinkState.Disconnected, d.Session.LinkState);
        Assert.False(d.Has<ConnectedEvent>());
    }

    private static void MasterSwitch(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        // Read before A leaves, to compare with the player B is told has gone.
        var aId = a.Session.LocalPlayer!.Id;
        Assert.True(a.Session.LeaveRoom());
        Assert.True(b.WaitUntil(() => bb.Has<MasterSwitchedEvent>()));
        Assert.Equal(aId, bb.Single<PlayerLeftEvent>().Player.Id);
        Assert.Equal(bb.Session.LocalPlayer!.Id, bb.Single<MasterSwitchedEvent>().NewMaster.Id);
        Assert.True(bb.Session.IsMasterClient);
        // The room outlives its first master: B stays in it alone and takes over the role.
        Assert.Single(bb.Session.Players);
        Assert.True(a.Has<LeftRoomEvent>());
        Assert.False(a.Session.IsInRoom);
    }
}
