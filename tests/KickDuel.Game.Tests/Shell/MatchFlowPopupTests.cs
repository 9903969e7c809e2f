/*
 * Runs the match screen's popups and player panels on one device, with a new fixture for each
 * test. State is changed inside Run, buttons are pressed through the pointer, and Seconds or
 * Frames let fades and panel updates happen before Shown and Text are read. The screen's LoadCount
 * tells whether a press led to leaving, since leaving reloads the screen.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Screens;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The HUD, the ready check and the player panels on the match screen, pressed through the pointer.</summary>
[Collection("log")]
public sealed class MatchFlowPopupTests
{
    /// <summary>
    /// Given to the fixture and to the log capture alike, so the capture picks up this device's
    /// lines.
    /// </summary>
    private const string DeviceName = "match-shell";

    private readonly MatchShellFixture _f = new(sounds: true, name: DeviceName);

    [Theory]
    [InlineData(0, "Round 1")]
    [InlineData(3, "Round 4")]
    public void The_round_text_counts_from_one(int roundIndex, string text)
    {
        _f.Game.Run(() => _f.Ui.popupHud!.SetRoundText(roundIndex));
        Assert.Equal(text, _f.Game.Text(IngameScreen.HUD_ROUND));
    }

    [Fact]
    public void Ready_hides_itself_plays_ready_shows_the_wait_and_sends_once_however_often_it_is_pressed()
    {
        // Read for its effect alone, as the value is discarded, and before the log capture begins.
        _ = _f.NetworkManager;
        using var log = new LogLines(DeviceName);
        _f.Game.Run(() => _f.Ui.popupReady!.Show());
        _f.Game.Seconds(0.3);
        Assert.False(_f.Game.Shown(IngameScreen.READY_WAITING));

        _f.Game.Press(IngameScreen.READY_BUTTON);
        _f.Game.Press(IngameScreen.READY_BUTTON);
        // Showing the popup again must not bring the button back once the player is ready; the
        // wait below lets a wrong reappearance finish before the check.
        _f.Game.Run(() => _f.Ui.popupReady!.Show());
        _f.Game.Seconds(0.3);

        Assert.False(_f.Game.Shown(IngameScreen.READY_BUTTON));
        Assert.True(_f.Game.Shown(IngameScreen.READY_WAITING));
        // Single fails on none as well as on two, so this and the next line prove that the
        // repeated presses were ignored.
        Assert.Single(_f.Game.Host.Audio.Played, s => s == "Ready");
        Assert.Single(log.Lines, l => l.Contains("Ready from Network Manager", StringComparison.Ordinal));
    }

    [Fact]
    public void A_popup_fading_out_lets_a_press_through_to_the_popup_shown_in_its_place()
    {
        var loads = _f.Game.Device.Screens.LoadCount;
        _f.Game.Run(() => _f.Ui.popupConnecting!.Show());
        _f.Game.Seconds(0.3);

        // The room is complete: the search fades out over the ready popup, which is pressed at once.
        _f.Game.Run(() =>
        {
            _f.Ui.popupConnecting!.Hide();
            _f.Ui.popupReady!.Show();
        });
        // There is deliberately no wait here: after the usual 0.3 s the fade would be over and
        // nothing would lie above the button. The extra load below proves that the press arrived.
        _f.Game.Press(IngameScreen.READY_LEAVE);
        _f.Game.Frames(2);

        Assert.Equal(loads + 1, _f.Game.Device.Screens.LoadCount);
    }

    [Fact]
    public void The_hud_exit_asks_first_and_stay_keeps_the_match()
    {
        var loads = _f.Game.Device.Screens.LoadCount;
        _f.Game.Run(() => _f.Ui.StartGame());
        _f.Game.Run(() => _f.Ui.popupHud!.Show());
        _f.Game.Frames(1);
        Assert.True(_f.Game.Shown(IngameScreen.EXIT));

        _f.Game.Press(IngameScreen.EXIT);
        _f.Game.Seconds(0.3);
        Assert.True(_f.Game.Shown(IngameScreen.NOTIFY + "/Root"));
        _f.Game.Press("NotifyStay");
        _f.Game.Seconds(0.3);

        Assert.False(_f.Game.Shown(IngameScreen.NOTIFY + "/Root"));
        Assert.True(_f.Game.Shown(IngameScreen.HUD + "/Root"));
        Assert.Equal(loads, _f.Game.Device.Screens.LoadCount);
    }

    [Fact]
    public void Escape_asks_only_during_a_match_and_a_second_press_takes_the_question_back()
    {
        // The result says whether Escape was used. It is false with no match showing, and true
        // both for opening the question and for taking it back.
        Assert.False(_f.Game.Run(() => _f.Ui.OnEscapePressed()));
        _f.Game.Run(() => _f.Ui.popupHud!.Show());

        Assert.True(_f.Game.Run(() => _f.Ui.OnEscapePressed()));
        Assert.True(_f.Game.Run(() => _f.Ui.popupNotify!.IsShowing));
        Assert.True(_f.Game.Run(() => _f.Ui.OnEscapePressed()));
        Assert.False(_f.Game.Run(() => _f.Ui.popupNotify!.IsShowing));

        // A shown result turns Escape off again even though the HUD was shown before and has not
        // been hidden by the test.
        _f.Game.Run(() => _f.Ui.popupResult!.SetResult(MatchResult.Win));
        Assert.False(_f.Game.Run(() => _f.Ui.OnEscapePressed()));
        Assert.False(_f.Game.Run(() => _f.Ui.popupNotify!.IsShowing));
    }

    [Fact]
    public void A_panel_ignores_an_empty_player_and_names_a_player_only_once_it_has_its_room_identity()
    {
        var panel = _f.Game.Run(() => _f.Ui.popupHud!.uiHatter!);
        _f.Game.Run(() => _f.Ui.popupHud!.Show());
        _f.Game.Frames(1);
        var name = IngameScreen.HUD_OPPONENT + "/Name";
        // A marker text, so that a write to the label at the wrong time becomes visible.
        _f.Game.Run(() => panel.lblName!.Text = "earlier");

        _f.Game.Run(() => panel.Player = null);
        Assert.Null(_f.Game.Run(() => panel.Player));
        Assert.False(_f.Game.Shown(name));

        // Bound without its room player yet: the labels show, the name text stays.
        _f.Game.Run(() => panel.Player = _f.Opp);
        Assert.True(_f.Game.Shown(name));
        Assert.Equal("earlier", _f.Game.Text(name));

        _f.Game.Run(() =>
        {
            // The identity carries more than the nickname: "Kestrel_u-kestrel" must appear as
            // "Kestrel". It is set before the player is assigned again, so the panel finds it on
            // that assignment.
            _f.Opp.m_pPlayer = new NetPlayer(2, "Kestrel_u-kestrel");
            panel.Player = _f.Opp;
        });
        Assert.Equal("Kestrel", _f.Game.Text(name));

        // A destroyed entity is as empty as none.
        var gone = _f.Game.Run(() => new Engine.Scene.SceneObject("gone").AddBehaviour<FootballPlayer>());
        _f.Game.Run(() => gone.Object.Destroy());
        _f.Game.Frames(1);
        // The reference itself is not null after Destroy, so a plain null test would accept it.
        // The panel has to look at whether the entity is alive, and keeps the player it had.
        _f.Game.Run(() => panel.Player = gone);
        Assert.Same(_f.Opp, _f.Game.Run(() => panel.Player));
    }

    [Fact]
    public void A_hud_panel_bound_while_the_hud_is_hidden_keeps_its_name_when_the_hud_first_shows()
    {
        _f.Game.Run(() =>
        {
            // The order matters: identity and binding come while the HUD has not been shown yet,
            // and the label's first activation afterwards must not reset the name.
            _f.Local.m_pPlayer = new NetPlayer(1, "Robin_u-robin");
            _f.Ui.popupHud!.uiPlayer!.Player = _f.Local;
        });
        _f.Game.Frames(1);
        _f.Game.Run(() => _f.Ui.popupHud!.Show());
        _f.Game.Frames(2);

        Assert.True(_f.Game.Shown(IngameScreen.HUD_PLAYER + "/Name"));
        Assert.Equal("Robin", _f.Game.Text(IngameScreen.HUD_PLAYER + "/Name"));
        Assert.True(_f.Game.Shown(IngameScreen.HUD_PLAYER + "/Score"));
    }

    [Fact]
    public void A_panel_shows_round_wins_as_a_number_and_as_dots_and_ignores_markers_out_of_range()
    {
        var panel = _f.Game.Run(() => _f.Ui.popupHud!.uiPlayer!);
        _f.Game.Run(() => _f.Ui.popupHud!.Show());
        _f.Game.Run(() => panel.Player = _f.Local);
        _f.Game.Frames(1);
        Assert.Equal("0", _f.Game.Text(IngameScreen.HUD_PLAYER + "/Score"));

        _f.Game.Run(() =>
        {
            // Differs from the two round wins on purpose: the "2" below shows that the label
            // follows the win counter and not m_score.
            _f.Local.m_score = 1;
            _f.Local.IncreaseRoundWinCounter();
            _f.Local.IncreaseRoundWinCounter();
        });
        _f.Game.Frames(1);

        Assert.Equal("2", _f.Game.Text(IngameScreen.HUD_PLAYER + "/Score"));
        var dots = _f.Game.Run(() => panel.m_roundInfos.Select(r => r!.m_winTick!.ActiveSelf).ToArray());
        // Two wins light the first two of four markers, filled from the front.
        Assert.Equal([true, true, false, false], dots);
        _f.Game.Run(() =>
        {
            // The first index past the end, then one before the start; both must be ignored
            // without an exception and without changing a dot.
            panel.SetRoundInfo(IngameScreen.ROUND_MARKERS, true);
            panel.SetRoundInfo(-1, true);
        });
        Assert.Equal(dots, _f.Game.Run(() => panel.m_roundInfos.Select(r => r!.m_winTick!.ActiveSelf).ToArray()));
    }
}
