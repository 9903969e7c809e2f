/*
 * Paints the two still pictures of the kick view: the backdrop with stadium and pitch, and the
 * goal as a layer of its own on a cleared canvas. Both methods work back to front, so the order of
 * the calls decides what covers what. Sizes are world units that the mapper turns into canvas
 * points, boxes and lengths. The backdrop takes PenaltyLayout's heights as they stand, while the
 * goal measures from KICK_GOAL_CENTER, so each needs a mapper whose box matches.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using static KickDuel.Game.Art.PenaltyLayout;

namespace KickDuel.Game.Art;

public static partial class PenaltyPainter
{
    /// <summary>The kick view behind the goal: stadium, boards and the pitch from the penalty spot.</summary>
    public static void PaintKickBackdrop(PictureCanvas c, PaintMapper m)
    {
        c.Clear(Color.Clear);
        // The crowd starts at the height where the boards end (horizon + 0.3), so the two bands
        // meet without a gap; change both values together.
        PaintStadium(c, m, KICK_HORIZON + 0.3f, 3.75f, 4.45f, 0.8f);
        PaintBoards(c, m, KICK_HORIZON, KICK_HORIZON + 0.3f, 1.9f);

        // Stripes get taller towards the viewer.
        const int stripes = 12;
        var top = KICK_HORIZON;
        var depth = KICK_HORIZON - m.Bottom;
        for (var i = 0; i < stripes; i++)
        {
            // The power 1.6 squeezes the far stripes: the first takes about 2% of the depth, the
            // twelfth about 13%. At i = 11 the fraction is 1, so the last stripe ends exactly at
            // the picture's bottom.
            var bottom = KICK_HORIZON - (depth * MathF.Pow((i + 1) / (float)stripes, 1.6f));
            // Reaches 0.02 below its edge so that no seam shows; the next stripe paints over the
            // excess.
            c.FillRect(m.Box(m.Left, bottom - 0.02f, m.Right, top), i % 2 == 0 ? PenaltyPalette.GRASS_DARK : PenaltyPalette.GRASS_LIGHT);
            top = bottom;
        }

        c.FillEllipse(m.Point(0, -2.4f), m.Len(10f), m.Len(2.8f), Color.White.WithAlpha(0.04f));
        c.FillEllipse(m.Point(0, KICK_GOAL_LINE), m.Len(6.5f), m.Len(0.5f), Color.White.WithAlpha(0.03f));

        var line = PenaltyPalette.LINE;
        Line(c, m, new Vector2(m.Left, KICK_GOAL_LINE), new Vector2(m.Right, KICK_GOAL_LINE), 0.055f, line);
        Trapezoid(c, m, 6.1f, KICK_GOAL_LINE, 6.9f, -0.75f, 0.06f);
        // The bottom corners at ±14.2 lie beyond half of BACKDROP_SIZE (12), so in a box of that
        // size the sides leave the picture before they meet the front line.
        Trapezoid(c, m, 11.5f, KICK_GOAL_LINE, 14.2f, KICK_PENALTY_BOX_Y, 0.075f);

        // The penalty spot under the ball and the arc beyond the box.
        c.FillEllipse(m.Point(KICK_BALL.X, KICK_BALL.Y - KICK_BALL_RADIUS), m.Len(0.16f), m.Len(0.07f), line);
        Vector2? last = null;
        for (var a = 200; a <= 340; a += 7)
        {
            var rad = a * (MathF.PI / 180f);
            var p = new Vector2(KICK_BALL.X + (4.2f * MathF.Cos(rad)), KICK_PENALTY_BOX_Y + 0.9f + (1.6f * MathF.Sin(rad)));
            // Both ends must lie below the box line, so no piece of the arc pokes into the box.
            // The ellipse's centre is at y = -3.55: 214° gives about -4.44 and is skipped, 221°
            // gives about -4.60, so the arc runs from 221° to 319°.
            if (p.Y < KICK_PENALTY_BOX_Y && last is { } l && l.Y < KICK_PENALTY_BOX_Y)
            {
                Line(c, m, l, p, 0.08f, line);
            }

            last = p;
        }

        // The goal's shadow on the grass.
        c.FillEllipse(m.Point(0, KICK_GOAL_LINE + 0.05f), m.Len(KICK_POST_X + 0.6f), m.Len(0.16f), Color.Black.WithAlpha(0.22f));
    }

    /// <summary>The kick view's goal around its centre: back net, side nets, roof, posts and crossbar.</summary>
    public static void PaintKickGoal(PictureCanvas c, PaintMapper m)
    {
        c.Clear(Color.Clear);
        // Heights relative to the goal's centre (y = 1.6): the line is at -1.4 and the bar at 1.4.
        // Only y is shifted, because the centre's x is 0.
        var line = KICK_GOAL_LINE - KICK_GOAL_CENTER.Y;
        var bar = KICK_BAR - KICK_GOAL_CENTER.Y;
        var floor = KICK_FLOOR_Y - KICK_GOAL_CENTER.Y + 0.05f;
        var backX = KICK_POST_X - KICK_DEPTH;
        var backTop = bar - 0.3f;

        c.FillRect(m.Box(-backX, floor, backX, backTop), PenaltyPalette.CROWD.WithAlpha(0.45f));
        Mesh(c, m, -backX, floor, backX, backTop, 0.22f, 0.018f, PenaltyPalette.NET.Faded(0.7f));
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Side net: a quad from the post back to the back frame, with vertical cords.
            Vector2[] side =
            [
                m.Point(s * KICK_POST_X, line), m.Point(s * KICK_POST_X, bar),
                m.Point(s * backX, backTop), m.Point(s * backX, floor),
            ];
            c.FillPolygon(side, PenaltyPalette.NET.Faded(0.25f));
            for (var k = 1; k < 4; k++)
            {
                // Cords at a quarter, half and three quarters of the way back. At t = 0.25, x is
                // 4.275 and the cord runs from about -1.33 to 1.325, following the slopes of floor
                // and roof.
                var t = k / 4f;
                var x = s * (KICK_POST_X - (KICK_DEPTH * t));
                c.Line(m.Point(x, line + ((floor - line) * t)), m.Point(x, bar + ((backTop - bar) * t)), m.Len(0.018f), PenaltyPalette.NET);
            }

            c.Line(m.Point(s * KICK_POST_X, line), m.Point(s * backX, floor), m.Len(0.03f), PenaltyPalette.NET);
        }

        Vector2[] roof = [m.Point(-KICK_POST_X, bar), m.Point(KICK_POST_X, bar), m.Point(backX, backTop), m.Point(-backX, backTop)];
        c.FillPolygon(roof, PenaltyPalette.NET.Faded(0.35f));
        // The front net goes over the back, side and roof nets but under the frame, which is
        // painted last.
        Mesh(c, m, -KICK_POST_X, line, KICK_POST_X, bar, 0.26f, 0.016f, PenaltyPalette.NET.Faded(0.55f));

        // Posts and crossbar, a darker right edge for depth.
        const float post = KICK_POST_W;
        c.FillRect(m.Box(-KICK_POST_X - post, bar, KICK_POST_X + post, bar + post), PenaltyPalette.POST);
        c.FillRect(m.Box(-KICK_POST_X - post, bar, KICK_POST_X + post, bar + 0.035f), PenaltyPalette.POST_SHADE);
        // Each x is a post's left edge, so the left post spans -4.56 to -4.4 and the right one 4.4
        // to 4.56; the opening between them stays KICK_POST_X wide on either side.
        foreach (var x in (ReadOnlySpan<float>)[-KICK_POST_X - post, KICK_POST_X])
        {
            c.FillRect(m.Box(x, line, x + post, bar + post), PenaltyPalette.POST);
            c.FillRect(m.Box(x + post - 0.04f, line, x + post, bar), PenaltyPalette.POST_SHADE);
        }
    }

    /// <summary>
    /// Leaves the top edge open, since both callers pass the goal line as yTop and that line is
    /// already painted.
    /// </summary>
    private static void Trapezoid(PictureCanvas c, PaintMapper m, float halfTop, float yTop, float halfBottom, float yBottom, float width)
    {
        var line = PenaltyPalette.LINE;
        Line(c, m, new Vector2(-halfTop, yTop), new Vector2(-halfBottom, yBottom), width, line);
        Line(c, m, new Vector2(-halfBottom, yBottom), new Vector2(halfBottom, yBottom), width, line);
        Line(c, m, new Vector2(halfBottom, yBottom), new Vector2(halfTop, yTop), width, line);
    }
}
