/*
 * Checks the camera's mapping between world units and window pixels, and how a device picks its
 * main camera. The cameras are made inside a host's Run, because the main camera is looked up on
 * the device that is current there. The mapping tests need no frames, since the window size is
 * passed with each call.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests.Graphics;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 800)]
    public void World_and_screen_map_both_ways_for_any_window(int width, int height)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var camera = new SceneObject("camera") { LocalPosition = new Vector3(2, -1, -10) }.AddBehaviour<Camera2D>();
            // The view is 8 units tall, so a 1280 x 720 window has 90 px per unit and shows 4 *
            // 1280 / 720, about 7.11 units, to each side. The 600 x 800 window shows 3.
            camera.HalfHeight = 4;

            // The centre of the view is the window's centre; the top edge is HalfHeight above it; y points down on screen.
            AssertNear(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(new Vector2(2, -1), width, height));
            AssertNear(new Vector2(width / 2f, 0), camera.WorldToScreen(new Vector2(2, 3), width, height));
            AssertNear(new Vector2(width, height / 2f), camera.WorldToScreen(new Vector2(2 + (4f * width / height), -1), width, height));

            foreach (var p in new[] { new Vector2(0, 0), new Vector2(-3.5f, 2.25f), new Vector2(7, -6) })
            {
                var screen = camera.WorldToScreen(p, width, height);
                var back = camera.ScreenToWorld(screen, width, height);
                AssertNear(p, new Vector2(back.X, back.Y));
                // A screen point has no depth, so the result carries the camera's own z of -10.
                Assert.Equal(-10, back.Z);
            }

            // The matrix must give the same pixels as the point method, or things drawn through it
            // would drift from things placed by point.
            var matrix = camera.WorldToScreenMatrix(width, height);
            AssertNear(camera.WorldToScreen(new Vector2(1.5f, 0.5f), width, height), Vector2.Transform(new Vector2(1.5f, 0.5f), matrix));
        });
    }

    [Fact]
    public void Main_is_the_set_camera_while_it_lives_else_the_first_active_one_per_device()
    {
        var a = new HeadlessHost("a");
        var b = new HeadlessHost("b");
        a.Run(() =>
        {
            var first = new SceneObject("first").AddBehaviour<Camera2D>();
            var second = new SceneObject("second").AddBehaviour<Camera2D>();
            Assert.Same(first, Camera2D.Main);

            Camera2D.Main = second;
            Assert.Same(second, Camera2D.Main);

            // Deactivating the chosen camera only suspends the choice: Main falls back to the
            // first active one and returns to second once it is active again.
            second.Object.SetActive(false);
            Assert.Same(first, Camera2D.Main);
            second.Object.SetActive(true);
            Assert.Same(second, Camera2D.Main);

            // Main must stop returning a destroyed camera at once, before any frame has run.
            second.Object.Destroy();
            Assert.Same(first, Camera2D.Main);
        });
        a.RunFrames(1);
        // Device a still has a live camera here, so null shows that the lookup does not cross
        // devices.
        b.Run(() => Assert.Null(Camera2D.Main));
    }

    [Fact]
    public void A_half_height_that_is_not_positive_is_refused()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var camera = new SceneObject("camera").AddBehaviour<Camera2D>();
            Assert.Throws<ArgumentOutOfRangeException>(() => camera.HalfHeight = 0);
            // NaN fails every ordered comparison, so a plain "value <= 0" test would let it
            // through.
            Assert.Throws<ArgumentOutOfRangeException>(() => camera.HalfHeight = float.NaN);
            // A refused value leaves the earlier one, here the default of 5, in place.
            Assert.Equal(5, camera.HalfHeight);
        });
    }

    /// <summary>
    /// Compares by distance, because the pixel mapping rounds in float. Also used by the world
    /// drawing tests.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
