/*
 * Runs several room servers inside the test process through ClusterRig and checks that players
 * connected to different servers end up in one room, or get a sensible answer when they cannot.
 * Most tests follow the same path: connect devices, make a room, call Round so that the
 * directories exchange their rooms, then join from another server and check the port the client
 * ended on. The rig's own directory loop runs only once a minute, so the explicit Round calls
 * decide what each server knows. Leaving one out is sometimes the point, as it keeps a server's
 * view stale.
 */
using System.Collections.Concurrent;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Cluster;

/// <summary>Room servers in one process on one Redis: players on different servers meet through a redirect.</summary>
public sealed class ClusterTests
{
    private const string Version = RoomCoreOptions.DefaultGameVersion;
    private static readonly RoomRules TwoPlayers = new(2, 5000, 1000);

    /// <summary>
    /// The user id is the name, an underscore and the name in lower case, so "B" connects as "B_b".
    /// The referee assertion in the first test relies on that form.
    /// </summary>
    private static Device Connected(ClusterRig rig, string name, int server)
    {
        var d = rig.NewDevice(name, server);
        Assert.True(d.Session.Connect(Version, name + "_" + name.ToLowerInvariant(), name + "_" + name.ToLowerInvariant()));
        Assert.True(rig.WaitUntil(() => d.Has<ConnectedEvent>()), $"{name} connects");
        return d;
    }

    private static int PortOf(Device d) => ((NetRoomClient)d.Session).Port;

    [Fact]
    public void Players_on_two_servers_meet_through_a_redirect_and_play_a_refereed_exchange_on_the_rooms_server()
    {
        var referees = new ConcurrentBag<TestReferee>();
        var sink = new RecordingSink();
        // The rig uses the returned options in place of its own, so its Directory, RoomCodeFactory
        // and Log must be carried over; without Directory the servers would not find each other's
        // rooms. The delegate runs once per server, so both share the sink and the referee bag.
        using var rig = new ClusterRig(2, o => new RoomCoreOptions
        {
            Directory = o.Directory,
            RoomCodeFactory = o.RoomCodeFactory,
            Log = o.Log,
            ResultSink = sink,
            Referees = new Dictionary<string, Func<IRefereeContext, IRoomReferee>> { [Version] = ctx => Add(referees, new TestReferee(ctx)) },
        });
        var a = Connected(rig, "A", 0);
        Assert.True(a.Session.JoinOrMakeRoom("room-a", TwoPlayers));
        Assert.True(rig.WaitUntil(() => a.Has<RoomJoinedEvent>()), "A makes a room on the first server");
        // Publishes A's room and lets the second server read it; without this, B's random join
        // there would find no match.
        rig.Round();

        var b = Connected(rig, "B", 1);
        Assert.True(b.Session.JoinAnyRoom());
        Assert.True(rig.WaitUntil(() => b.Has<RoomJoinedEvent>() && a.Has<PlayerEnteredEvent>()), "B is sent to A's room and A sees B");
        Assert.Equal("room-a", b.Session.RoomName);
        Assert.Equal(rig.Server(0).Port, PortOf(b));
        Assert.Equal(1, ((NetRoomClient)b.Session).RedirectsFollowed);
        Assert.Single(b.All<ConnectedEvent>()); // the game hears of one connection only
        Assert.False(b.Has<RandomJoinFailedEvent>() || b.Has<DisconnectedEvent>());
        // The server B first reached counts the redirect it gave, which confirms the move from the
        // server's side as well as the client's.
        Assert.Equal(1, rig.Server(1).Inspect(c => c.Redirects));

        // The sealed round and the referee run on the server holding the room, as for players who met there.
        Assert.True(a.Session.SendSealedCall(-1, "Kick", 0, [CallArg.Of(2)]));
        Assert.True(b.Session.SendSealedCall(-1, "Keep", 0, [CallArg.Of(4)]));
        Assert.True(rig.WaitUntil(() => a.Calls("Keep").Count == 1 && b.Calls("Kick").Count == 1), "both see both calls of the key");
        // Both servers add to this bag, so a single entry means that just one referee was made
        // across the cluster.
        var referee = Assert.Single(referees);
        // Waited for separately, because the calls reaching both clients does not show that the
        // referee has already recorded the release.
        Assert.True(rig.WaitUntil(() => referee.Seen.Any(s => s.StartsWith("release 0", StringComparison.Ordinal))), "the referee sees the release");
        Assert.Contains("seat 2 B_b b", referee.Seen);
        // B's join left no room behind on the server that sent it away.
        Assert.Equal(0, rig.Server(1).Inspect(c => c.RoomCount));
    }

