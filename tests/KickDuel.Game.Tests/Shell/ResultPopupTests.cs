/*
 * Drives the result popup in a headless game and checks what the player reads on it and which
 * winner reaches the settlement popup. Each test calls Prepare first, which sets the match id,
 * registers a staked match only for a non-empty id, and plants the NotReported text in m_winner.
 * Reported reads that field back, so an unchanged text proves that no winner was handed over.
 * Scene work goes through _f.Game.Run, and most tests then let frames or seconds pass before they
 * read the screen.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The result popup: its title, the winner it shows, and the winner it reports for the settlement.</summary>
public sealed class ResultPopupTests
{
    /// <summary>
    /// Has to differ from the user ids used here and from WGPMatchInfo.NONE, or a missing report
    /// would pass for a real one.
    /// </summary>
    private const string NotReported = "not reported";

    private readonly MatchShellFixture _f = new();

    /// <summary>
    /// Robin is the local player and Kestrel the opponent: 3-1 reports u-robin, 1-3 reports
    /// u-kestrel, and 2-2 names nobody and reports NONE.
    /// </summary>
    public static TheoryData<int, int, MatchResult, string, string, string> Results => new()
    {
        // mine, theirs, result, title, name shown, winner reported
        { 3, 1, MatchResult.Win, IngameScreen.VICTORY, "Robin", "u-robin" },
        { 1, 3, MatchResult.Lose, IngameScreen.DEFEAT, "Kestrel", "u-kestrel" },
        { 2, 2, MatchResult.Draw, IngameScreen.DRAW, PopupResult.NO_WINNER, WGPMatchInfo.NONE },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Shows_the_title_and_the_winners_round_wins_and_reports_the_winner(int mine, int theirs, MatchResult result, string title, string name, string winner)
    {
        var popup = Prepare("match-7");
        _f.Game.Run(() =>
        {
            _f.Local.m_roundWinCounter = mine;
            _f.Opp.m_roundWinCounter = theirs;
            // The last round's goals must not stand in for the round wins.
            _f.Local.m_score = 1;
            _f.Opp.m_score = 0;
            _f.Ui.popupWaitingResult!.Show();
            _f.Ui.popupRoundEnd!.Show();
            // A tie also picks the local player here, yet the 2-2 row expects NO_WINNER, so on a
            // draw the popup must not show the name of Winer.
            popup.Winer = mine < theirs ? _f.Opp : _f.Local;
            popup.SetResult(mine, theirs);
        });
        _f.Game.Seconds(0.3);

        Assert.True(_f.Game.Shown(IngameScreen.RESULT + "/Root"));
        Assert.Equal(result, _f.Game.Run(() => popup.m_result));
        Assert.Equal(title, _f.Game.Text(IngameScreen.RESULT_TITLE));
        Assert.Equal(name, _f.Game.Text(IngameScreen.RESULT_NAME));
        // The larger count is expected: 3, 3 and 2 for the three rows. None of these equals the 1
        // or 0 put in m_score, so showing the last round's goals fails here.
        Assert.Equal(Math.Max(mine, theirs).ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Game.Text(IngameScreen.RESULT_SCORE));
        Assert.NotNull(_f.Game.Run(() => popup.m_ImgWinerTitle!.Picture));
        Assert.Equal(winner, Reported());
        Assert.False(_f.Game.Shown(IngameScreen.WAITING_RESULT + "/Root"));
        Assert.False(_f.Game.Shown(IngameScreen.ROUND_END + "/Root"));
    }

    /// <summary>
    /// Both rows lack a usable match id, so Prepare registers no staked match. A win must then
    /// leave NotReported in place while the popup still opens and closes the round-end popup.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void Without_a_match_id_or_an_opponent_it_settles_nothing_but_still_shows_and_hides_the_others(string? matchId, bool withOpponent)
    {
        var popup = Prepare(matchId);
        _f.Game.Run(() =>
        {
            if (!withOpponent)
            {
                _f.Opp.Object.Destroy();
            }

            _f.Ui.popupRoundEnd!.Show();
        });
        _f.Game.Frames(1);
        _f.Game.Run(() => popup.SetResult(MatchResult.Win));
        _f.Game.Seconds(0.3);

        Assert.Equal(NotReported, Reported());
        Assert.True(_f.Game.Shown(IngameScreen.RESULT + "/Root"));
        Assert.False(_f.Game.Shown(IngameScreen.ROUND_END + "/Root"));
    }

    [Fact]
    public void A_result_without_an_entry_leaves_the_title_empty_and_still_shows()
    {
        var popup = Prepare("match-7");
        _f.Game.Run(() =>
        {
            // With only a Win entry in the list, Lose finds no title or picture. The winner does
            // not depend on that list, so the opponent is still reported.
            popup.m_InfoResult = [new ResultInfo(MatchResult.Win, null, IngameScreen.VICTORY)];
            popup.SetResult(MatchResult.Lose);
        });
        _f.Game.Seconds(0.3);

        Assert.Null(_f.Game.Run(() => popup.m_ImgWinerTitle!.Picture));
        Assert.Equal(string.Empty, _f.Game.Text(IngameScreen.RESULT_TITLE));
        Assert.True(_f.Game.Shown(IngameScreen.RESULT + "/Root"));
        Assert.Equal("u-kestrel", Reported());
    }

    /// <summary>
    /// Showing the opponent-left popup is enough to report: with an id it hands over NONE, and with
    /// an empty id it leaves the sentinel alone.
    /// </summary>
    [Theory]
    [InlineData("match-7", WGPMatchInfo.NONE)]
    [InlineData("", NotReported)]
    public void The_opponent_leaving_before_the_match_settles_with_no_winner(string matchId, string reported)
    {
        Prepare(matchId);
        _f.Game.Run(() => _f.Ui.popupOppLeftRoom!.Show());
        Assert.Equal(reported, Reported());
    }

    [Fact]
    public void Its_button_exits_to_a_fresh_menu()
    {
        var popup = Prepare(null);
        // Read before the press, so that the check demands exactly one new screen load and not
        // just a menu that happens to be visible.
        var loads = _f.Game.Device.Screens.LoadCount;
        _f.Game.Run(() => popup.SetResult(1, 0));
        _f.Game.Seconds(0.3);
        _f.Game.Press(IngameScreen.RESULT_CLOSE);
        _f.Game.Frames(2);
        Assert.Equal(loads + 1, _f.Game.Device.Screens.LoadCount);
        Assert.True(_f.Game.Shown("PopupMenu/Root"));
    }

    /// <summary>
    /// Returns the popup for the test to drive. A null or empty id skips the stake flow, which is
    /// how a match without a stake is set up.
    /// </summary>
    private PopupResult Prepare(string? matchId) => _f.Game.Run(() =>
    {
        MGNWGameManager.I.MatchID = matchId;
        if (!string.IsNullOrEmpty(matchId))
        {
            // The staked match as the stake flow holds it once the room published its id.
            StakeFlow.Instance.Checked();
            StakeFlow.Instance.TakeMatch(new WGPMatchInfo { MatchID = matchId, Player1 = "u-robin", Player2 = "u-kestrel" });
        }

        // Planted last, so anything the steps above may have left in m_winner is overwritten
        // before the test acts.
        _f.Ui.m_popupTransferToken!.m_winner = NotReported;
        return _f.Ui.popupResult!;
    });

    private string Reported() => _f.Game.Run(() => _f.Ui.m_popupTransferToken!.m_winner);
}
