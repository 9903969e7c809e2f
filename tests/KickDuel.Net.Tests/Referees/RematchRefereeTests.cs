/*
 * Plays a match to its end and then checks when the same room may hold another. Room sets up two
 * players and the first match id, PlayTwoNil plays four shots, Call sends an ask or a refusal, and
 * Heard reads what the room published to player 2. Order matters: asks count only after a verdict,
 * and the second match needs its own id and seal keys that continue after the first.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Referees;

/// <summary>A rematch in the same room: agreed only by both players in time, and refereed as a match of its own.</summary>
public sealed class RematchRefereeTests
{
    private const int View = -2;
    private const string FirstId = "0123456789abcdef01234567";
    private const string SecondId = "fedcba9876543210fedcba98";

    private readonly RecordingSink _sink = new();
    private readonly List<string> _log = [];
    /// <summary>
    /// Counts the random draws of one test: the first gives 0 (the creator), the second 1 (the
    /// joiner). A new draw anywhere else in the core would shift the expected first kickers.
    /// </summary>
    private int _draws;

    /// <summary>A staked penalty room; the coin draws the creator first, then the joiner.</summary>
    private CoreRig Room(string version = RoomCoreOptions.DefaultGameVersion)
    {
        var rig = new CoreRig(new RoomCoreOptions
        {
            ServerTimeOffsetMs = 0,
            RandomBelow = _ => _draws++ % 2,
            ResultSink = _sink,
            Referees = GameReferees.All(_log.Add),
            Log = _log.Add,
        });
        // The version given in the hello decides which game's referee the room gets, so both
        // players must send the same one.
        rig.Hello(1, version);
        rig.Hello(2, version);
        rig.Send(1, new MakeRoomMessage("r", new RoomRules(2, 5000, 1000)));
        rig.Send(2, JoinAnyMessage.Instance);
        rig.Send(1, new SetPropertiesMessage([new("#id", FirstId)]));
        return rig;
    }

    /// <summary>Four shots from key <paramref name="firstKey"/>: the first kicker scores twice, the other never.</summary>
    private static void PlayTwoNil(CoreRig rig, int firstKey, int first)
    {
        // Needs no clock: both picks are sent, so each round is released at once. With firstKey 4
        // the seals use keys 4 to 7, and the kicker still alternates from the round index.
        for (var round = 0; round < 4; round++)
        {
            rig.Send(1, new SetPropertiesMessage([new("#rt", rig.Core.ServerTime)]));
            var kicker = round % 2 == 0 ? first : 3 - first;
            rig.Send(kicker, new SealedCallMessage(View, PenaltyReferee.KickCall, firstKey + round, [2, 10f]));
            // The kick is always 2, so a keeper on 0 concedes in even rounds and one on 2 saves in
            // odd ones.
            rig.Send(3 - kicker, new SealedCallMessage(View, PenaltyReferee.KeepCall, firstKey + round, [round % 2 == 0 ? 0 : 2, 10f]));
        }
    }

    /// <summary>
    /// An ask is an ordinary relayed call, which the referee picks out by its name.
    /// </summary>
    private static void Call(CoreRig rig, int player, string name) =>
        rig.Send(player, new CallRequestMessage(View, name, RelayTarget.Others, []));

    /// <summary>
    /// Keeps only changes with sender 0, not those of players 1 and 2, oldest first, so the last
    /// element is the current value.
    /// </summary>
    private static List<PropertyValue> Heard(CoreRig rig, string key) =>
        rig.Got<PropertiesChangedMessage>(2).Where(m => m.SenderId == 0).SelectMany(m => m.Pairs).Where(p => p.Key == key).Select(p => p.Value).ToList();

    [Fact]
    public void Both_asking_starts_a_second_match_with_a_new_draw_its_own_id_and_one_result_each()
    {
        var rig = Room();
        PlayTwoNil(rig, firstKey: 0, first: 1);
        Assert.Equal(1, Heard(rig, PenaltyReferee.WinnerKey)[^1].Number);

        Call(rig, 2, RefereedMatch.RematchCall);
        // A single ask publishes nothing; the rematch is announced only when the second arrives.
        Assert.Empty(Heard(rig, PenaltyReferee.RematchKey));
        Call(rig, 1, RefereedMatch.RematchCall);

        // The joiner is drawn this time; the verdict is cleared until the second match has one.
        Assert.Equal([1], Heard(rig, PenaltyReferee.RematchKey).Select(v => v.Number));
        Assert.Equal([1, 2], Heard(rig, PenaltyReferee.FirstKey).Select(v => v.Number));
        // A verdict is a number, a cleared one a string, so the type alone shows that the old
        // winner is gone.
        Assert.True(Heard(rig, PenaltyReferee.WinnerKey)[^1].IsString);

        // The new id comes before the first stamp of the second match, so that match is claimed
        // under it and not under the first.
        rig.Send(1, new SetPropertiesMessage([new("#id", SecondId)]));
        PlayTwoNil(rig, firstKey: 4, first: 2);

        Assert.Equal([FirstId, SecondId], _sink.Claims.Select(c => c.MatchId));
        Assert.Equal([(FirstId, "user1"), (SecondId, "user2")], _sink.Results.Select(r => (r.MatchId, r.WinnerUserId)));
        Assert.Equal(2, Heard(rig, PenaltyReferee.WinnerKey)[^1].Number);
    }

    /// <summary>
    /// Each row is a script of calls made after a finished match. Those with a decline go on to ask
    /// again, to show that a refusal stays final whichever player asks later. The late ask misses
    /// the window by one millisecond.
    /// </summary>
    public static TheoryData<string, Action<CoreRig>> NoRematch => new()
    {
        { "one asks, the other declines", rig => { Call(rig, 1, RefereedMatch.RematchCall); Call(rig, 2, RefereedMatch.DeclineCall); Call(rig, 2, RefereedMatch.RematchCall); } },
        { "a decline first closes it", rig => { Call(rig, 2, RefereedMatch.DeclineCall); Call(rig, 1, RefereedMatch.RematchCall); Call(rig, 2, RefereedMatch.RematchCall); } },
        { "the second ask comes too late", rig => { Call(rig, 1, RefereedMatch.RematchCall); rig.Clock.Advance(RefereedMatch.RematchWindowMs + 1); Call(rig, 2, RefereedMatch.RematchCall); } },
        { "one asks and the other leaves", rig => { Call(rig, 1, RefereedMatch.RematchCall); rig.Send(2, LeaveRoomMessage.Instance); } },
        { "one asks twice", rig => { Call(rig, 1, RefereedMatch.RematchCall); Call(rig, 1, RefereedMatch.RematchCall); } },
    };

    [Theory]
    [MemberData(nameof(NoRematch))]
    public void Without_both_asks_in_time_there_is_no_second_match(string name, Action<CoreRig> calls)
    {
        var rig = Room();
        PlayTwoNil(rig, firstKey: 0, first: 1);

        calls(rig);

        // Only a positive number announces a rematch, so any other value published under the key
        // is allowed.
        Assert.DoesNotContain(Heard(rig, PenaltyReferee.RematchKey), v => v.Number > 0);
        Assert.Single(_sink.Results);
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void An_ask_during_the_match_is_no_ask_for_a_rematch()
    {
        var rig = Room();
        Call(rig, 1, RefereedMatch.RematchCall);
        Call(rig, 2, RefereedMatch.RematchCall);
        PlayTwoNil(rig, firstKey: 0, first: 1);
        // If the early ask of player 2 had been kept, this one would complete the pair and start a
        // rematch.
        Call(rig, 1, RefereedMatch.RematchCall);

        Assert.DoesNotContain(Heard(rig, PenaltyReferee.RematchKey), v => v.Number > 0);
    }

    [Fact]
    public void A_sumo_rematch_starts_again_from_the_first_round()
    {
        var rig = Room(RoomCoreOptions.SumoGameVersion);

        // Three even rounds (nobody taps) end the duel in a draw.
        for (var round = 0; round < 3; round++)
        {
            rig.Send(1, new SetPropertiesMessage([new("#rt", rig.Core.ServerTime)]));
            // Adds up the whole round from its stamp: the start offset, the countdown, the action
            // and the grace for late input, plus 10 ms so that the tick falls after the end.
            rig.Clock.Advance(SumoReferee.StartOffsetMs + SumoReferee.StartCountdownMs + SumoReferee.ActionMs + SumoReferee.LateGraceMs + 10);
            rig.Core.Tick();
        }

        Assert.Equal(0, Heard(rig, SumoReferee.WinnerKey)[^1].Number);
        Call(rig, 1, RefereedMatch.RematchCall);
        Call(rig, 2, RefereedMatch.RematchCall);

        // Published for the first rematch, as in the penalty game, after both players asked.
        Assert.Equal(1, Heard(rig, SumoReferee.RematchKey)[^1].Number);
        Assert.Equal(string.Empty, Heard(rig, SumoReferee.RoundKey)[^1].Text);
        rig.Send(1, new SetPropertiesMessage([new("#id", SecondId)]));
        rig.Send(1, new SetPropertiesMessage([new("#rt", rig.Core.ServerTime)]));
        // Plays one more even round, this time as the first of the new match.
        rig.Clock.Advance(SumoReferee.StartOffsetMs + SumoReferee.StartCountdownMs + SumoReferee.ActionMs + SumoReferee.LateGraceMs + 10);
        rig.Core.Tick();
        // The score comes from the new match alone, which has had one even round.
        Assert.Equal("0:0", Heard(rig, SumoReferee.RoundKey)[^1].Text);
        Assert.Equal([FirstId, SecondId], _sink.Claims.Select(c => c.MatchId));
    }
}
