/*
 * Sends property writes, joins and rejoins through CoreRig and reads the property changes and room
 * snapshots it recorded. The draw is made repeatable by passing RandomBelow in the room options,
 * either from a seeded Random or from a function that counts its calls. The tests can therefore
 * work out the value the core must publish and prove how often it was drawn.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>"!" properties belong to the server; "!first" is drawn once, when the room first fills.</summary>
public sealed class ServerPropertyTests
{
    [Fact]
    public void A_message_with_one_bang_key_is_refused_whole_even_from_the_master()
    {
        var rig = new CoreRig();
        rig.Pair();
        // The valid "ok" pair must not get through either, although player 1 made the room and is
        // its master.
        rig.Send(1, new SetPropertiesMessage([new("ok", 1), new("!first", 1)]));
        rig.Send(2, new SetPropertiesMessage([new("!score", 3)]));
        Assert.Empty(rig.PlayerWrites(1));
        Assert.Empty(rig.PlayerWrites(2));
        Assert.Equal(2, rig.Core.Stats.RulesRefused);
        Assert.Empty(rig.Dropped);
    }

    [Fact]
    public void First_is_drawn_from_the_seeded_source_and_either_player_can_be_drawn()
    {
        // Collects the results of seeds 1 to 8; the last assertion needs both ids to turn up, so a
        // draw stuck on one player fails.
        var drawn = new HashSet<int>();
        for (var seed = 1; seed <= 8; seed++)
        {
            var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, RandomBelow = new Random(seed).Next });
            rig.Hello(1);
            rig.Send(1, new MakeRoomMessage("r", new RoomRules(2, 1000, 1000)));
            // One of two seats is taken, so nothing may be drawn yet.
            Assert.Empty(rig.Got<PropertiesChangedMessage>(1));
            Assert.DoesNotContain("!first", Assert.Single(rig.Got<RoomJoinedMessage>(1)).Properties.Select(p => p.Key));
            rig.Hello(2);
            rig.Send(2, JoinAnyMessage.Instance);

            // A fresh Random with the same seed repeats the core's first draw: Next(2) gives 0 or
            // 1, and adding 1 makes it player id 1 or 2.
            var expected = new Random(seed).Next(2) + 1;
            foreach (var id in new[] { 1, 2 })
            {
                var published = Assert.Single(rig.Got<PropertiesChangedMessage>(id));
                Assert.Equal(0, published.SenderId);
                Assert.Equal(new KeyValuePair<string, PropertyValue>("!first", expected), Assert.Single(published.Pairs));
            }

            drawn.Add(expected);
        }

        Assert.Equal([1, 2], drawn.Order());
    }

    [Fact]
    public void Later_arrivals_and_rejoins_see_first_and_it_is_not_drawn_again()
    {
        var draws = 0;
        // Returning n - 1 gives 1 for two seats, so "!first" becomes 2.
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, RandomBelow = n => { draws++; return n - 1; } });
        rig.Pair();
        // The token is read now because connection 5 needs it later to claim player 1's seat.
        var token = Assert.Single(rig.Got<RoomJoinedMessage>(1)).SeatToken;
        rig.Send(2, LeaveRoomMessage.Instance);
        rig.Hello(3);
        rig.Send(3, JoinAnyMessage.Instance);   // the room is full again
        // The value is still 2 although player 2 has left, and it comes with the join reply, not
        // as a separate change.
        Assert.Contains(new KeyValuePair<string, PropertyValue>("!first", 2), Assert.Single(rig.Got<RoomJoinedMessage>(3)).Properties);

        rig.Core.Disconnected(1, []);
        rig.Hello(5);
        rig.Send(5, new RejoinMessage("r", token, uint.MaxValue)); // holds nothing the window reaches: the whole room
        Assert.Contains(new KeyValuePair<string, PropertyValue>("!first", 2), Assert.Single(rig.Got<RoomJoinedMessage>(5)).Properties);
        Assert.Equal(1, draws);
        Assert.Single(rig.Got<PropertiesChangedMessage>(1));
        Assert.Empty(rig.Got<PropertiesChangedMessage>(3));
    }
}
