using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Screens;

/// <summary>
/// The night stadium behind every screen: gradient sky, floodlights, a crowd band of twinkling lights,
/// a striped pitch in perspective and a white goal with its net. Drawn in layout units of the
/// 1280 × 720 canvas, scaled to the target; the crowd's lights are placed by a fixed hash so the
/// picture is the same on every run.
/// </summary>
public static partial class StadiumPainter
{
    public const float WIDTH = 1280f;
    public const float HEIGHT = 720f;
    public const float CROWD_TOP = 150f;
    public const float HORIZON = 312f;
    public const int CROWD_LIGHTS = 360;

    private static readonly Color SkyTop = Color.FromHex("#0B1A2E");
    private static readonly Color SkyHorizon = Color.FromHex("#183556");
    private static readonly Color Crowd = Color.FromHex("#0E2238");
    private static readonly Color GrassDark = Color.FromHex("#1F6B35");
    private static readonly Color GrassLight = Color.FromHex("#2A8443");
    private static readonly Color Line = Color.FromHex("#F4F7F5", 0.85f);
    private static readonly Color Post = Color.FromHex("#F4F7F5");
    private static readonly Color PostShade = Color.FromHex("#AEB8BF");
    private static readonly Color Net = Color.FromHex("#DCE6EE", 0.4f);

    /// <summary>Draws the whole backdrop into <paramref name="area"/> (window pixels); <paramref name="time"/> drives the twinkle.</summary>
    public static void Draw(IRenderer r, Rect area, double time, float dim = 0f)
    {
        var s = new Mapper(area);
        r.FillRectGradient(s.Rect(0, 0, WIDTH, HORIZON), SkyTop, SkyHorizon);
        DrawFloodlights(r, s);
        DrawCrowd(r, s, time);
        DrawPitch(r, s);
        DrawGoal(r, s);
        if (dim > 0)
        {
            r.FillRect(area, Color.Black.WithAlpha(dim));
        }
    }

    private static void DrawFloodlights(IRenderer r, Mapper s)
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

    private static void DrawCrowd(IRenderer r, Mapper s, double time)
    {
        r.FillRect(s.Rect(0, CROWD_TOP, WIDTH, HORIZON - CROWD_TOP), Crowd);
        r.FillRect(s.Rect(0, CROWD_TOP, WIDTH, 6), Color.FromHex("#1B3350"));
        r.FillRect(s.Rect(0, HORIZON - 18, WIDTH, 18), Color.FromHex("#0A1828"));
        for (var i = 0; i < CROWD_LIGHTS; i++)
        {
            var x = Hash(i, 1) * WIDTH;
            var y = CROWD_TOP + 10 + (Hash(i, 2) * (HORIZON - CROWD_TOP - 34));
            var size = Hash(i, 3) < 0.7f ? 1f : 2f;
            var phase = Hash(i, 4) * MathF.Tau;
            var speed = 0.6f + (Hash(i, 5) * 2.2f);
            var glow = 0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(((float)time * speed) + phase))));
            var tint = Hash(i, 6) switch
            {
                < 0.15f => Color.FromHex("#56CCF2"),
                < 0.28f => Color.FromHex("#F2C94C"),
                < 0.36f => Color.FromHex("#EB5757"),
                _ => Color.White,
            };
            r.FillRect(s.Rect(x, y, size, size), tint.WithAlpha(glow));
        }
    }

    /// <summary>A stable value in [0, 1) for light <paramref name="i"/> and a channel.</summary>
    private static float Hash(int i, int channel)
    {
        var h = (uint)((i * 374761393) + (channel * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Maps layout units to the target area's pixels.</summary>
    private readonly struct Mapper(Rect area)
    {
        private readonly float _sx = area.Width / WIDTH;
        private readonly float _sy = area.Height / HEIGHT;

        public Vector2 Point(float x, float y) => new(area.X + (x * _sx), area.Y + (y * _sy));

        public Rect Rect(float x, float y, float w, float h) => new(area.X + (x * _sx), area.Y + (y * _sy), w * _sx, h * _sy);

        public float Len(float v) => v * MathF.Min(_sx, _sy);
    }
}
