/*
 * Checks that a match outcome follows from comparing round wins, that swapping the sides mirrors
 * it, and that the winner's id agrees.
 */
namespace KickDuel.Rules.Tests;

public sealed class RoundWinsTests
{
    [Theory]
    [InlineData(2, 0, Outcome.Win)]
    [InlineData(3, 2, Outcome.Win)]
    [InlineData(0, 2, Outcome.Lose)]
    [InlineData(1, 1, Outcome.Draw)]
    [InlineData(0, 0, Outcome.Draw)]
    public void More_round_wins_take_the_match_and_equal_ones_draw(int own, int other, Outcome outcome)
    {
        Assert.Equal(outcome, RoundWins.OutcomeFor(own, other));
        var mirrored = outcome switch { Outcome.Win => Outcome.Lose, Outcome.Lose => Outcome.Win, _ => Outcome.Draw };
        Assert.Equal(mirrored, RoundWins.OutcomeFor(other, own));
        // Ids 4 and 9 differ from the win counts, so returning a count would fail; a draw expects
        // null.
        Assert.Equal(outcome switch { Outcome.Win => 4, Outcome.Lose => 9, _ => (int?)null }, RoundWins.WinnerOf(4, own, 9, other));
    }
}
