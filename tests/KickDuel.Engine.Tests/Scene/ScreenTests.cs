/*
 * Covers switching screens and the placing of objects under parents. A screen is a builder
 * registered by name; Load asks for it, and the next frame removes the old objects and runs the
 * builder. Objects marked with KeepAcrossScreens outlive the switch, and an unknown name changes
 * nothing.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests.Scene;

public sealed class ScreenTests
{
    [Fact]
    public void Loading_a_screen_destroys_the_old_objects_first_and_keeps_survivors()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Run(() =>
        {
            var screens = host.Device.Screens;
            screens.Register("one", () =>
            {
                Probe.On(new SceneObject("old"), "old", journal);
                var keeper = new SceneObject("keeper");
                Probe.On(keeper, "keeper", journal);
                keeper.KeepAcrossScreens();
            });
            screens.Register("two", () => Probe.On(new SceneObject("new"), "new", journal));
            screens.Load("one");
        });
        host.RunFrames(1);
        host.Run(() => host.Device.Screens.Load("two"));
        // The switch has only been requested, so the old screen is still current until a frame
        // runs.
        Assert.Equal("one", host.Device.Screens.Current);
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal("two", host.Device.Screens.Current);
        Assert.True(journal.IndexOf("old:destroyed") < journal.IndexOf("new:created"));
        Assert.DoesNotContain("keeper:destroyed", journal);
        Assert.NotNull(host.Device.World.FindObject("keeper"));
        Assert.Null(host.Device.World.FindObject("old"));
    }

    [Fact]
    public void An_unknown_screen_is_refused_and_the_current_one_stays()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            host.Device.Screens.Register("one", () => _ = new SceneObject("x"));
            host.Device.Screens.Load("one");
        });
        host.RunFrames(1);
        host.Run(() => host.Device.Screens.Load("nope"));
        host.RunFrames(1);
        Assert.Equal("one", host.Device.Screens.Current);
        // The count stays at the one successful load; the refused name does not add to it.
        Assert.Equal(1, host.Device.Screens.LoadCount);
    }

    [Fact]
    public void World_positions_compose_through_parents()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var parent = new SceneObject("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1), LocalRotation = 90 };
            var child = new SceneObject("c", parent) { LocalPosition = new Vector3(1, 0, 0) };
            // Scale, then rotation in degrees, then offset: (1,0,0) doubled is (2,0,0), turned by
            // 90 it is (0,2,0), and adding (10,0,0) gives (10,2,0).
            AssertNear(new Vector3(10, 2, 0), child.Position);
            // Setting the world position works backwards: (10,4,0) less the parent's (10,0,0) is
            // (0,4,0), turned back it is (4,0,0), and halved (2,0,0).
            child.Position = new Vector3(10, 4, 0);
            AssertNear(new Vector3(2, 0, 0), child.LocalPosition);
        });

        // Compares with a tolerance, because rotating floats leaves small rounding errors.
        static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4, $"{actual} != {expected}");
    }
}