    /// <summary>
    /// Returns the referee it stores, so the factory lambda can record and hand it over in one
    /// expression.
    /// </summary>
    private static TestReferee Add(ConcurrentBag<TestReferee> bag, TestReferee referee)
    {
        bag.Add(referee);
        return referee;
    }

    [Fact]
    public void A_join_by_code_finds_a_private_room_on_another_server_and_codes_are_claimed_in_redis()
    {
        using var rig = new ClusterRig(2);
        var a = Connected(rig, "A", 0);
        Assert.True(a.Session.MakeCodeRoom("private-a", TwoPlayers));
        Assert.True(rig.WaitUntil(() => a.Has<RoomJoinedEvent>()), "A makes a private room");
        var code = a.Session.RoomProperties[RoomCore.RoomCodeKey].Text;
        rig.Round();
        Assert.Equal(1, rig.Redis.Integer("EXISTS", "kickduel:code:" + code));

        // A wrong code is still wrong everywhere; the right one, typed loosely, leads to the room.
        var b = Connected(rig, "B", 1);
        // Picks a last character that cannot match the real code: "222222" normally, but "222223"
        // when the real code happens to be "222222".
        Assert.True(b.Session.JoinRoomByCode("22222" + (code == "222222" ? "3" : "2")));
        Assert.True(rig.WaitUntil(() => b.Has<CodeRoomFailedEvent>()), "a wrong code fails");
        // A code such as "K7QX2M" is sent as "k7q-X2M", so the join has to cope with both mixed
        // case and a dash.
        Assert.True(b.Session.JoinRoomByCode(code[..3].ToLowerInvariant() + "-" + code[3..]));
        Assert.True(rig.WaitUntil(() => b.Has<RoomJoinedEvent>() && a.Has<PlayerEnteredEvent>()), "B joins by code on the other server");
        Assert.Equal("private-a", b.Session.RoomName);
        Assert.Equal(rig.Server(0).Port, PortOf(b));
    }

    /// <summary>
    /// Covers a stale directory entry: the second server still lists room-a as open after it has
    /// filled, and redirects the late player to it. Both kinds of join follow that one redirect and
    /// stay connected, but they differ in what happens on arrival.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_redirect_to_a_room_that_filled_meanwhile_ends_as_the_joins_own_answer(bool joinOrMake)
    {
        using var rig = new ClusterRig(2);
        var a = Connected(rig, "A", 0);
        Assert.True(a.Session.JoinOrMakeRoom("room-a", TwoPlayers));
        Assert.True(rig.WaitUntil(() => a.Has<RoomJoinedEvent>()));
        // The last Round of this test, run while room-a has a free seat. Another one after C joins
        // would show the room as full and remove the case under test.
        rig.Round();

        // C fills the room on its own server before the second server reads the directory again.
        var c = Connected(rig, "C", 0);
        Assert.True(c.Session.JoinAnyRoom());
        Assert.True(rig.WaitUntil(() => c.Has<RoomJoinedEvent>()));

        var late = Connected(rig, "L", 1);
        if (joinOrMake)
        {
            // Join-or-make makes its own room where it was sent rather than fail, and is not sent on again.
            Assert.True(late.Session.JoinOrMakeRoom("room-l", TwoPlayers));
            Assert.True(rig.WaitUntil(() => late.Has<RoomJoinedEvent>()), "join-or-make falls back to a room of its own");
            Assert.Equal("room-l", late.Session.RoomName);
            // The first server now holds two rooms, room-a and the new room-l; taking away room-a
            // leaves one.
            Assert.Equal(1, rig.Server(0).Inspect(core => core.RoomCount) - 1);
        }
        else
        {
            Assert.True(late.Session.JoinAnyRoom());
            Assert.True(rig.WaitUntil(() => late.Has<RandomJoinFailedEvent>()), "a random join sent to a full room fails as no match");
        }

        Assert.Equal(1, ((NetRoomClient)late.Session).RedirectsFollowed);
        Assert.Equal(rig.Server(0).Port, PortOf(late));
        Assert.False(late.Has<DisconnectedEvent>());
    }

