using System.Numerics;
using KickDuel.Engine.Graphics;
using static KickDuel.Game.Art.PenaltyLayout;

namespace KickDuel.Game.Art;

public static partial class PenaltyPainter
{
    /// <summary>The keeper view out of the goal: the pitch runs to a high horizon with the stadium beyond.</summary>
    public static void PaintKeeperBackdrop(PictureCanvas c, PaintMapper m)
    {
        c.Clear(Color.Clear);
        PaintStadium(c, m, KEEP_HORIZON + 0.16f, KEEP_HORIZON + 1.5f, KEEP_HORIZON + 2.6f, 0.7f);
        PaintBoards(c, m, KEEP_HORIZON, KEEP_HORIZON + 0.16f, 1.1f);

        // Stripes of equal ground depth, squeezed towards the horizon.
        var top = KEEP_HORIZON;
        var i = 0;
        for (var d = 60f; top > m.Bottom; d /= 1.32f, i++)
        {
            var bottom = KeepGroundY(d);
            c.FillRect(m.Box(m.Left, bottom - 0.02f, m.Right, top), i % 2 == 0 ? PenaltyPalette.GRASS_LIGHT : PenaltyPalette.GRASS_DARK);
            top = bottom;
        }

        c.FillEllipse(m.Point(0, KeepGroundY(9)), m.Len(9f), m.Len(1.2f), Color.White.WithAlpha(0.04f));
        var line = PenaltyPalette.LINE;

        // Goal line under the keeper, the goal area, the penalty area, the spot and the arc.
        Line(c, m, new Vector2(m.Left, KEEP_GOAL_LINE), new Vector2(m.Right, KEEP_GOAL_LINE), 0.09f, line);
        KeepBox(c, m, 9.16f, 5.5f, 0.06f);
        KeepBox(c, m, 20.16f, 16.5f, 0.04f);
        var spot = new Vector2(0, KeepGroundY(12.5f));
        c.FillEllipse(m.Point(spot.X, spot.Y), m.Len(0.09f), m.Len(0.03f), line);
        Vector2? last = null;
        for (var a = 0; a <= 180; a += 10)
        {
            var rad = a * (MathF.PI / 180f);
            var d = 12.5f + 1.5f + (9.15f * MathF.Sin(rad));
            var p = new Vector2(KeepGroundX(9.15f * MathF.Cos(rad), d), KeepGroundY(d));
            if (d > 18f && last is { } l)
            {
                Line(c, m, l, p, 0.025f, line);
            }

            last = d > 18f ? p : null;
        }

        // Inside the goal the net shades the grass.
        c.FillRect(m.Box(m.Left, m.Bottom, m.Right, KEEP_GOAL_LINE - 0.05f), Color.Black.WithAlpha(0.22f));
        PaintKeeperFrame(c, m);
    }

    /// <summary>
    /// The goal frame around the keeper view: posts and crossbar close to the camera, the side and roof
    /// nets outside them (the net in front of the keeper is drawn live over the figures).
    /// </summary>
    private static void PaintKeeperFrame(PictureCanvas c, PaintMapper m)
    {
        var net = PenaltyPalette.NET;
        const float outer = KEEP_POST_X + KEEP_POST_W;
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var left = s < 0 ? m.Left : outer;
            var right = s < 0 ? -outer : m.Right;
            c.FillRect(m.Box(left, m.Bottom, right, m.Top), PenaltyPalette.CROWD.WithAlpha(0.5f));
            Mesh(c, m, left, m.Bottom, right, m.Top, 0.45f, 0.03f, net.Faded(0.8f));
        }

        c.FillRect(m.Box(-outer, KEEP_BAR + KEEP_POST_W, outer, m.Top), PenaltyPalette.CROWD.WithAlpha(0.45f));
        Mesh(c, m, -outer, KEEP_BAR + KEEP_POST_W, outer, m.Top, 0.45f, 0.03f, net.Faded(0.8f));

        // Posts and crossbar: white with a shaded inner edge, the nearest thing in the picture.
        c.FillRect(m.Box(-outer, KEEP_BAR, outer, KEEP_BAR + KEEP_POST_W), PenaltyPalette.POST);
        c.FillRect(m.Box(-KEEP_POST_X, KEEP_BAR, KEEP_POST_X, KEEP_BAR + 0.1f), PenaltyPalette.POST_SHADE);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x0 = s < 0 ? -outer : KEEP_POST_X;
            c.FillRect(m.Box(x0, m.Bottom, x0 + KEEP_POST_W, KEEP_BAR + KEEP_POST_W), PenaltyPalette.POST);
            var inner = s < 0 ? -KEEP_POST_X - 0.1f : KEEP_POST_X;
            c.FillRect(m.Box(inner, m.Bottom, inner + 0.1f, KEEP_BAR), PenaltyPalette.POST_SHADE);
        }
    }

    /// <summary>A box in front of the goal: its front line at a depth and its sides running back to the goal line.</summary>
    private static void KeepBox(PictureCanvas c, PaintMapper m, float halfWidth, float depth, float width)
    {
        var d = depth + 1.5f;
        var front = KeepGroundY(d);
        var line = PenaltyPalette.LINE;
        Line(c, m, new Vector2(KeepGroundX(-halfWidth, d), front), new Vector2(KeepGroundX(halfWidth, d), front), width, line);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The side runs from the front line back towards the camera; cut where it leaves the picture.
            var near = 1.5f;
            while (MathF.Abs(KeepGroundX(halfWidth, near)) > m.Right + 1 && near < d)
            {
                near += 0.25f;
            }

            Line(c, m, new Vector2(KeepGroundX(s * halfWidth, d), front), new Vector2(KeepGroundX(s * halfWidth, near), KeepGroundY(near)), width * 1.5f, line);
        }
    }
}
