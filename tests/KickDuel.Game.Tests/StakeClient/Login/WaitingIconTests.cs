/*
 * Runs the waiting icon on a headless host one frame at a time and compares its scale and rotation
 * with values worked out by hand.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class WaitingIconTests
{
    [Fact]
    public void Each_showing_grows_the_icon_from_nothing_by_a_quarter_of_the_gap_a_frame_while_it_turns_two_turns_a_second()
    {
        var host = new HeadlessHost("icon");
        var (holder, icon) = host.Run(() =>
        {
            var obj = new SceneObject("Icon") { LocalScale = new Vector3(2, 2, 2) };
            return (obj, obj.AddBehaviour<WGPWaitingIcon>());
        });
        Assert.Equal(new Vector3(2, 2, 2), icon.m_orgScale);
        Assert.Equal(0f, holder.LocalScale.X);

        // The target is 2: 0 + 2/4 = 0.5, then 0.5 + 1.5/4 = 0.875, then 0.875 + 1.125/4 =
        // 1.15625.
        float[] expected = [0.5f, 0.875f, 1.15625f];
        foreach (var scale in expected)
        {
            host.RunFrames(1);
            Assert.Equal(scale, holder.LocalScale.X, 4);
            Assert.Equal(holder.LocalScale.X, holder.LocalScale.Y);
        }

        Assert.Equal(3 * 720f * (float)host.FrameSeconds, holder.LocalRotation, 3);

        // Hiding and showing again must restart the growth from zero, not resume at 1.15625.
        host.Run(() => holder.SetActive(false));
        host.RunFrames(1);
        host.Run(() => holder.SetActive(true));
        Assert.Equal(0f, holder.LocalScale.X);
    }
}
