/*
 * Plays two devices on a hub up to a chosen moment, lets A leave through its own popups, and
 * checks what B is shown. Before the first round B gets only the opponent-left popup and no
 * result. Once a match has started B wins, and a shared helper then keeps the clock running to
 * prove that the match stays over.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>An opponent who leaves: before the first round, between rounds, during a round.</summary>
public sealed class MatchDepartureTests
{
    [Fact]
    public void Leaving_at_the_ready_popup_shows_the_opponent_left_popup()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();

        Assert.True(pair.Press(pair.A, ui => ui.popupReady?.m_BtnClose));

        Assert.True(pair.StepUntil(() => pair.B.Run(() => Ui()?.popupOppLeftRoom?.IsShowing == true), 10));
        Assert.Null(pair.B.Recorder.Result);
        Assert.False(pair.B.Run(() => Ui()?.popupResult?.IsShowing ?? false));
    }

    [Fact]
    public void Leaving_between_rounds_gives_the_win_and_no_further_round()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();
        pair.BothReady();
        // Equal picks make this a saved shot, so the win B gets later comes from the departure and
        // not from a lead.
        pair.PlayRound(2, 2);
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupRoundEnd?.IsShowing == true), 10));

        Assert.True(pair.Press(pair.A, ui => ui.popupRoundEnd?.m_BtnClose));
        // Leaving a started match takes a second press, on the confirmation popup.
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.yesButton));

        AssertWinWithoutAnotherRound(pair, roundsPlayed: 1);
    }

    [Fact]
    public void Leaving_during_a_round_gives_the_win_and_no_further_round()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();
        pair.BothReady();
        // An interactable action button shows the round is running; A leaves without playing it,
        // so the round counter is still 0.
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupHud?.m_actionButton?.Interactable == true), 10));

        Assert.True(pair.Press(pair.A, ui => ui.popupHud?.btnExit));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.yesButton));

        AssertWinWithoutAnotherRound(pair, roundsPlayed: 0);
    }

    private static void AssertWinWithoutAnotherRound(MatchPair pair, int roundsPlayed)
    {
        Assert.True(pair.StepUntil(() => pair.B.Recorder.Result.HasValue, 10));
        Assert.Equal(MatchResult.Win, pair.B.Recorder.Result);

        // The match stays over: no new round is prepared or started on the remaining device.
        pair.Step(25 * 50);
        // The checks run inside B's context because the Current properties are static and must
        // resolve to B's objects.
        pair.B.Run(() =>
        {
            var match = PenaltyGameSyncManager.Current!;
            // The counter holds finished rounds: 1 after leaving at the first round's end, 0 after
            // leaving during it.
            Assert.Equal(roundsPlayed, match.m_roundCounter);
            Assert.True(match.IsGameFinished);
            Assert.True(Ui()!.popupResult!.IsShowing);
            Assert.False(Ui()!.popupRoundEnd!.IsShowing);
        });
    }

    private static MGUIHandler? Ui() => MGUIHandler.Current;
}
