/*
 * Checks the notice bar frame by frame on a headless host: how it fades in, holds, rises, fades
 * out and hides. The constructor builds a small notice by hand; the tests call ShowText, run a
 * counted number of frames and read alpha and position. Frame counts are exact, since one frame
 * more or less changes the expected values.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.Shell;

public sealed class NoticeBarTests
{
    private readonly HeadlessHost _host = new();
    private readonly MGInformUI _notice;
    private readonly AlphaGroup _group;

    public NoticeBarTests()
    {
        (_notice, _group) = _host.Run(() =>
        {
            var obj = new SceneObject("Notice");
            var group = obj.AddBehaviour<AlphaGroup>();
            var bar = new SceneObject("Bar", obj).AddBehaviour<Widget>();
            // The start height 7 is none of the expected heights, so y must be set outright, even
            // when the bar does not move, while x and z keep 30 and 2.
            bar.Object.LocalPosition = new Vector3(30, 7, 2);
            var text = new SceneObject("Text", bar.Object).AddBehaviour<Label>();
            var notice = new MGInformUI { m_bar = bar, m_text = text };
            obj.Attach(notice);
            return (notice, group);
        });
    }

    // Frames of 1/64 s: the state timer t grows by 1/32 a frame; a row is (frame after ShowText, alpha, bar y).
    [Theory]
    [InlineData(1.5f, false, 0, 0f, 0f)]
    [InlineData(1.5f, false, 4, 0.25f, 2.5f)]
    [InlineData(1.5f, false, 16, 1f, 10f)]
    [InlineData(1.5f, false, 48, 1f, 30f)]      // held until S / 2 = 0.75 s
    [InlineData(1.5f, false, 56, 0.75f, 35f)]
    [InlineData(1.5f, false, 80, 0f, 50f)]      // 1.25 s: risen 50 units, alpha 0
    [InlineData(3f, true, 32, 1f, 0f)]          // the stake notice stays in place
    [InlineData(3f, true, 112, 0.5f, 0f)]
    [InlineData(0f, false, 1, 0.96875f, 0.625f)] // S = 0: nearly full on the second frame
    public void Fade_law(float hold, bool dontMove, int frame, float alpha, float y)
    {
        _host.Run(() => _notice.ShowText("hello", hold, dontMove));
        // The first frame after ShowText is frame 0 with t = 0, hence the extra one. Alpha is 2t
        // up to 1, then 1 - (t - S) once t passes S: for S = 1.5, frame 56 has t = 1.75, alpha
        // 0.75 and y = 20t = 35.
        _host.RunFrames(frame + 1);
        _host.Run(() =>
        {
            Assert.True(_notice.Object.ActiveSelf);
            Assert.Equal(alpha, _group.Alpha, 4);
            Assert.Equal(new Vector3(30, y, 2), _notice.m_bar!.Object.LocalPosition);
        });
    }

    [Theory]
    [InlineData(1.5f, 81)] // gone after (S + 1) / 2 = 1.25 s
    [InlineData(3f, 129)]  // 2 s
    [InlineData(0f, 33)]   // 0.5 s
    public void The_notice_hides_on_the_first_frame_its_alpha_would_fall_below_zero(float hold, int hideFrame)
    {
        _host.Run(() => _notice.ShowText("x", hold, false));
        // With S = 1.5, 81 frames end on frame 80, where t = 2.5 and alpha is exactly 0, so the
        // notice is still active.
        _host.RunFrames(hideFrame);
        Assert.True(_host.Run(() => _notice.Object.ActiveSelf));
        _host.RunFrames(1);
        Assert.False(_host.Run(() => _notice.Object.ActiveSelf));
        Assert.Equal(0f, _host.Run(() => _group.Alpha));
    }

    [Fact]
    public void A_new_notice_during_a_fade_out_starts_over_and_a_second_bar_removes_itself()
    {
        _host.Run(() => _notice.ShowText("first", 1.5f, false));
        // The last frame run is 59, where t is about 1.84 and the fade that began at 1.5 is under
        // way.
        _host.RunFrames(60);
        _host.Run(() => _notice.ShowText("second", 1.5f, false));
        _host.RunFrames(1);
        _host.Run(() =>
        {
            Assert.Equal(0f, _group.Alpha);
            Assert.Equal(0f, _notice.m_bar!.Object.LocalPosition.Y);
            Assert.Equal("second", _notice.m_text!.Text);

            var copy = new SceneObject("Copy").AddBehaviour<MGInformUI>();
            Assert.False(copy.Object.IsAlive);
            Assert.Same(_notice, MGInformUI.I);
            Assert.True(_notice.Object.SurvivesScreenChange);
        });
    }
}
