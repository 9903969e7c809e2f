/*
 * Paints the lower half of the stadium's still picture: first the grass with its markings, then
 * the goal standing on it. Coordinates are layout units that the mapper turns into pixels just
 * before each call, and later shapes cover earlier ones. The goal rises above the horizon, so it
 * has to follow both the crowd band and the pitch. The frame constants also decide which crowd
 * lights are painted under the net instead of drawn live.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

public static partial class StadiumPainter
{
    public const float GOAL_LINE = 338f;
    public const int STRIPES = 11;
    /// <summary>
    /// The left and right values are the inner faces of the posts, and the bar value is the
    /// crossbar's underside; the frame's thickness is added outwards, giving 420 to 860 across.
    /// </summary>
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
            // Each edge is worked out from the horizon, so errors do not add up. The first stripe
            // ends near 318.9, about 7 units tall, while the last is about 61 and ends exactly at
            // 720.
            var bottom = HORIZON + ((HEIGHT - HORIZON) * MathF.Pow((i + 1) / (float)STRIPES, 1.7f));
            // The extra unit of height runs under the next stripe, which is painted over it, so
            // fractional pixel edges leave no gap.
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
        // Since y grows downwards, 20 to 160 degrees bulges towards the viewer: y runs from about
        // 544 to 590 at the middle, below the area's edge at 520.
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

    /// <summary>
    /// Three sides suffice because the goal line already closes the top.
    /// </summary>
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
            // Filling the posts after the crossbar covers the ends of its shade strip, so the
            // corners stay plain.
            r.FillRect(s.Rect(x, bar - post, post, GOAL_LINE - bar + post), PenaltyPalette.POST);
            r.FillRect(s.Rect(x + post - 2, bar, 2, GOAL_LINE - bar), PenaltyPalette.POST_SHADE);
        }

        r.FillEllipse(s.Point(640, GOAL_LINE + 4), s.Len(240), s.Len(6), Color.Black.WithAlpha(0.18f));
    }

    private static void Mesh(PictureCanvas r, Mapper s, float x0, float y0, float x1, float y1, Color c) =>
        NetMesh.Paint(r, s.Point, x0, y0, x1, y1, 14f, s.Len(1), c);
}
