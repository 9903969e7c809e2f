using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Game.Tests.Art;

public sealed class AppIconPainterTests
{
    /// <summary>A point given in the icon's 256-unit layout, read at the picture's size.</summary>
    private static Color At(Picture p, float x, float y) => p.GetPixel((int)(x * p.Width / AppIconPainter.UNITS), (int)(y * p.Height / AppIconPainter.UNITS));

    private static bool Near(Color a, Color b, int tolerance = 24) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && a.A >= 250;

    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void Paints_a_ball_in_a_white_goal_on_a_tile_with_clear_corners_at_any_size(int size)
    {
        var icon = AppIconPainter.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.True(icon.Version > 0, "the painted picture is not marked for upload");

        // Corners outside the rounded tile stay see-through; inside it every pixel is opaque.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
        {
            Assert.Equal(0, icon.GetPixel(x, y).A);
        }

        Assert.Equal(255, At(icon, 128, 20).A);
        Assert.Equal(255, At(icon, 128, 236).A);

        // The ball's white (between two of its patches), the crossbar, night sky above and grass below.
        var ball = AppIconPainter.BALL_CENTRE;
        Assert.True(Near(At(icon, ball.X - 16, ball.Y + 15), PenaltyPalette.BALL), $"ball: {At(icon, ball.X - 16, ball.Y + 15)}");
        Assert.Contains(Enumerable.Range(0, 20), d => Near(At(icon, 128, AppIconPainter.GOAL_TOP - d), PenaltyPalette.POST));
        Assert.True(Near(At(icon, 100, 30), PenaltyPalette.SKY_TOP, 40), $"sky: {At(icon, 100, 30)}");
        var grass = At(icon, 30, 220);
        Assert.True(Near(grass, PenaltyPalette.GRASS_DARK) || Near(grass, PenaltyPalette.GRASS_LIGHT), $"grass: {grass}");
    }
}
