/*
 * Plays penalty and sumo matches on two in-process devices joined through a hub and reads the
 * result popup on them. One test scripts a 3–3 draw through PlayMatch, with KicksIn telling who
 * shoots in a round. The other has device A leave a running match, then follows device B from the
 * popup's text to the menu its close button leads to. Popup state is read inside a device's Run,
 * because MGUIHandler.Current belongs to the device being run.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>What the result popup says when the rounds do not name a winner: a draw, a leave; and where its button goes.</summary>
public sealed class ResultWordsTests
{
    [Fact]
    public void A_drawn_match_shows_both_players_round_wins()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();
        pair.BothReady();
        // Who kicks first is asked for and not assumed, since the script below depends on it.
        var first = pair.FirstKicker();

        // Every kick scores until the first kicker's last one, which is saved: 3 goals each.
        pair.PlayMatch((round, device) => KicksIn(round, device, first) ? 0 : round < 6 ? 1 : 0);

        Assert.Equal(MatchResult.Draw, pair.A.Recorder.Result);
        foreach (var device in pair.Devices)
        {
            Assert.Equal("3 – 3", device.Run(() => MGUIHandler.Current!.popupResult.m_LblWinerScore!.Text));
            Assert.Equal(PopupResult.NO_WINNER, device.Run(() => MGUIHandler.Current!.popupResult.m_LblWinerName!.Text));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_because_the_opponent_left_says_so_and_its_button_returns_to_that_games_menu(bool sumo)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        if (sumo)
        {
            pair.OpenSumo();
            pair.MeetInRoom();
            pair.BothReadyForDuel();
        }
        else
        {
            pair.MeetInRoom();
            pair.BothReady();
        }

        // Leaving counts as a forfeit only once play is open, so A waits until it may act before
        // pressing exit.
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGNetWorkClassCaller.I?.GameSync?.CanClick() == true), 15));
        Assert.True(pair.Press(pair.A, ui => ui.popupHud.btnExit));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify.yesButton));

        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current?.popupResult.IsShowing == true), 10));
        pair.B.Run(() =>
        {
            var result = MGUIHandler.Current!.popupResult;
            Assert.Equal(MatchResult.Win, result.m_result);
            Assert.Equal(MGGameSyncManagerBase.OPPONENT_LEFT, result.m_LblReason!.Text);
            Assert.True(result.m_LblReason.Object.ActiveInHierarchy);
            // A left before a round was decided, so the win comes with no round wins on either
            // side.
            Assert.Equal("0 – 0", result.m_LblWinerScore!.Text);
        });

        Assert.True(pair.Press(pair.B, ui => ui.popupResult.m_BtnClose));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current?.popupMenu.IsShowing == true && !MGUIHandler.Current.popupResult.IsShowing), 30));
        // One sync manager exists per game: the same flag must find the sumo one present and the
        // penalty one absent, or the reverse.
        Assert.Equal(sumo, pair.B.Run(() => SumoGameSyncManager.Current is not null));
        Assert.Equal(!sumo, pair.B.Run(() => PenaltyGameSyncManager.Current is not null));
    }

    /// <summary>
    /// True when the device shoots in this round: the first kicker has the even rounds, the other
    /// the odd ones. In round 3 the first kicker gives false == true, so it keeps goal, and the
    /// other gives false == false, so it shoots.
    /// </summary>
    private static bool KicksIn(int round, MatchDevice device, MatchDevice first) => (round % 2 == 0) == (device == first);
}
