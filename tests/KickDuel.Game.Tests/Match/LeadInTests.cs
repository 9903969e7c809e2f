/*
 * Follows the ready popup's waiting line from the first press of Ready to the start of the match.
 * While only A is ready, A sees the waiting text; once B is ready too, both lines count down from
 * 5 to 1.
 */
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

public sealed class LeadInTests
{
    [Fact]
    public void After_both_press_ready_the_waiting_line_counts_the_lead_in_down_on_both()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 31, tag: "lead-in", draws: false);
        pair.MeetInRoom();
        string Line(MatchDevice d) => d.Run(() => MGUIHandler.Current!.popupReady.m_waitForOpponent.Text);

        Assert.True(pair.Press(pair.A, ui => ui.popupReady.m_BtnReady));
        pair.StepFor(1);
        Assert.Equal(IngameScreen.WAITING_FOR_OPPONENT, Line(pair.A));

        Assert.True(pair.Press(pair.B, ui => ui.popupReady.m_BtnReady));
        Assert.True(pair.StepUntil(() => Line(pair.A) == "Match starts in 5…" && Line(pair.B) == "Match starts in 5…", 1));
        Assert.True(pair.StepUntil(() => Line(pair.A) == "Match starts in 1…" && Line(pair.B) == "Match starts in 1…", 5));
        // The last count must still come before the start: at 1 the match is not running on A, and
        // within 2 s it is.
        Assert.False(pair.A.Run(() => PenaltyGameSyncManager.Current?.IsGameStarted == true));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => PenaltyGameSyncManager.Current?.IsGameStarted == true), 2));
    }
}
