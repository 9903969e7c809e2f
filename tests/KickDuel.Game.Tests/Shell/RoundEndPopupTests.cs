/*
 * Checks the round-end popup's automatic ready signal by counting calls of the listener that the
 * constructor registers. Two tests show or hide the popup, step the headless game forward and
 * compare _sent with the number expected; the last one watches the popup close the waiting-result
 * popup.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Screens;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The round-end popup confirms readiness on its own after its countdown, once per showing.</summary>
public sealed class RoundEndPopupTests
{
    private readonly MatchShellFixture _f = new();
    private int _sent;

    public RoundEndPopupTests() => _f.Game.Run(() => _f.Ui.popupRoundEnd!.ReadyListener(() => _sent++));

    [Fact]
    public void It_sends_readiness_about_3_3_s_after_it_shows_once_per_showing_and_never_shows_its_button()
    {
        for (var showing = 1; showing <= 2; showing++)
        {
            _f.Game.Run(() => _f.Ui.popupRoundEnd!.Show());
            var frames = 0;
            // Stops at the frame that raises _sent to this showing's number. The cap of 400 frames
            // ends the loop if the signal never comes.
            while (_sent < showing && frames < 400)
            {
                _f.Game.Frames(1);
                frames++;
                Assert.False(_f.Game.Run(() => _f.Ui.popupRoundEnd!.m_BtnReady?.Object.ActiveSelf ?? false));
            }

            Assert.InRange(frames * HeadlessHost.DefaultFrame, 3.25, 3.45);
            Assert.True(_f.Game.Shown(IngameScreen.ROUND_END_WAITING));
            // Five more seconds without hiding the popup: a countdown that started over would push
            // _sent past the showing number.
            _f.Game.Seconds(5);
            Assert.Equal(showing, _sent);
        }
    }

    [Fact]
    public void Hiding_it_before_the_countdown_ends_sends_nothing()
    {
        _f.Game.Run(() => _f.Ui.popupRoundEnd!.Show());
        _f.Game.Seconds(1.5);
        _f.Game.Run(() => _f.Ui.popupRoundEnd!.Hide());
        // Longer than the whole countdown, so a timer that outlived Hide would have fired by now.
        _f.Game.Seconds(5);
        Assert.Equal(0, _sent);
    }

    [Fact]
    public void It_hides_the_waiting_popup_only_while_it_shows()
    {
        _f.Game.Run(() => _f.Ui.popupWaitingResult!.Show());
        _f.Game.Seconds(0.5);
        Assert.True(_f.Game.Run(() => _f.Ui.popupWaitingResult!.IsShowing));

        _f.Game.Run(() => _f.Ui.popupRoundEnd!.Show());
        _f.Game.Frames(1);
        Assert.False(_f.Game.Run(() => _f.Ui.popupWaitingResult!.IsShowing));
    }
}
