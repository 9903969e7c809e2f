/*
 * Runs two spinners for the same 64 frames and compares their angles: RotateObject adds its speed
 * once per frame, while the search popup's wheel turns with elapsed time, even though the popup is
 * never shown.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Shell;

public sealed class SpinnerTests
{
    [Fact]
    public void RotateObject_turns_per_frame_and_the_search_indicator_per_second_even_while_hidden()
    {
        var host = new HeadlessHost();
        var (rotate, loading) = host.Run(() =>
        {
            var r = new SceneObject("Spin").AddBehaviour<RotateObject>();
            r.m_Speed = 2;
            var obj = new SceneObject("Search");
            var root = new SceneObject("Root", obj);
            var wheel = new SceneObject("Wheel", root).AddBehaviour<Widget>();
            obj.Attach(new PopupSearchingOpponent { m_Loading = wheel });
            return (r, wheel);
        });
        host.RunFrames(64);
        host.Run(() =>
        {
            // 64 frames at speed 2 make 128 degrees; the wheel's 10 degrees follow from the time
            // those frames take.
            Assert.Equal(128f, rotate.Object.LocalRotation, 3);
            Assert.Equal(10f, loading.Object.LocalRotation, 3);
        });
    }
}
