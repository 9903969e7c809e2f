/*
 * Plays penalty matches against the room core on a hand-driven clock. Staked builds the room with
 * a fixed coin, Stamp publishes a round's start time, and Round sends the sealed picks and lets
 * the deadline pass if one is missing. The outcome is read in three places: claims and results in
 * the sink, log lines, and the room properties player 2 received. xUnit creates a new instance for
 * each case, so the sink and the log start empty.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Referees;

/// <summary>The penalty referee behind the real room core: it scores only what the room released.</summary>
public sealed class PenaltyRefereeTests
{
    private const int View = -2;
    private const string MatchId = "0123456789abcdef01234567";

    private readonly RecordingSink _sink = new();
    /// <summary>
    /// Collects lines from both the core and the referee. Tests match on their wording, so changing
    /// a log text can break them.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>Two players in a staked room; the coin draws seat <paramref name="drawn"/> (0: the creator, player 1).</summary>
    private CoreRig Staked(int drawn, bool withMatchId = true)
    {
        var rig = new CoreRig(new RoomCoreOptions
        {
            ServerTimeOffsetMs = 0,
            RandomBelow = _ => drawn,
            ResultSink = _sink,
            Referees = GameReferees.All(_log.Add),
            Log = _log.Add,
        });
        // The 5000 is what the later tests outlast with 5001 ms to let an absent player's seat run
        // out.
        rig.Pair(new RoomRules(2, 5000, 1000));
        if (withMatchId)
        {
            rig.Send(1, new SetPropertiesMessage([new("#id", MatchId)]));
        }

        return rig;
    }

    /// <summary>
    /// Player 1 sends the stamp whoever kicks. The referee measures the start of the match and the
    /// opening of the picks from it.
    /// </summary>
    private static void Stamp(CoreRig rig) => rig.Send(1, new SetPropertiesMessage([new("#rt", rig.Core.ServerTime)]));

    /// <summary>One round: the kicker's and the keeper's picks, each sealed under the round; null sends nothing.</summary>
    private static void Round(CoreRig rig, int round, int kicker, int? kick, int? keep, string kickCall = PenaltyReferee.KickCall)
    {
        Stamp(rig);
        var keeper = kicker == 1 ? 2 : 1;
        if (kick is { } k)
        {
            // The call name is a parameter so that a test can send the kicker's pick under the
            // wrong one.
            rig.Send(kicker, new SealedCallMessage(View, kickCall, round, [k, 10f]));
        }

        if (keep is { } g)
        {
            rig.Send(keeper, new SealedCallMessage(View, PenaltyReferee.KeepCall, round, [g, 10f]));
        }

        // With both picks in, the clock stays put, because the second seal releases the pair at
        // once. Only a missing pick needs the deadline and a tick to notice it.
        if (kick is null || keep is null)
        {
            // Past the countdowns and the deadline: the room releases what it has.
            rig.Clock.Advance(PenaltyReferee.PicksOpenAfterStampMs + 11_001);
            rig.Core.Tick();
        }
    }

    /// <summary>
    /// The cast to a nullable keeps "never published" (null) apart from a published draw (0). It
    /// takes the last value player 2 heard, so player 2 must still be in the room when the verdict
    /// comes.
    /// </summary>
    private static int? Winner(CoreRig rig) =>
        rig.Got<PropertiesChangedMessage>(2).SelectMany(m => m.Pairs).Where(p => p.Key == PenaltyReferee.WinnerKey).Select(p => (int?)p.Value.Number).LastOrDefault();

    /// <summary>
    /// In the row "3-1 after the 6th", seat 1 makes player 2 kick first. Player 2 scores with shots
    /// 1, 3 and 5, and player 1 only with shot 2.
    /// </summary>
    public static TheoryData<string, int, int[], int, int?> Matches => new()
    {
        // shots as goal (1) or save (0) in order; the drawn seat; shots played; the winning player (null: draw)
        { "2-0 after the 4th shot", 0, [1, 0, 1, 0], 4, 1 },
        { "the joiner drawn first wins 2-0", 1, [1, 0, 1, 0], 4, 2 },
        { "the second kicker wins 0-2", 0, [0, 1, 0, 1], 4, 2 },
        { "3-1 after the 6th", 1, [1, 1, 1, 0, 1, 0], 6, 2 },
        { "the 7th ends it", 0, [1, 1, 1, 0, 0, 0, 0], 7, 1 },
        { "equal after the 7th: a draw", 0, [1, 1, 0, 0, 0, 0, 0], 7, null },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_referee_follows_the_released_picks_to_the_result_and_reports_it_once(string name, int drawn, int[] shots, int played, int? winner)
    {
        var rig = Staked(drawn);
        var first = drawn == 0 ? 1 : 2;
        for (var round = 0; round < shots.Length; round++)
        {
            // Players are 1 and 2, so 3 minus one gives the other, and the kickers alternate.
            var kicker = round % 2 == 0 ? first : 3 - first;
            // The kick always goes to spot 2; the keeper picks 0 to let it in and 2 to save it.
            Round(rig, round, kicker, kick: 2, keep: shots[round] == 1 ? 0 : 2);
        }

        var claim = Assert.Single(_sink.Claims);
        Assert.Equal((MatchId, "r"), (claim.MatchId, claim.RoomName));
        // Sorted, because the test does not care which user is listed as player 1.
        Assert.Equal(["user1", "user2"], new[] { claim.Player1UserId, claim.Player2UserId }.Order());
        var result = Assert.Single(_sink.Results);
        Assert.Equal(winner is { } w ? "user" + w : null, result.WinnerUserId);
        Assert.Equal("rounds", result.Reason);
        // A draw shows differently in the two places: no winner id in the result, but 0 in the
        // room property.
        Assert.Equal(winner ?? 0, Winner(rig));
        // One line per scored round, so this also shows that each shot was scored once.
        Assert.Equal(played, _log.Count(l => l.Contains("[PenaltyReferee] r: round ", StringComparison.Ordinal)));
        Assert.True(name.Length > 0);
    }

    [Theory]
    [InlineData("a kicker without a pick misses", null, 1, false)]
    [InlineData("a keeper without a pick concedes", 1, null, true)]
    [InlineData("an index that is no spot is no pick", 7, 1, false)]
    [InlineData("the keeper's call name from the kicker is no pick", -99, 1, false)]
    [InlineData("the same spot is a save", 1, 1, false)]
    [InlineData("another spot is a goal", 2, 0, true)]
    public void A_shot_scores_by_the_rules_from_what_was_released(string name, int? kick, int? keep, bool goal)
    {
        var rig = Staked(drawn: 0);
        // -99 marks a row and is not sent: the kicker then sends pick 1 under the keeper's call
        // name.
        var call = kick == -99 ? PenaltyReferee.KeepCall : PenaltyReferee.KickCall;
        Round(rig, 0, kicker: 1, kick == -99 ? 1 : kick, keep, call);

        // The log counts rounds from 1, the seals from 0. The colon in the suffix matters, since
        // "no goal" also ends in "goal".
        Assert.Contains(_log, l => l.Contains($"round 1: player 1 kicks", StringComparison.Ordinal) && l.EndsWith(goal ? ": goal" : ": no goal", StringComparison.Ordinal));
        Assert.Empty(_sink.Results);
        Assert.True(name.Length > 0);
    }

    [Theory]
    [InlineData(true, "left", 2)]
    [InlineData(false, "time-to-live", 2)]
    public void A_player_gone_from_a_started_match_loses_it(bool leaves, string reason, int winner)
    {
        var rig = Staked(drawn: 0);
        Round(rig, 0, kicker: 1, kick: 2, keep: 0);
        // The match counts as started once this offset has passed since the stamp. Leaving earlier
        // gives the stake back instead, as a later test shows.
        rig.Clock.Advance(PenaltyReferee.StartOffsetMs);
        if (leaves)
        {
            rig.Send(1, LeaveRoomMessage.Instance);
        }
        else
        {
            rig.Core.Disconnected(1, []);
            // One millisecond more than the room keeps an absent player's seat. The tick then
            // finds it expired.
            rig.Clock.Advance(5001);
            rig.Core.Tick();
        }

        var result = Assert.Single(_sink.Results);
        Assert.Equal(("user" + winner, reason), (result.WinnerUserId, result.Reason));
        Assert.Equal(winner, Winner(rig));
    }

    [Fact]
    public void Seats_that_run_out_while_both_players_are_away_end_the_match_without_a_winner()
    {
        var rig = Staked(drawn: 0);
        Round(rig, 0, kicker: 1, kick: 2, keep: 0);
        rig.Clock.Advance(PenaltyReferee.StartOffsetMs);
        rig.Core.Disconnected(2, []);
        rig.Core.Disconnected(1, []);
        // Both left at the same clock time, so one tick finds both seats expired and neither
        // player outlasts the other.
        rig.Clock.Advance(5001);
        rig.Core.Tick();

        var result = Assert.Single(_sink.Results);
        Assert.Equal((null, "both away"), (result.WinnerUserId, result.Reason));
    }

    [Fact]
    public void A_player_who_leaves_before_the_start_hands_the_stake_back()
    {
        var rig = Staked(drawn: 1);
        Stamp(rig);
        // 100 ms short of the start, so the match has not begun and nobody loses it.
        rig.Clock.Advance(PenaltyReferee.StartOffsetMs - 100);
        rig.Send(2, LeaveRoomMessage.Instance);

        var result = Assert.Single(_sink.Results);
        Assert.Null(result.WinnerUserId);
        Assert.Equal("left before the start", result.Reason);
    }

    [Fact]
    public void Without_a_match_id_nothing_is_claimed_or_reported_but_the_verdict_is_published()
    {
        var rig = Staked(drawn: 0, withMatchId: false);
        foreach (var round in Enumerable.Range(0, 4))
        {
            // Player 1 scores in rounds 0 and 2 and player 2 is saved in 1 and 3: 2-0 after four
            // shots.
            Round(rig, round, kicker: round % 2 == 0 ? 1 : 2, kick: 2, keep: round % 2 == 0 ? 0 : 2);
        }

        Assert.Empty(_sink.Claims);
        Assert.Empty(_sink.Results);
        Assert.Equal(1, Winner(rig));
    }

    [Fact]
    public void A_round_opens_its_picks_only_after_its_start_stamp_so_an_early_pick_cannot_start_the_deadline()
    {
        var rig = Staked(drawn: 0);
        Round(rig, 0, kicker: 1, kick: 2, keep: 0);

        // The keeper of round 2 sends its pick at once, long before the kicker's round starts.
        rig.Send(1, new SealedCallMessage(View, PenaltyReferee.KeepCall, 1, [2, 10f]));
        // Far longer than the deadline, yet the only release is still that of the first round,
        // because the new round has no stamp.
        rig.Clock.Advance(20_000);
        rig.Core.Tick();
        Assert.Single(rig.Got<SealedReleaseMessage>(2));

        // Its start is stamped now: the kicker still has the countdowns and the whole deadline.
        Stamp(rig);
        // 1,001 ms less than Round waits to get past the deadline, so the picks are still open.
        rig.Clock.Advance(PenaltyReferee.PicksOpenAfterStampMs + 10_000);
        rig.Core.Tick();
        Assert.Single(rig.Got<SealedReleaseMessage>(2));
        // The second seal completes the pair, so the release comes at once, without a tick.
        rig.Send(2, new SealedCallMessage(View, PenaltyReferee.KickCall, 1, [0, 10f]));
        Assert.Equal(2, rig.Got<SealedReleaseMessage>(2).Count);
        Assert.Contains(_log, l => l.Contains("round 2: player 2 kicks 0, keeper 2: goal", StringComparison.Ordinal));
    }
}