    [Fact]
    public void Two_players_pressing_play_at_once_on_two_servers_meet_on_the_retry()
    {
        using var rig = new ClusterRig(2);
        var a = Connected(rig, "A", 0);
        var b = Connected(rig, "B", 1);

        // Neither server has seen the other's room yet: each makes its own and waits there.
        Assert.True(a.Session.JoinOrMakeRoom("room-a", TwoPlayers));
        Assert.True(b.Session.JoinOrMakeRoom("room-b", TwoPlayers));
        Assert.True(rig.WaitUntil(() => a.Has<RoomJoinedEvent>() && b.Has<RoomJoinedEvent>()));
        // Only now does each directory learn of the other server's room, which is what lets A's
        // second attempt succeed.
        rig.Round();

        // The game's retry after waiting alone: leave, and join-or-make again, which now sees the other room.
        Assert.True(a.Session.LeaveRoom());
        Assert.True(rig.WaitUntil(() => a.Has<LeftRoomEvent>()));
        Assert.True(a.Session.JoinOrMakeRoom("room-a2", TwoPlayers));
        // The event from A's first join is still in its list, so the test counts two joins rather
        // than asking whether there is one.
        Assert.True(rig.WaitUntil(() => a.All<RoomJoinedEvent>().Count() == 2 && b.Has<PlayerEnteredEvent>()), "A retries and meets B");
        // A asked for "room-a2" but is in B's room, so the join half of join-or-make won.
        Assert.Equal("room-b", a.Session.RoomName);
    }

    [Fact]
    public void With_redis_stopped_each_server_serves_its_own_rooms_and_comes_back_into_the_directory()
    {
        using var rig = new ClusterRig(2);
        var a = Connected(rig, "A", 0);
        Assert.True(a.Session.JoinOrMakeRoom("room-a", TwoPlayers));
        Assert.True(rig.WaitUntil(() => a.Has<RoomJoinedEvent>()));
        // B joins through the same server as A, so no Round is needed. Room-a is then full, while
        // C waits alone in room-c.
        var b = Connected(rig, "B", 0);
        Assert.True(b.Session.JoinAnyRoom());
        Assert.True(rig.WaitUntil(() => b.Has<RoomJoinedEvent>()));
        var c = Connected(rig, "C", 1);
        Assert.True(c.Session.JoinOrMakeRoom("room-c", TwoPlayers));
        Assert.True(rig.WaitUntil(() => c.Has<RoomJoinedEvent>()));
        rig.Round();

        rig.Redis.Stop();
        // The directories notice the stopped Redis during a round, so one has to run before IsLost
        // is checked.
        rig.Round();
        Assert.True(rig.Directory(0).IsLost && rig.Directory(1).IsLost);
        // A second round with Redis still down shows that the loss is not logged again: the shared
        // log must hold two such lines, one for each server.
        rig.Round();
        Assert.Equal(2, rig.Logs.Count(l => l.StartsWith("[Cluster] Redis lost", StringComparison.Ordinal) && l.Contains("alone", StringComparison.Ordinal))); // once per server

        // The first server's match plays on; a player of the second server gets its room there, not a redirect to a forgotten one.
        Assert.True(a.Session.SendCall(-1, "Shot", RelayTarget.Others, [CallArg.Of(1)], out _));
        Assert.True(rig.WaitUntil(() => b.Calls("Shot").Count == 1), "the room on the first server relays");
        var d = Connected(rig, "D", 1);
        Assert.True(d.Session.JoinAnyRoom());
        Assert.True(rig.WaitUntil(() => d.Has<RoomJoinedEvent>() && c.Has<PlayerEnteredEvent>()), "D joins C on its own server");
        // C and D now fill room-c, and room-a is full too, so E's failure is the expected answer.
        var e = Connected(rig, "E", 1);
        Assert.True(e.Session.JoinAnyRoom());
        Assert.True(rig.WaitUntil(() => e.Has<RandomJoinFailedEvent>()), "nothing elsewhere while Redis is away");

        rig.Redis.Start();
        rig.Round();
        Assert.False(rig.Directory(0).IsLost || rig.Directory(1).IsLost);
        // Each server has written its one room back, room-a for the first and room-c for the
        // second.
        Assert.Equal(1, rig.Redis.Integer("HLEN", "kickduel:rooms:" + rig.Directory(0).ServerId));
        Assert.Equal(1, rig.Redis.Integer("HLEN", "kickduel:rooms:" + rig.Directory(1).ServerId));
        Assert.Equal(2, rig.Redis.Integer("SCARD", "kickduel:servers"));
    }
}
