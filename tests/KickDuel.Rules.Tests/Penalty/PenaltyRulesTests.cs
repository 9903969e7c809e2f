/*
 * Pins down the rules of a penalty match of at most seven shots. The static functions of
 * PenaltyRules are checked on tables of rounds, picks and scores, and PenaltyScore, which keeps
 * the running tally, is fed whole matches shot by shot. The match test compares the tally's end,
 * winner and goals with the table and with its own recount, then passes the goals to OutcomeFor so
 * that both ways of naming a winner must agree.
 */
using KickDuel.Rules.Penalty;

namespace KickDuel.Rules.Tests.Penalty;

public sealed class PenaltyRulesTests
{
    /// <summary>
    /// Both ids lie above the last round index, 6, so code that returned a round or a position in
    /// place of an id would fail.
    /// </summary>
    private const int Ann = 7;
    private const int Bob = 12;

    [Theory]
    [InlineData(Ann, Bob)]
    [InlineData(Bob, Ann)]
    public void The_first_kicker_kicks_the_even_rounds_and_the_other_the_odd_ones(int first, int other)
    {
        var kickers = Enumerable.Range(0, PenaltyRules.MaxShots).Select(r => PenaltyRules.KickerOf(r, first, other));

        // Rounds count from 0 and the list also fixes MaxShots at 7, so the first kicker gets four
        // kicks and the other three.
        Assert.Equal([first, other, first, other, first, other, first], kickers);
        Assert.Throws<ArgumentOutOfRangeException>(() => PenaltyRules.KickerOf(-1, first, other));
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(-2, -1)]
    [InlineData(int.MinValue, -1)]
    [InlineData(int.MaxValue, -1)]
    public void A_pick_that_is_no_spot_reads_as_no_pick(int pick, int read)
    {
        Assert.Equal(read, PenaltyRules.ReadPick(pick));
        // Whatever reads as NoPick must not be a spot: 3 reads as -1 and is none, while 2 reads as
        // itself and is one.
        Assert.Equal(read != PenaltyRules.NoPick, PenaltyRules.IsSpot(pick));
    }

    // Rows: the kicker's pick; columns: the keeper's pick, both in the order of Picks. G is a goal.
    private static readonly int[] Picks = [-1, 0, 1, 2, 3];

    /// <summary>
    /// Indexes are positions in Picks, not picks: Goals[1][2] is kicker 0 against keeper 1, a goal,
    /// and Goals[1][1] is 0 against 0, a save.
    /// </summary>
    private static readonly string[] Goals =
    [
        ".....", // a kicker without a pick misses, whatever the keeper does
        "G.GGG", // the keeper saves only on the kicker's spot, and concedes without a pick
        "GG.GG",
        "GGG.G",
        ".....", // a spot the goal lacks is no pick
    ];

    [Fact]
    public void A_kick_at_a_spot_scores_unless_the_keeper_picked_that_spot()
    {
        for (var k = 0; k < Picks.Length; k++)
        {
            for (var g = 0; g < Picks.Length; g++)
            {
                var expected = Goals[k][g] == 'G';
                Assert.True(expected == PenaltyRules.IsGoal(Picks[k], Picks[g]), $"kicker {Picks[k]}, keeper {Picks[g]}: goal should be {expected}");
            }
        }
    }

