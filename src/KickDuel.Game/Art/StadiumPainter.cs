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
public static class StadiumPainter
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

    public const int CROWD_LIGHTS = 360;

    /// <summary>Glow of a light that does not twinkle: the middle of the live range 0.35 … 1.</summary>
    private const float MEAN_GLOW = 0.675f;

    private static readonly Color LightBlue = Color.FromHex("#56CCF2");
    private static readonly Color LightGold = Color.FromHex("#F2C94C");
    private static readonly Color LightRed = Color.FromHex("#EB5757");

    /// <summary>
    /// Draws the lights that twinkle as they glow at <paramref name="time"/>, over the still picture:
    /// the lights not behind the goal, darkened by <paramref name="dim"/> as the picture is.
    /// </summary>
    public static void DrawLights(IRenderer r, double time, float dim)
    {
        var s = new Mapper(r.Width, r.Height);
        for (var i = 0; i < CROWD_LIGHTS; i++)
        {
            if (!BehindGoal(i))
            {
                var glow = 0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(((float)time * Speed(i)) + Phase(i)))));
                r.FillRect(s.Rect(X(i), Y(i), Size(i), Size(i)), Tint(i, dim).WithAlpha(glow));
            }
        }
    }

    /// <summary>The lights the goal stands in front of, at their mean glow; snapped to whole pixels, as the window fills a small rectangle.</summary>
    private static void PaintLightsBehindGoal(PictureCanvas r, Mapper s)
    {
        for (var i = 0; i < CROWD_LIGHTS; i++)
        {
            if (BehindGoal(i))
            {
                var px = s.Rect(X(i), Y(i), Size(i), Size(i));
                var x = MathF.Round(px.X);
                var y = MathF.Round(px.Y);
                var w = MathF.Max(1, MathF.Round(px.Right) - x);
                var h = MathF.Max(1, MathF.Round(px.Bottom) - y);
                r.FillRect(new Rect(x, y, w, h), Tint(i, 0).WithAlpha(MEAN_GLOW));
            }
        }
    }

    /// <summary>Black over a light at alpha <paramref name="dim"/> is the light with its colour darkened by the same share.</summary>
    private static Color Tint(int i, float dim)
    {
        var tint = Hash(i, 6) switch
        {
            < 0.15f => LightBlue,
            < 0.28f => LightGold,
            < 0.36f => LightRed,
            _ => Color.White,
        };
        return dim > 0 ? Color.Lerp(tint, Color.Black, dim) : tint;
    }

    /// <summary>Lights whose square meets the goal frame's outline stay under its net in the still picture.</summary>
    private static bool BehindGoal(int i) =>
        X(i) + Size(i) > GOAL_LEFT - GOAL_POST && X(i) < GOAL_RIGHT + GOAL_POST && Y(i) + Size(i) > GOAL_BAR - GOAL_POST;

    private static float X(int i) => Hash(i, 1) * WIDTH;

    private static float Y(int i) => CROWD_TOP + 10 + (Hash(i, 2) * (HORIZON - CROWD_TOP - 34));

    private static float Size(int i) => Hash(i, 3) < 0.7f ? 1f : 2f;

    private static float Phase(int i) => Hash(i, 4) * MathF.Tau;

    private static float Speed(int i) => 0.6f + (Hash(i, 5) * 2.2f);

    /// <summary>A stable value in [0, 1) for light <paramref name="i"/> and a channel.</summary>
    private static float Hash(int i, int channel)
    {
        var h = (uint)((i * 374761393) + (channel * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public const float GOAL_LINE = 338f;
    public const int STRIPES = 11;
    public const float GOAL_LEFT = 430f;
    public const float GOAL_RIGHT = 850f;
    public const float GOAL_BAR = 196f;
    public const float GOAL_POST = 10f;

    private static void DrawPitch(PictureCanvas r, Mapper s)
    {
        // Stripes get taller towards the viewer: y = horizon + depth^1.7 of the pitch's height.
        var top = HORIZON;
        for (var i = 0; i < STRIPES; i++)
        {
            var bottom = HORIZON + ((HEIGHT - HORIZON) * MathF.Pow((i + 1) / (float)STRIPES, 1.7f));
            r.FillRect(s.Rect(0, top, WIDTH, bottom - top + 1), i % 2 == 0 ? PenaltyPalette.GRASS_DARK : PenaltyPalette.GRASS_LIGHT);
            top = bottom;
        }

        // Soft floodlight pools on the grass.
        r.FillEllipse(s.Point(640, 470), s.Len(520), s.Len(150), Color.White.WithAlpha(0.04f));

        var lineW = s.Len(3);
        r.Line(s.Point(0, GOAL_LINE), s.Point(WIDTH, GOAL_LINE), lineW, PenaltyPalette.LINE);
        // Penalty area and goal area as trapezoids that widen towards the viewer.
        Trapezoid(r, s, 300, 980, GOAL_LINE, 150, 520, lineW);
        Trapezoid(r, s, 470, 810, GOAL_LINE, 70, 400, lineW);
        r.FillEllipse(s.Point(640, 528), s.Len(7), s.Len(4), PenaltyPalette.LINE);
        // Arc of the penalty area.
        Vector2? last = null;
        for (var a = 20; a <= 160; a += 10)
        {
            var rad = a * (MathF.PI / 180f);
            var p = s.Point(640 + (170 * MathF.Cos(rad)), 520 + (70 * MathF.Sin(rad)));
            if (last is { } l)
            {
                r.Line(l, p, lineW, PenaltyPalette.LINE);
            }

            last = p;
        }
    }

    private static void Trapezoid(PictureCanvas r, Mapper s, float left, float right, float y0, float spread, float y1, float w)
    {
        var a = s.Point(left, y0);
        var b = s.Point(left - spread, y1);
        var c = s.Point(right + spread, y1);
        var d = s.Point(right, y0);
        r.Line(a, b, w, PenaltyPalette.LINE);
        r.Line(b, c, w, PenaltyPalette.LINE);
        r.Line(c, d, w, PenaltyPalette.LINE);
    }

    private static void DrawGoal(PictureCanvas r, Mapper s)
    {
        const float left = GOAL_LEFT, right = GOAL_RIGHT, bar = GOAL_BAR, depth = 26f;
        // Back of the net: a smaller frame behind the posts, darker mesh.
        var backTop = bar - 8;
        var back = s.Rect(left + depth, backTop, right - left - (2 * depth), GOAL_LINE - depth / 2 - backTop);
        r.FillRect(back, Color.FromHex("#0E2238", 0.35f));
        Mesh(r, s, left + depth, backTop, right - depth, GOAL_LINE - (depth / 2), PenaltyPalette.NET.Faded(0.7f));
        Mesh(r, s, left, bar, right, GOAL_LINE, PenaltyPalette.NET);
        r.Line(s.Point(left, GOAL_LINE), s.Point(left + depth, GOAL_LINE - (depth / 2)), s.Len(2), PenaltyPalette.NET);
        r.Line(s.Point(right, GOAL_LINE), s.Point(right - depth, GOAL_LINE - (depth / 2)), s.Len(2), PenaltyPalette.NET);

        // Posts and crossbar with a 2-unit darker right edge for depth.
        const float post = GOAL_POST;
        r.FillRect(s.Rect(left - post, bar - post, right - left + (2 * post), post), PenaltyPalette.POST);
        r.FillRect(s.Rect(left - post, bar - 2, right - left + (2 * post), 2), PenaltyPalette.POST_SHADE);
        foreach (var x in (ReadOnlySpan<float>)[left - post, right])
        {
            r.FillRect(s.Rect(x, bar - post, post, GOAL_LINE - bar + post), PenaltyPalette.POST);
            r.FillRect(s.Rect(x + post - 2, bar, 2, GOAL_LINE - bar), PenaltyPalette.POST_SHADE);
        }

        r.FillEllipse(s.Point(640, GOAL_LINE + 4), s.Len(240), s.Len(6), Color.Black.WithAlpha(0.18f));
    }

    private static void Mesh(PictureCanvas r, Mapper s, float x0, float y0, float x1, float y1, Color c) =>
        NetMesh.Paint(r, s.Point, x0, y0, x1, y1, 14f, s.Len(1), c);
}
