/*
 * Calls StadiumPictures.Draw with chosen times on a recording renderer and checks when the still
 * picture is repainted, what colours it holds and how the crowd lights above it behave. BeginFrame
 * drops the calls recorded before, so a query such as OfKind speaks for the latest frame. Time is
 * whatever the test passes in, which lets a resize settle without waiting.
 */
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Testing;
using KickDuel.Game.Art;

namespace KickDuel.Game.Tests.Screens;

public sealed class StadiumPicturesTests
{
    /// <summary>
    /// A power of two, so adding it up is exact in binary: 64 frames make precisely 1.
    /// </summary>
    private const double FRAME = 1.0 / 64;

    [Fact]
    public void The_still_picture_is_painted_once_and_again_only_for_a_settled_resize_or_a_new_dim()
    {
        var stadium = new StadiumPictures();
        var r = new RecordingRenderer(1280, 720);
        var t = 0.0;
        void Frame()
        {
            r.BeginFrame(Color.Black);
            stadium.Draw(r, t, 0);
            t += FRAME;
        }

        for (var i = 0; i < 30; i++)
        {
            Frame();
        }

        var first = stadium.Still!;
        // Thirty frames were drawn and Version is still 1: it rises with each painting of the
        // picture, not with each drawing.
        Assert.Equal((1280, 720, 1), (first.Width, first.Height, first.Version));
        Assert.Same(first, r.OfKind("picture").Single().Picture);
        Assert.Equal(new Rect(0, 0, 1280, 720), r.OfKind("picture").Single().Dest);

        // A window being dragged: sizes that do not hold are covered by the old picture, stretched.
        foreach (var (w, h) in new[] { (1000, 600), (1100, 640), (1366, 768) })
        {
            (r.Width, r.Height) = (w, h);
            // Each size lasts a single frame of 1/64 s, too short to settle, so the picture object
            // stays and just its destination rectangle changes.
            Frame();
            Assert.Same(first, stadium.Still);
            Assert.Equal(new Rect(0, 0, w, h), r.OfKind("picture").Single().Dest);
        }

        // The last size, 1366 x 768, now holds from about 0.52 s to 1 s, long enough to be painted
        // for.
        while (t < 1)
        {
            Frame();
        }

        var resized = stadium.Still!;
        // A new size brings a new picture object with its own Version of 1, and the old one is
        // left as it was.
        Assert.Equal((1366, 768, 1), (resized.Width, resized.Height, resized.Version));
        Assert.Equal(1, first.Version);

        // A new dim paints the same picture again, once.
        r.BeginFrame(Color.Black);
        stadium.Draw(r, t, 0.25f);
        // The second draw with the same dim must not paint again, so the version ends at 2 and not
        // 3. The size has not changed, so the picture object is reused.
        stadium.Draw(r, t + FRAME, 0.25f);
        Assert.Same(resized, stadium.Still);
        Assert.Equal(2, resized.Version);

        // Painted over, it is the same as painted fresh: nothing of the undimmed picture shows through.
        var fresh = new StadiumPictures();
        fresh.Draw(r, 0, 0.25f);
        Assert.True(fresh.Still!.Rgba.AsSpan().SequenceEqual(resized.Rgba), "the repainted picture differs from a fresh one");
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(800, 450, 0.25f)]
    public void The_still_picture_shows_sky_crowd_pitch_and_posts_under_the_dim(int width, int height, float dim)
    {
        var stadium = new StadiumPictures();
        stadium.Draw(new RecordingRenderer(width, height), 0, dim);
        var still = stadium.Still!;
        var sx = width / StadiumPainter.WIDTH;
        var sy = height / StadiumPainter.HEIGHT;
        // Takes a point in the painter's design coordinates and scales it to the picture, so the
        // same spots can be checked at each window size.
        Color At(float x, float y) => still.GetPixel((int)(x * sx), (int)(y * sy));
        // The dim blends towards black: at 0.25 a channel of 31 is expected at about 23.
        Color Dimmed(string hex) => Color.Lerp(Color.FromHex(hex), Color.Black, dim);

        AssertNear(Dimmed("#0B1A2E"), At(640, 0));
        AssertNear(Dimmed("#0A1828"), At(20, StadiumPainter.HORIZON - 6));
        AssertNear(Dimmed("#1F6B35"), At(4, StadiumPainter.HEIGHT - 4));
        AssertNear(Dimmed("#F4F7F5"), At(StadiumPainter.GOAL_LEFT - 6, 260));
        for (var y = 0; y < still.Height; y += 7)
        {
            Assert.Equal(255, still.GetPixel(still.Width / 3, y).A);
        }
    }

    [Fact]
    public void Crowd_lights_twinkle_live_within_their_glow_and_none_over_the_goal()
    {
        var stadium = new StadiumPictures();
        var r = new RecordingRenderer(1280, 720);
        // Lights keep their place, so the position serves as the key; the value gathers the lowest
        // and highest alpha seen over the four seconds.
        var seen = new Dictionary<(float, float), (byte Min, byte Max)>();
        for (var t = 0.0; t < 4; t += 0.1)
        {
            r.BeginFrame(Color.Black);
            stadium.Draw(r, t, 0);
            foreach (var light in r.OfKind("rect"))
            {
                var (rect, c) = (light.Dest, light.Color);
                Assert.InRange(rect.Y, StadiumPainter.CROWD_TOP, StadiumPainter.HORIZON);
                // Y grows downwards. A light covers the goal only if it reaches past the outer
                // edge of the left post, starts before that of the right post and ends below the
                // top of the bar, all three together.
                Assert.False(
                    rect.Right > StadiumPainter.GOAL_LEFT - StadiumPainter.GOAL_POST && rect.X < StadiumPainter.GOAL_RIGHT + StadiumPainter.GOAL_POST && rect.Bottom > StadiumPainter.GOAL_BAR - StadiumPainter.GOAL_POST,
                    $"light at {rect} is drawn over the goal");
                Assert.InRange(c.A, 89, 255);
                var key = (rect.X, rect.Y);
                seen[key] = seen.TryGetValue(key, out var m) ? (Math.Min(m.Min, c.A), Math.Max(m.Max, c.A)) : (c.A, c.A);
            }
        }

        // Most of the crowd is in front of the stands, not behind the goal, and every light swings.
        Assert.InRange(seen.Count, StadiumPainter.CROWD_LIGHTS / 2, StadiumPainter.CROWD_LIGHTS);
        Assert.All(seen.Values, m => Assert.True(m.Max - m.Min > 40, $"a light only moved {m.Min} … {m.Max}"));
        Assert.Single(r.OfKind("picture"));
        Assert.All(r.Calls, c => Assert.Contains(c.Kind, new[] { "rect", "picture" }));
    }

    /// <summary>
    /// Allows three steps of difference per colour channel for rounding and blending; alpha is not
    /// compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"expected about {expected}, got {actual}");
    }
}
