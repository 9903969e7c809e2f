using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The night stadium behind every screen: gradient sky, floodlights, a crowd band of twinkling lights,
/// a striped pitch in perspective and a white goal with its net. Laid out in units of the 1280 × 720
/// canvas. Everything that stands still is painted into a picture at the window's pixel size; the
/// crowd's lights are drawn live over it. The lights are placed by a fixed hash so the picture is the
/// same on every run.
/// </summary>
public static partial class StadiumPainter
{
    public const float WIDTH = 1280f;
    public const float HEIGHT = 720f;
    public const float CROWD_TOP = 150f;
    public const float HORIZON = 312f;

    /// <summary>
    /// Paints everything but the twinkling lights over the whole canvas, with <paramref name="dim"/>
    /// (0 … 1) of black over it. The lights behind the goal are painted here at their mean glow, under the net.
    /// </summary>
    public static void PaintStill(PictureCanvas r, float dim)
    {
        // A picture painted again (a new dim) must not show its old pixels through the sky's partly covered last row.
        r.Clear(Color.Clear);
        var s = new Mapper(r.Width, r.Height);
        r.FillRectGradient(s.Rect(0, 0, WIDTH, HORIZON), PenaltyPalette.SKY_TOP, PenaltyPalette.SKY_HORIZON);
        DrawFloodlights(r, s);
        DrawCrowd(r, s);
        DrawPitch(r, s);
        DrawGoal(r, s);
        if (dim > 0)
        {
            r.FillRect(new Rect(0, 0, r.Width, r.Height), Color.Black.WithAlpha(dim));
        }
    }

    private static void DrawFloodlights(PictureCanvas r, Mapper s)
    {
        foreach (var x in (ReadOnlySpan<float>)[120f, 440f, 840f, 1160f])
        {
            var c = s.Point(x, 118);
            r.FillCircle(c, s.Len(70), Color.White.WithAlpha(0.05f));
            r.FillCircle(c, s.Len(38), Color.White.WithAlpha(0.08f));
            r.FillRoundedRect(s.Rect(x - 34, 106, 68, 24), s.Len(6), Color.FromHex("#2B3E57"));
            for (var i = 0; i < 4; i++)
            {
                r.FillCircle(s.Point(x - 24 + (i * 16), 118), s.Len(5.5f), Color.FromHex("#FFF6D8"));
            }

            r.Line(s.Point(x, 130), s.Point(x, CROWD_TOP + 6), s.Len(3), Color.FromHex("#22344C"));
        }
    }

    private static void DrawCrowd(PictureCanvas r, Mapper s)
    {
        r.FillRect(s.Rect(0, CROWD_TOP, WIDTH, HORIZON - CROWD_TOP), PenaltyPalette.CROWD);
        r.FillRect(s.Rect(0, CROWD_TOP, WIDTH, 6), Color.FromHex("#1B3350"));
        r.FillRect(s.Rect(0, HORIZON - 18, WIDTH, 18), Color.FromHex("#0A1828"));
        PaintLightsBehindGoal(r, s);
    }

    /// <summary>Maps layout units to a picture's pixels.</summary>
    private readonly struct Mapper(int width, int height)
    {
        private readonly float _sx = width / WIDTH;
        private readonly float _sy = height / HEIGHT;

        public Vector2 Point(float x, float y) => new(x * _sx, y * _sy);

        public Rect Rect(float x, float y, float w, float h) => new(x * _sx, y * _sy, w * _sx, h * _sy);

        public float Len(float v) => v * MathF.Min(_sx, _sy);
    }
}
