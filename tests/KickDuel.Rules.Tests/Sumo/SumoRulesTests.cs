using KickDuel.Rules.Sumo;

namespace KickDuel.Rules.Tests.Sumo;

public sealed class SumoRulesTests
{
    private const int Never = SumoRules.NotFinished;

    [Theory]
    [InlineData(1200, 1300, SumoRoundResult.FirstWins)]
    [InlineData(1300, 1200, SumoRoundResult.SecondWins)]
    [InlineData(1250, 1250, SumoRoundResult.Both)]
    [InlineData(1200, Never, SumoRoundResult.FirstWins)] // the other had not filled the meter
    [InlineData(Never, 1200, SumoRoundResult.SecondWins)]
    [InlineData(Never, Never, SumoRoundResult.Both)]     // neither finished: an even round
    [InlineData(-40, 15, SumoRoundResult.FirstWins)]     // the room clock is signed
    public void The_earlier_finish_wins_the_round_and_equal_times_score_for_both(int first, int second, SumoRoundResult result)
    {
        Assert.Equal(result, SumoRules.Decide(first, second));
        var swapped = result switch
        {
            SumoRoundResult.FirstWins => SumoRoundResult.SecondWins,
            SumoRoundResult.SecondWins => SumoRoundResult.FirstWins,
            _ => SumoRoundResult.Both,
        };
        Assert.Equal(swapped, SumoRules.Decide(second, first));
    }

    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 0, 0, false)] // an even first round
    [InlineData(2, 2, 0, true)]  // two straight wins end it
    [InlineData(2, 0, 2, true)]
    [InlineData(2, 1, 1, false)]
    [InlineData(2, 1, 0, false)] // one round even, one won: the third decides
    [InlineData(3, 2, 1, true)]
    [InlineData(3, 1, 1, true)]  // the last round ends it undecided
    [InlineData(3, 0, 0, true)]
    public void Best_of_three(int roundsPlayed, int winsA, int winsB, bool over) =>
        Assert.Equal(over, SumoRules.IsOver(roundsPlayed, winsA, winsB));

    [Theory]
    [InlineData(2, 1, Outcome.Win)]
    [InlineData(0, 2, Outcome.Lose)]
    [InlineData(1, 1, Outcome.Draw)]
    public void The_result_follows_the_round_wins(int own, int other, Outcome outcome)
    {
        Assert.Equal(outcome, SumoRules.OutcomeFor(own, other));
        Assert.Equal(outcome switch { Outcome.Win => 1, Outcome.Lose => 2, _ => (int?)null }, SumoRules.WinnerOf(1, own, 2, other));
    }
}
