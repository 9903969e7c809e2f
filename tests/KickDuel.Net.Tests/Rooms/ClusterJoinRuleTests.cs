/*
 * Runs one room core against a fake directory of rooms held by other servers and checks what a
 * join or make request leads to: a seat in a local room, a redirect or a failure. `Rig` hands the
 * directory to the core, the tests send messages as numbered connections, and the recorded replies
 * are compared. A local match wins over a remote one, and a remote room's name also blocks a local
 * make.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>Which joins the core sends to another server of a cluster, and which it keeps.</summary>
public sealed class ClusterJoinRuleTests
{
    private const string Version = RoomCoreOptions.DefaultGameVersion;
    private static readonly RoomRules Two = new(2, 1000, 1000);
    /// <summary>
    /// `Open` has no code, so `FindOpen` can offer it; `Private` carries one and is left out there.
    /// </summary>
    private static readonly RemoteRoom Open = new("10.0.0.2", 5056, "far", Version, null);
    private static readonly RemoteRoom Private = new("10.0.0.3", 5057, "far-private", Version, "K7QX2M");

    /// <summary>The other servers' rooms as a table; a random join takes each open one once.</summary>
    private sealed class Directory(params RemoteRoom[] rooms) : IRoomDirectory
    {
        /// <summary>
        /// A separate list, so that taking a room out in `FindOpen` leaves the name and code
        /// lookups unaffected.
        /// </summary>
        private readonly List<RemoteRoom> _open = [.. rooms.Where(r => r.Code is null)];

        public RemoteRoom? FindOpen(string gameVersion)
        {
            var room = _open.Find(r => r.GameVersion == gameVersion);
            // When nothing matched, `room` is null; the list holds no nulls, so the removal does
            // nothing and null is returned.
            _open.Remove(room!);
            return room;
        }

        /// <summary>
        /// Finds private rooms too, so when a join by the name "far-private" gets no redirect, it
        /// is the core that held it back.
        /// </summary>
        public RemoteRoom? FindByName(string name) => rooms.FirstOrDefault(r => r.Name == name);

        /// <summary>
        /// Compares exactly: "k7qx-2m" finds the room because the core has turned it into "K7QX2M"
        /// before asking.
        /// </summary>
        public RemoteRoom? FindByCode(string code) => rooms.FirstOrDefault(r => r.Code == code);
    }

    private static CoreRig Rig(params RemoteRoom[] remote) =>
        new(new RoomCoreOptions { ServerTimeOffsetMs = 0, Directory = new Directory(remote) });

    public static TheoryData<string, ClientMessage, string?> Joins() => new()
    {
        // name, what the second player sends while a local open room exists or not, the redirect's room (null: none)
        { "join any, nothing here", JoinAnyMessage.Instance, "far" },
        { "join-or-make, nothing here", new JoinOrMakeMessage("mine", Two), "far" },
        { "join by name of a remote room", new JoinRoomMessage("far"), "far" },
        { "join by code of a remote room", new JoinByCodeMessage("k7qx-2m"), "far-private" },
        { "join by name of a remote private room", new JoinRoomMessage("far-private"), null },
        { "a redirected join-or-make whose room is gone", new JoinRoomMessage("gone", "mine", Two), null },
        { "join by an unknown code", new JoinByCodeMessage("222222"), null },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_join_that_finds_nothing_here_is_sent_to_the_room_elsewhere(string name, ClientMessage join, string? redirectedTo)
    {
        var rig = Rig(Open, Private);
        rig.Hello(1);
        rig.Send(1, join);
        // `SingleOrDefault` throws on a second redirect, so this also checks that one join gets at
        // most one.
        var redirect = rig.Got<RedirectMessage>(1).SingleOrDefault();
        Assert.True(redirectedTo == redirect?.Room, name);
        if (redirect is not null)
        {
            var target = redirectedTo == "far" ? Open : Private;
            Assert.Equal((target.Host, target.Port, target.Code ?? string.Empty), (redirect.Host, redirect.Port, redirect.Code));
            Assert.Empty(rig.Got<RoomJoinedMessage>(1));
            Assert.Empty(rig.Got<JoinFailedMessage>(1));
            Assert.Equal(1, rig.Core.Redirects);
        }
        else
        {
            // Without a redirect there must be exactly one answer of either kind: "gone" may end
            // in a room of the player's own, while an unknown code ends in a failure.
            Assert.Single(rig.Got<JoinFailedMessage>(1).Concat<ServerMessage>(rig.Got<RoomJoinedMessage>(1)));
        }
    }

    [Theory]
    [InlineData("join any")]
    [InlineData("join-or-make")]
    public void Local_rooms_come_first(string how)
    {
        var rig = Rig(Open);
        rig.Hello(1);
        rig.Hello(2);
        rig.Send(1, new MakeRoomMessage("near", Two));
        // Both requests could be served by the remote "far", which is open as well, so landing in
        // "near" shows that the local search goes first.
        rig.Send(2, how == "join any" ? JoinAnyMessage.Instance : new JoinOrMakeMessage("mine", Two));
        Assert.Equal("near", Assert.Single(rig.Got<RoomJoinedMessage>(2)).RoomName);
        Assert.Empty(rig.Got<RedirectMessage>(2));
    }

    [Fact]
    public void A_redirected_join_takes_the_named_room_here_or_falls_back_to_a_room_of_its_own()
    {
        var rig = Rig();
        rig.Hello(1);
        rig.Hello(2);
        rig.Hello(3);
        rig.Send(1, new MakeRoomMessage("near", Two));
        // The second and third arguments name a room to make if "near" can't be joined; here a
        // seat is free, so "mine-2" is not used.
        rig.Send(2, new JoinRoomMessage("near", "mine-2", Two));
        Assert.Equal("near", Assert.Single(rig.Got<RoomJoinedMessage>(2)).RoomName);

        // The room filled: the plain join fails as a random join; the join-or-make makes its own room.
        rig.Send(3, new JoinRoomMessage("near"));
        var failed = Assert.Single(rig.Got<JoinFailedMessage>(3));
        Assert.Equal((JoinOperation.JoinAny, JoinFailCode.NoMatchFound), (failed.Operation, failed.Code));
        // The failed join left connection 3 outside any room, so it can ask again, this time with
        // a fallback.
        rig.Send(3, new JoinRoomMessage("near", "mine-3", Two));
        Assert.Equal("mine-3", Assert.Single(rig.Got<RoomJoinedMessage>(3)).RoomName);
    }

    [Fact]
    public void A_name_held_on_another_server_is_taken_and_a_private_room_is_never_joined_by_name()
    {
        var rig = Rig(Open);
        rig.Hello(1);
        rig.Hello(2);
        // No local room is called "far"; the name is refused because the directory knows it.
        // Connection 1 stays roomless and can make "secret" next.
        rig.Send(1, new MakeRoomMessage("far", Two));
        Assert.Equal(JoinFailCode.NameTaken, Assert.Single(rig.Got<JoinFailedMessage>(1)).Code);

        rig.Send(1, new MakeCodeRoomMessage("secret", Two));
        // "secret" exists here with a free seat, yet the answer is the same `NoMatchFound` that a
        // full room gives, so it does not reveal the private room.
        rig.Send(2, new JoinRoomMessage("secret"));
        Assert.Equal(JoinFailCode.NoMatchFound, Assert.Single(rig.Got<JoinFailedMessage>(2)).Code);
    }
}
