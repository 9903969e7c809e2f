/*
 * Paints the still backdrop of the sumo screen, which BuildRing hands to the hall's PaintedView as
 * its paint callback. PaintHall works from back to front, sky, floor and crowd, then lights, roof
 * and ring, and each layer covers what lies before it, so the order of calls is part of the
 * picture. Shapes are given in world units and converted by the mapper. Nothing is kept between
 * paints: the scatter of lights comes from Hash, so a repaint gives the same crowd.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Sumo;

public static partial class SumoScreen
{
    private static readonly Color CLAY = Color.FromHex("#D9C29A");
    private static readonly Color CLAY_LIGHT = Color.FromHex("#E6D3AE");
    private static readonly Color CLAY_SIDE = Color.FromHex("#A88A5E");
    private static readonly Color CLAY_SHADE = Color.FromHex("#8A6E47");
    private static readonly Color ROPE = Color.FromHex("#C8B27A");
    private static readonly Color ROPE_DARK = Color.FromHex("#8F7A48");
    private static readonly Color FLOOR = Color.FromHex("#0A1626");

    /// <summary>The ring's top, in world units: centre and radii of the clay and of the rope circle.</summary>
    private static readonly Vector2 RING_CENTRE = new(0, FEET_Y);
    private static readonly Vector2 RING_RADII = new(7.4f, 1.9f);
    /// <summary>
    /// Keep both radii below RING_RADII, or the rope leaves the clay; now 1.3 units of clay remain
    /// at the sides and 0.45 at front and back.
    /// </summary>
    private static readonly Vector2 ROPE_RADII = new(6.1f, 1.45f);
    private const float RING_DEPTH = 1.2f;

    /// <summary>The hall at night: the dark bowl with its crowd of lights, the hanging roof, and the beige ring with its rope edge.</summary>
    public static void PaintHall(PictureCanvas c, PaintMapper m)
    {
        c.FillRectGradient(m.Box(m.Left, -1f, m.Right, m.Top), PenaltyPalette.SKY_TOP, PenaltyPalette.SKY_HORIZON);
        c.FillRect(m.Box(m.Left, m.Bottom, m.Right, -1f), FLOOR);
        c.FillRect(m.Box(m.Left, -0.2f, m.Right, 2.6f), PenaltyPalette.CROWD);
        // Four thin lines split the 2.8 high crowd band into five rows, at y 0.36, 0.92, 1.48 and
        // 2.04.
        for (var i = 1; i < 5; i++)
        {
            var y = -0.2f + (2.8f * i / 5);
            c.FillRect(m.Box(m.Left, y - 0.02f, m.Right, y), Color.FromHex("#0A1828"));
        }

        PaintHallLights(c, m);
        PaintRoof(c, m);
        PaintRing(c, m);
    }

    private static void PaintHallLights(PictureCanvas c, PaintMapper m)
    {
        for (var i = 0; i < 1100; i++)
        {
            // Each property takes its own salt; a shared one would tie them together, for example
            // place to colour.
            var x = m.Left + (Hash(i, 1) * (m.Right - m.Left));
            var y = -0.1f + (Hash(i, 2) * 2.6f);
            var kind = Hash(i, 3);
            // The thresholds are cumulative: a tenth for each player accent, 8% gold and the
            // remaining 72% or so white.
            var color = kind < 0.1f ? PenaltyPalette.YOU_ACCENT : kind < 0.2f ? PenaltyPalette.OPPONENT_ACCENT : kind < 0.28f ? PenaltyPalette.GOLD : Color.White;
            c.FillCircle(m.Point(x, y), m.Len(0.018f + (0.02f * Hash(i, 4))), color.WithAlpha(0.2f + (0.45f * Hash(i, 5))));
        }
    }

    /// <summary>The roof over the ring, with a coloured tassel at each corner and a warm light under it.</summary>
    private static void PaintRoof(PictureCanvas c, PaintMapper m)
    {
        // The two faint discs overlap, so the glow is stronger towards the middle; they come
        // before the roof, which covers their upper part.
        c.FillCircle(m.Point(0, 0.4f), m.Len(6.5f), Color.FromHex("#FFF3D6", 0.035f));
        c.FillCircle(m.Point(0, 0.4f), m.Len(4.2f), Color.FromHex("#FFF3D6", 0.05f));
        c.FillPolygon([m.Point(-5.6f, 4.3f), m.Point(5.6f, 4.3f), m.Point(4.6f, 3.35f), m.Point(-4.6f, 3.35f)], Color.FromHex("#3B2A1E"));
        c.FillPolygon([m.Point(-6.2f, 3.45f), m.Point(6.2f, 3.45f), m.Point(5.8f, 3.1f), m.Point(-5.8f, 3.1f)], Color.FromHex("#5A3F2A"));
        c.FillRect(m.Box(-5.8f, 2.95f, 5.8f, 3.1f), Color.FromHex("#7C2F3A"));
        ReadOnlySpan<Color> tassels = [Color.FromHex("#2F9E6A"), Color.FromHex("#C0392B"), Color.White, Color.FromHex("#1F2A44")];
        // Paired by index with the colours above, so both lists must keep the same length.
        ReadOnlySpan<float> xs = [-5.4f, -2.2f, 2.2f, 5.4f];
        for (var i = 0; i < xs.Length; i++)
        {
            var top = m.Point(xs[i], 2.95f);
            c.Line(top, m.Point(xs[i], 2.45f), m.Len(0.05f), tassels[i]);
            c.FillEllipse(m.Point(xs[i], 2.3f), m.Len(0.13f), m.Len(0.22f), tassels[i]);
        }
    }

    /// <summary>The raised clay ring in perspective: its front face, the flat top, the rope circle and the two starting lines.</summary>
    private static void PaintRing(PictureCanvas c, PaintMapper m)
    {
        // The ring's parts are all offsets from this centre, whose height is FEET_Y: moving the
        // fighters' feet line moves the ring too, but not the roof or crowd.
        var ctr = RING_CENTRE;
        c.FillEllipse(m.Point(ctr.X, ctr.Y - RING_DEPTH - 0.15f), m.Len(RING_RADII.X + 0.6f), m.Len(RING_RADII.Y + 0.4f), Color.Black.WithAlpha(0.35f));
        c.FillRect(m.Box(ctr.X - RING_RADII.X, ctr.Y - RING_DEPTH, ctr.X + RING_RADII.X, ctr.Y), CLAY_SIDE);
        c.FillEllipse(m.Point(ctr.X, ctr.Y - RING_DEPTH), m.Len(RING_RADII.X), m.Len(RING_RADII.Y), CLAY_SIDE);

        // Darker steps cut into the front face.
        foreach (var x in (ReadOnlySpan<float>)[-2.4f, 2.4f])
        {
            c.FillRect(m.Box(ctr.X + x - 0.55f, ctr.Y - RING_DEPTH - RING_RADII.Y + 0.1f, ctr.X + x + 0.55f, ctr.Y - RING_RADII.Y - 0.35f), CLAY_SHADE);
        }

        // The top goes over the side's rectangle, hiding its upper part and leaving only the
        // curved front face visible.
        c.FillEllipse(m.Point(ctr.X, ctr.Y), m.Len(RING_RADII.X), m.Len(RING_RADII.Y), CLAY);
        c.FillEllipse(m.Point(ctr.X, ctr.Y + 0.12f), m.Len(RING_RADII.X * 0.7f), m.Len(RING_RADII.Y * 0.55f), CLAY_LIGHT.WithAlpha(0.5f));

        // The rope: a thick straw ring made of short bales, darker on its inner edge.
        const int BALES = 72;
        for (var i = 0; i < BALES; i++)
        {
            var a0 = i * MathF.Tau / BALES;
            // Each bale fills 82% of its 5 degree share, about 4.1 degrees, and the rest is the
            // gap to the next.
            var a1 = (i + 0.82f) * MathF.Tau / BALES;
            var p0 = ctr + new Vector2(MathF.Cos(a0) * ROPE_RADII.X, MathF.Sin(a0) * ROPE_RADII.Y);
            var p1 = ctr + new Vector2(MathF.Cos(a1) * ROPE_RADII.X, MathF.Sin(a1) * ROPE_RADII.Y);
            // Wider and slightly lower than the light stroke that follows, so a dark rim stays
            // visible beneath it.
            c.Line(m.Point(p0.X, p0.Y - 0.03f), m.Point(p1.X, p1.Y - 0.03f), m.Len(0.2f), ROPE_DARK);
            c.Line(m.Point(p0.X, p0.Y), m.Point(p1.X, p1.Y), m.Len(0.15f), ROPE);
        }

        foreach (var x in (ReadOnlySpan<float>)[-0.55f, 0.55f])
        {
            c.FillRect(m.Box(ctr.X + x - 0.05f, ctr.Y - 0.32f, ctr.X + x + 0.05f, ctr.Y + 0.32f), Color.White.WithAlpha(0.9f));
        }
    }

    private static float Hash(int i, int salt)
    {
        // The products overflow int for most lights and rely on wrapping, so this must run in an
        // unchecked context.
        var h = (uint)((i * 374761393) + (salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // The low 24 bits fit a float exactly, so the result is from 0 up to but not including 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
