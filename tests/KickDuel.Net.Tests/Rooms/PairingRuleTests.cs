/*
 * Drives the room core with join-or-make, random and code joins and checks who ends up in which
 * room and which failure the others get. Each test builds its own `CoreRig`, says hello for its
 * connections, sends requests in a fixed order and reads the recorded replies. Order matters,
 * because a request sees the rooms left by those before it. Tests in which a room goes away or a
 * limit runs out also move the rig's clock by hand.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>Join-or-make pairs every request, and private rooms are reached by their code alone.</summary>
public sealed class PairingRuleTests
{
    /// <summary>
    /// Two seats, so the first join after the maker's fills the room.
    /// </summary>
    private static readonly RoomRules Two = new(2, 1000, 1000);

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12)]
    public void Requests_arriving_together_pair_up_and_an_odd_one_waits_alone(int players)
    {
        var rig = new CoreRig();
        for (var id = 1; id <= players; id++)
        {
            rig.Hello(id);
        }

        // A second loop, so that all players are logged in before the first request and a player
        // can meet any earlier one still waiting.
        for (var id = 1; id <= players; id++)
        {
            rig.Send(id, new JoinOrMakeMessage("own-" + id, Two));
        }

        var rooms = Enumerable.Range(1, players).Select(id => Assert.Single(rig.Got<RoomJoinedMessage>(id)).RoomName).ToList();
        var sizes = rooms.GroupBy(r => r).Select(g => g.Count()).Order().ToList();
        // With 7 players, 7 / 2 = 3 rooms hold two, 7 % 2 = 1 holds one, and (7 + 1) / 2 = 4 rooms
        // exist. With 12 it is 6, 0 and 6.
        Assert.Equal(players / 2, sizes.Count(n => n == 2));
        Assert.Equal(players % 2, sizes.Count(n => n == 1));
        Assert.Equal((players + 1) / 2, rig.Core.RoomCount);
    }

    [Fact]
    public void Join_or_make_skips_what_a_random_join_skips_and_refuses_as_a_make_does()
    {
        var rig = new CoreRig();
        rig.Hello(1);
        rig.Hello(2, version: "_OTHER_GAME");
        rig.Hello(3);
        rig.Hello(4);
        rig.Hello(5);
        rig.Send(1, new MakeCodeRoomMessage("private", Two));
        rig.Send(2, new MakeRoomMessage("other-game", Two));
        rig.Send(3, new MakeRoomMessage("closed", Two));
        // Connection 3 closes the room it made, which still has a free seat; being closed is what
        // keeps the others out.
        rig.Send(3, new SetRoomFlagMessage(RoomFlag.Open, false));

        // A private room, a room of another game and a closed one are not joined: 4 makes its own, 5 joins it.
        rig.Send(4, new JoinOrMakeMessage("own-4", Two));
        rig.Send(5, new JoinOrMakeMessage("own-5", Two));
        Assert.Equal("own-4", Assert.Single(rig.Got<RoomJoinedMessage>(4)).RoomName);
        Assert.Equal("own-4", Assert.Single(rig.Got<RoomJoinedMessage>(5)).RoomName);

        // Connection 5 already sits in "own-4", so its request is refused. Connection 6 finds no
        // room to join, as "own-4" is full, and then fails to make one under that taken name. Both
        // failures are reported as `MakeRoom`, not as a join.
        rig.Send(5, new JoinOrMakeMessage("again", Two));
        rig.Hello(6);
        rig.Send(6, new JoinOrMakeMessage("own-4", Two));
        Assert.Equal(
            [(JoinOperation.MakeRoom, JoinFailCode.AlreadyInRoom), (JoinOperation.MakeRoom, JoinFailCode.NameTaken)],
            rig.Got<JoinFailedMessage>(5).Concat(rig.Got<JoinFailedMessage>(6)).Select(f => (f.Operation, f.Code)));
    }

    [Fact]
    public void A_private_room_is_joined_only_by_its_code_in_any_case_and_spacing()
    {
        var rig = new CoreRig();
        rig.Hello(1);
        rig.Hello(2);
        rig.Hello(3);
        rig.Send(1, new MakeCodeRoomMessage("mine", Two));
        var joined = Assert.Single(rig.Got<RoomJoinedMessage>(1));
        var code = joined.Properties.Single(p => p.Key == RoomCore.RoomCodeKey).Value.Text;
        // The code handed out is already in its normal form, so normalizing leaves it unchanged.
        Assert.Equal(code, RoomCode.Normalize(code));

        // The private room has a free seat, but a random join must not find it.
        rig.Send(2, JoinAnyMessage.Instance);
        Assert.Equal(JoinFailCode.NoMatchFound, Assert.Single(rig.Got<JoinFailedMessage>(2)).Code);

        // Half in lower case and spaced out: a code such as "K7QX2M" would be sent as " k7q X2M ".
        rig.Send(3, new JoinByCodeMessage(" " + code[..3].ToLowerInvariant() + " " + code[3..] + " "));
        Assert.Equal("mine", Assert.Single(rig.Got<RoomJoinedMessage>(3)).RoomName);
        // The maker saw one arrival, connection 3; the failed random join left no trace in the
        // room.
        Assert.Single(rig.Got<PlayerEnteredMessage>(1));
    }

    [Fact]
    public void Wrong_full_and_gone_codes_get_their_own_answers()
    {
        var rig = new CoreRig();
        foreach (var id in new[] { 1, 2, 3, 4, 5 })
        {
            rig.Hello(id);
        }

        rig.Send(1, new MakeCodeRoomMessage("mine", Two));
        var code = rig.Got<RoomJoinedMessage>(1)[0].Properties.Single(p => p.Key == RoomCore.RoomCodeKey).Value.Text;
        rig.Send(2, new JoinByCodeMessage(code));
        // Swaps the first character for one that is sure to differ: 'Z', or 'Y' if the code
        // already starts with 'Z'.
        var wrong = code[0] == 'Z' ? "Y" + code[1..] : "Z" + code[1..];

        // The room is full by now, so the right code gets `RoomFull`, while the wrong one and
        // "I0O1AB" share one answer.
        rig.Send(3, new JoinByCodeMessage(code));
        rig.Send(3, new JoinByCodeMessage(wrong));
        rig.Send(3, new JoinByCodeMessage("I0O1AB"));
        rig.Send(1, LeaveRoomMessage.Instance);
        rig.Send(2, LeaveRoomMessage.Instance);
        // Asked right after both players left, and again by connection 5 once 1500 ms and a tick
        // have passed: the code is unknown both times.
        rig.Send(4, new JoinByCodeMessage(code));
        rig.Clock.Advance(1500);
        rig.Core.Tick();
        rig.Send(5, new JoinByCodeMessage(code));

        Assert.Equal(
            [(JoinFailCode.RoomFull, "That room is already full"), (JoinFailCode.NoRoomWithCode, "No room with that code"), (JoinFailCode.NoRoomWithCode, "No room with that code")],
            rig.Got<JoinFailedMessage>(3).Select(f => (f.Code, f.Text)));
        Assert.Equal(JoinFailCode.NoRoomWithCode, Assert.Single(rig.Got<JoinFailedMessage>(4)).Code);
        Assert.Equal(JoinFailCode.NoRoomWithCode, Assert.Single(rig.Got<JoinFailedMessage>(5)).Code);
        Assert.All(rig.Got<JoinFailedMessage>(3), f => Assert.Equal(JoinOperation.CodeRoom, f.Operation));
    }

    [Fact]
    public void A_drawn_code_that_is_taken_is_drawn_again_and_a_closed_room_frees_its_code()
    {
        // "first" takes AAAAAA; "second" draws it again, finds it taken and goes on to BBBBBB; the
        // last AAAAAA is for "third". One draw too many would make `Dequeue` throw on the empty
        // queue.
        var draws = new Queue<string>(["AAAAAA", "AAAAAA", "BBBBBB", "AAAAAA"]);
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, RoomCodeFactory = draws.Dequeue });
        foreach (var id in new[] { 1, 2, 3 })
        {
            rig.Hello(id);
        }

        rig.Send(1, new MakeCodeRoomMessage("first", Two));
        rig.Send(2, new MakeCodeRoomMessage("second", Two));
        Assert.Equal(["AAAAAA", "BBBBBB"], new[] { 1, 2 }.Select(id => rig.Got<RoomJoinedMessage>(id)[0].Properties.Single(p => p.Key == RoomCore.RoomCodeKey).Value.Text));

        rig.Send(1, LeaveRoomMessage.Instance);
        // The emptied room has to be gone before "third" is made, or its AAAAAA would still count
        // as taken.
        rig.Clock.Advance(1500);
        rig.Core.Tick();
        rig.Send(3, new MakeCodeRoomMessage("third", Two));
        Assert.Equal("AAAAAA", rig.Got<RoomJoinedMessage>(3)[0].Properties.Single(p => p.Key == RoomCore.RoomCodeKey).Value.Text);
    }

    [Fact]
    public void An_account_that_keeps_guessing_is_refused_for_a_minute()
    {
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, MaxWrongCodesPerMinute = 3 });
        rig.Hello(1);
        rig.Hello(2);
        rig.Send(1, new MakeCodeRoomMessage("mine", Two));
        var code = rig.Got<RoomJoinedMessage>(1)[0].Properties.Single(p => p.Key == RoomCore.RoomCodeKey).Value.Text;
        // Three wrong guesses use up the allowance of `MaxWrongCodesPerMinute`.
        foreach (var guess in new[] { "222222", "333333", "444444" })
        {
            rig.Send(2, new JoinByCodeMessage(guess));
        }

        // Even the right code is refused now, so a guesser over the limit can't tell a hit from a
        // miss.
        rig.Send(2, new JoinByCodeMessage(code));
        Assert.Equal(JoinFailCode.TooManyCodes, rig.Got<JoinFailedMessage>(2)[^1].Code);
        Assert.Empty(rig.Got<RoomJoinedMessage>(2));

        // Exactly 60,000 ms is enough to lift the refusal, and no tick is needed: the same code
        // now lets connection 2 in.
        rig.Clock.Advance(60_000);
        rig.Send(2, new JoinByCodeMessage(code));
        Assert.Single(rig.Got<RoomJoinedMessage>(2));
    }
}