    /// <summary>
    /// A lead of two ends the match only when both have kicked equally often. GGGSGS runs 1-0, 1-1,
    /// 2-1, 2-1, 3-1, 3-1: the lead is there after the 5th shot but counts only after the 6th.
    /// </summary>
    public static TheoryData<string, string, int, int?> Matches => new()
    {
        // the shots in order (G goal, S save or miss; Ann kicks first); the shot after which it ends; the winner
        { "2-0 after the 4th ends, 2-0 after the 3rd does not", "GSGS", 4, Ann },
        { "the second kicker wins 0-2 after the 4th", "SGSG", 4, Bob },
        { "3-1 after the 6th ends", "GGGSGS", 6, Ann },
        { "3-1 after the 5th does not end it, nor 3-2 after the 6th", "GGGSGGS", 7, Ann },
        { "2-1 after the 6th goes on, the 7th ends it", "GGGSSSS", 7, Ann },
        { "1-1 after the 7th is a draw", "GGSSSSS", 7, null },
        { "no goal at all is a draw", "SSSSSSS", 7, null },
        { "every kick scores: the first kicker has the 7th", "GGGGGGG", 7, Ann },
        { "3-3 after the 6th, the 7th saved: a draw", "GGGGGGS", 7, null },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_end_rule_over_a_match_shot_by_shot(string rule, string shots, int endsAfter, int? winner)
    {
        var score = new PenaltyScore(Ann, Bob);
        foreach (var shot in shots)
        {
            // Asked before each shot, so a match that ends too early fails, and a mere lead must
            // not yet name a winner.
            Assert.False(score.IsOver, rule);
            Assert.Null(score.Winner);
            score.RecordShot(score.NextKicker, shot == 'G');
            if (score.IsOver)
            {
                break;
            }
        }

        Assert.True(score.IsOver, rule);
        Assert.Equal(endsAfter, score.ShotsTaken);
        Assert.Equal(winner, score.Winner);
        var (ann, bob) = (score.RoundWinsOf(Ann), score.RoundWinsOf(Bob));
        // Ann kicks first, so her goals are the G at even positions and Bob's those at odd ones.
        // GSGS gives 2 and 0.
        Assert.Equal(shots[..endsAfter].Where((s, i) => s == 'G' && i % 2 == 0).Count(), ann);
        Assert.Equal(shots[..endsAfter].Where((s, i) => s == 'G' && i % 2 == 1).Count(), bob);
        // The outcome is seen from the player whose goals come first, here Ann, so a win for Bob
        // reads as Lose.
        Assert.Equal(winner is null ? Outcome.Draw : winner == Ann ? Outcome.Win : Outcome.Lose, PenaltyRules.OutcomeFor(ann, bob));
    }

    /// <summary>
    /// The end depends on three numbers alone: seven shots end it at any score, and before that an
    /// even count with a lead of two or more does, for either side. So 3-0 after five goes on,
    /// while 2-0 after four is over.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, true)] // cannot happen in play, but even shots with a lead of two end it
    [InlineData(4, 2, 0, true)]
    [InlineData(4, 0, 2, true)]
    [InlineData(4, 2, 1, false)]
    [InlineData(5, 3, 1, false)] // the other has not had their kick
    [InlineData(5, 3, 0, false)]
    [InlineData(6, 4, 1, true)]
    [InlineData(6, 3, 2, false)]
    [InlineData(7, 0, 0, true)]
    [InlineData(0, 0, 0, false)]
    public void The_end_rule_from_shots_taken_and_round_wins(int shots, int winsA, int winsB, bool over) =>
        Assert.Equal(over, PenaltyRules.IsOver(shots, winsA, winsB));

    [Fact]
    public void The_tally_refuses_a_shot_out_of_turn_or_after_the_end_and_a_player_not_in_it()
    {
        Assert.Throws<ArgumentException>(() => new PenaltyScore(Ann, Ann));

        // Bob is named first this time, so the order comes from the constructor's arguments and
        // not from the ids.
        var score = new PenaltyScore(Bob, Ann);
        Assert.Equal(Bob, score.NextKicker);
        Assert.Throws<ArgumentException>(() => score.RecordShot(Ann, goal: true));
        // The refused shot must leave the tally as it was, so it is still Bob's turn.
        Assert.Equal(0, score.ShotsTaken);

        // Bob scores twice and Ann misses twice, which makes it 2-0 after four shots and ends the
        // match.
        foreach (var goal in new[] { true, false, true, false })
        {
            score.RecordShot(score.NextKicker, goal);
        }

        Assert.True(score.IsOver);
        Assert.Equal(Bob, score.Winner);
        Assert.Throws<InvalidOperationException>(() => score.RecordShot(score.NextKicker, goal: false));
        Assert.Equal(4, score.ShotsTaken);
        Assert.Throws<ArgumentException>(() => score.RoundWinsOf(99));
    }
}
