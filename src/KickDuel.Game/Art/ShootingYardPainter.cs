/*
 * Paints the whole backdrop of the shooting level in one pass from far to near: sky, town,
 * warehouse wall, ground, props and lamps. Paint is the entry point; the helpers share no state
 * beyond the canvas and mapper they are handed, and rely on that order to hide what lies behind.
 * Scattered details come from Next, with a fixed seed local to each helper, so extra draws in one
 * helper leave the others unchanged.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The night yard behind the zombies, painted into one picture: the sky with its stars and moon, the
/// town's roofs, a dark warehouse wall with a shutter door and two lamps, and the wet asphalt.
/// World units of the box: centre (0, 0), the ground line at <see cref="GROUND_Y"/>.
/// </summary>
public static class ShootingYardPainter
{
    /// <summary>
    /// Sky, town, wall, doors and light cones all stand on this line and the asphalt begins there,
    /// so moving it moves them together. The wet patches keep a fixed height.
    /// </summary>
    public const float GROUND_Y = -1.6f;
    public const float WALL_TOP = 3.1f;
    public const float WALL_HALF = 9.6f;
    /// <summary>
    /// Used both for the lamps and for the wet patches beneath them, so a moved lamp takes its
    /// reflection along.
    /// </summary>
    public static readonly Vector2 LampLeft = new(-5.2f, 2.35f);
    public static readonly Vector2 LampRight = new(5.2f, 2.35f);

    public static void Paint(PictureCanvas c, PaintMapper m)
    {
        // No clear is needed: Sky fills the box above GROUND_Y and Ground fills it below. The
        // lamps come last because their light must fall over the wall.
        Sky(c, m);
        Town(c, m);
        Wall(c, m);
        Ground(c, m);
        Props(c, m);
        Lamp(c, m, LampLeft);
        Lamp(c, m, LampRight);
    }

    private static void Sky(PictureCanvas c, PaintMapper m)
    {
        c.FillRectGradient(m.Box(m.Left, GROUND_Y, m.Right, m.Top), ShootingPalette.SKY_TOP, ShootingPalette.SKY_HORIZON);
        var seed = 12345u;
        for (var i = 0; i < 160; i++)
        {
            // Four draws per star, in the order x, y, radius, opacity; adding or reordering draws
            // rearranges the whole sky.
            var x = m.Left + (Next(ref seed) * (m.Right - m.Left));
            var y = 1.5f + (Next(ref seed) * (m.Top - 1.5f));
            c.FillCircle(m.Point(x, y), m.Len(0.012f + (0.02f * Next(ref seed))), Color.White.WithAlpha(0.25f + (0.5f * Next(ref seed))));
        }

        var moon = new Vector2(4.6f, 4.4f);
        // The halo is 25 stacked discs at 1% opacity. They overlap more towards the moon, building
        // up to about 22% at its edge and fading smoothly outwards.
        for (var r = 1.6f; r > 0.62f; r -= 0.04f)
        {
            c.FillCircle(m.Point(moon.X, moon.Y), m.Len(r), Color.FromHex("#DCE6EE", 0.01f));
        }

        c.FillCircle(m.Point(moon.X, moon.Y), m.Len(0.62f), Color.FromHex("#E9EEF2"));
        c.FillCircle(m.Point(moon.X - 0.18f, moon.Y + 0.12f), m.Len(0.12f), Color.FromHex("#C9D3DC"));
        c.FillCircle(m.Point(moon.X + 0.2f, moon.Y - 0.16f), m.Len(0.08f), Color.FromHex("#C9D3DC"));
    }

    private static void Town(PictureCanvas c, PaintMapper m)
    {
        var seed = 777u;
        var roof = Color.FromHex("#0E1B2C");
        // The step (0.9 to 1.9) and the width (0.8 to 2.2) are drawn separately, so houses may
        // overlap or leave gaps of sky.
        for (var x = m.Left; x < m.Right; x += 0.9f + Next(ref seed))
        {
            var w = 0.8f + (1.4f * Next(ref seed));
            var h = WALL_TOP - 0.6f + (1.6f * Next(ref seed));
            c.FillRect(m.Box(x, GROUND_Y, x + w, h), roof);
            // Only rows above the warehouse wall are tried. A house 4.0 high gets rows at 3.65 and
            // 3.25, and the lower one is covered by the roof strip where the wall stands. Each row
            // uses one draw, so changing the spacing also alters the houses that follow.
            for (var wy = h - 0.35f; wy > WALL_TOP; wy -= 0.4f)
            {
                if (Next(ref seed) < 0.3f)
                {
                    c.FillRect(m.Box(x + 0.15f, wy - 0.12f, x + 0.3f, wy), ShootingPalette.LAMP.WithAlpha(0.55f));
                }
            }
        }
    }

    private static void Wall(PictureCanvas c, PaintMapper m)
    {
        c.FillRect(m.Box(-WALL_HALF - 0.2f, WALL_TOP, WALL_HALF + 0.2f, WALL_TOP + 0.25f), ShootingPalette.ROOF);
        c.FillRectGradient(m.Box(-WALL_HALF, GROUND_Y, WALL_HALF, WALL_TOP), ShootingPalette.WALL, ShootingPalette.WALL_DARK);

        // Bricks: courses of 0.22 units, every other one shifted by half a brick.
        var course = 0;
        for (var y = GROUND_Y; y < WALL_TOP; y += 0.22f, course++)
        {
            c.Line(m.Point(-WALL_HALF, y), m.Point(WALL_HALF, y), m.Len(0.018f), ShootingPalette.BRICK_LINE.WithAlpha(0.7f));
            for (var x = -WALL_HALF + ((course % 2) * 0.3f); x < WALL_HALF; x += 0.6f)
            {
                // The wall is not a whole number of courses high: the last starts at about 3.02,
                // so its joints are cut at 3.1 to keep them off the roof.
                c.Line(m.Point(x, y), m.Point(x, MathF.Min(y + 0.22f, WALL_TOP)), m.Len(0.018f), ShootingPalette.BRICK_LINE.WithAlpha(0.6f));
            }
        }

        // Doors and windows follow the bricks because they have to cover the joints.
        Door(c, m, -1.7f, 1.7f, 1.6f);
        Door(c, m, 7.0f, 8.4f, 0.6f);
        foreach (var x in new[] { -8.2f, -3.4f, 3.0f })
        {
            c.FillRect(m.Box(x, 1.6f, x + 1.1f, 2.5f), Color.FromHex("#0C1320"));
            c.FillRect(m.Box(x + 0.06f, 1.66f, x + 1.04f, 2.44f), Color.FromHex("#1B3A5C", 0.8f));
            c.Line(m.Point(x + 0.55f, 1.66f), m.Point(x + 0.55f, 2.44f), m.Len(0.05f), Color.FromHex("#0C1320"));
        }

        c.FillRect(m.Box(-WALL_HALF, GROUND_Y, WALL_HALF, GROUND_Y + 0.12f), ShootingPalette.OUTLINE.WithAlpha(0.6f));
    }

    private static void Door(PictureCanvas c, PaintMapper m, float left, float right, float top)
    {
        // The frame is a larger dark box underneath, of which 0.1 stays visible at the sides and
        // 0.12 on top.
        c.FillRect(m.Box(left - 0.1f, GROUND_Y, right + 0.1f, top + 0.12f), ShootingPalette.OUTLINE);
        c.FillRect(m.Box(left, GROUND_Y, right, top), ShootingPalette.DOOR);
        for (var y = GROUND_Y + 0.14f; y < top; y += 0.16f)
        {
            c.Line(m.Point(left, y), m.Point(right, y), m.Len(0.03f), ShootingPalette.DOOR_RIB);
        }
    }

    private static void Ground(PictureCanvas c, PaintMapper m)
    {
        c.FillRectGradient(m.Box(m.Left, m.Bottom, m.Right, GROUND_Y), ShootingPalette.GROUND, ShootingPalette.GROUND_NEAR);

        // Faded parking lines that run towards the wall.
        var line = Color.FromHex("#F4F7F5", 0.08f);
        for (var i = -4; i <= 4; i++)
        {
            // The lines spread from 1.6 apart at the wall to 3.4 apart at the picture's bottom,
            // which gives the perspective; the middle one (i = 0) stays upright.
            var far = i * 1.6f;
            var near = i * 3.4f;
            c.Line(m.Point(far, GROUND_Y - 0.1f), m.Point(near, m.Bottom), m.Len(0.06f), line);
        }

        // Wet patches that catch the lamps.
        foreach (var lamp in new[] { LampLeft, LampRight })
        {
            c.FillEllipse(m.Point(lamp.X + 0.4f, -3.3f), m.Len(1.6f), m.Len(0.32f), ShootingPalette.LAMP_GLOW.WithAlpha(0.07f));
            c.FillEllipse(m.Point(lamp.X + 0.4f, -3.3f), m.Len(0.8f), m.Len(0.14f), ShootingPalette.LAMP.WithAlpha(0.08f));
        }

        var seed = 4242u;
        for (var i = 0; i < 26; i++)
        {
            var x = m.Left + (Next(ref seed) * (m.Right - m.Left));
            var y = GROUND_Y - 0.3f - (Next(ref seed) * 4.5f);
            var len = 0.2f + (0.5f * Next(ref seed));
            c.Line(m.Point(x, y), m.Point(x + len, y - (0.1f * len)), m.Len(0.025f), Color.Black.WithAlpha(0.3f));
        }
    }

    private static void Props(PictureCanvas c, PaintMapper m)
    {
        Crate(c, m, -8.6f, GROUND_Y - 0.1f, 1.1f);
        Crate(c, m, -7.5f, GROUND_Y - 0.1f, 0.9f);
        // Stands on the first crate, whose top is at GROUND_Y - 0.1 + 1.1 = GROUND_Y + 1.0; change
        // that crate's size and this height together.
        Crate(c, m, -8.3f, GROUND_Y + 1.0f, 0.8f);
        Barrel(c, m, 7.0f, GROUND_Y - 0.15f);
        Barrel(c, m, 7.75f, GROUND_Y - 0.05f);
    }

    private static void Crate(PictureCanvas c, PaintMapper m, float x, float y, float s)
    {
        // Here x and y are the crate's lower left corner. The shadow is centred on the base line
        // and painted first, so the crate hides its upper half.
        c.FillEllipse(m.Point(x + (s / 2), y), m.Len(s * 0.6f), m.Len(0.08f), ShootingPalette.SHADOW);
        c.FillRect(m.Box(x, y, x + s, y + s), ShootingPalette.CRATE_DARK);
        c.FillRect(m.Box(x + 0.06f, y + 0.06f, x + s - 0.06f, y + s - 0.06f), ShootingPalette.CRATE);
        var slat = m.Len(0.07f);
        c.Line(m.Point(x + 0.06f, y + 0.06f), m.Point(x + s - 0.06f, y + s - 0.06f), slat, ShootingPalette.CRATE_DARK);
        c.Line(m.Point(x + 0.06f, y + (s / 2)), m.Point(x + s - 0.06f, y + (s / 2)), slat, ShootingPalette.CRATE_DARK);
    }

    private static void Barrel(PictureCanvas c, PaintMapper m, float x, float y)
    {
        const float w = 0.62f, h = 0.95f;
        c.FillEllipse(m.Point(x + (w / 2), y), m.Len(0.42f), m.Len(0.08f), ShootingPalette.SHADOW);
        c.FillRoundedRect(m.Box(x, y, x + w, y + h), m.Len(0.08f), ShootingPalette.BARREL);
        c.FillRect(m.Box(x + 0.08f, y + 0.05f, x + 0.16f, y + h - 0.05f), Color.White.WithAlpha(0.12f));
        // Offsets of the two hoops from the barrel's foot; the upper one is measured from the top,
        // so it follows the height.
        foreach (var band in new[] { 0.2f, h - 0.22f })
        {
            c.FillRect(m.Box(x, y + band, x + w, y + band + 0.06f), Color.FromHex("#4A1C1C"));
        }
    }

    /// <summary>A wall lamp: its arm, a warm bulb and the light it throws on the bricks below.</summary>
    private static void Lamp(PictureCanvas c, PaintMapper m, Vector2 at)
    {
        // The cone in thin strips that widen and fade towards the ground: no visible bands.
        const int strips = 140;
        // From just under the bulb to the ground: 2.25 + 1.6 = 3.85 for both lamps, which makes
        // each strip 0.0275 high.
        var reach = at.Y - 0.1f - GROUND_Y;
        for (var i = 0; i < strips; i++)
        {
            var t = i / (float)strips;
            var top = at.Y - 0.1f - (t * reach);
            var half = 0.2f + (t * 1.7f);
            // Squared, so the light drops quickly at first: opacity is 0.08 at the lamp, 0.0275
            // halfway down and about 0.01 at the ground, while the half width grows from 0.2 to
            // nearly 1.9.
            var fade = (1 - t) * (1 - t);
            c.FillRect(m.Box(at.X - half, top - (reach / strips), at.X + half, top), ShootingPalette.LAMP_GLOW.WithAlpha(0.01f + (0.07f * fade)));
        }

        // The glow works like the moon's halo: 33 discs at 1.2% add up to about 33% around the
        // bulb.
        for (var r = 1.3f; r > 0.15f; r -= 0.035f)
        {
            c.FillCircle(m.Point(at.X, at.Y), m.Len(r), ShootingPalette.LAMP_GLOW.WithAlpha(0.012f));
        }

        c.Line(m.Point(at.X, at.Y + 0.45f), m.Point(at.X, at.Y + 0.1f), m.Len(0.05f), ShootingPalette.OUTLINE);
        c.FillRoundedRect(m.Box(at.X - 0.3f, at.Y + 0.02f, at.X + 0.3f, at.Y + 0.16f), m.Len(0.04f), ShootingPalette.OUTLINE);
        c.FillEllipse(m.Point(at.X, at.Y), m.Len(0.16f), m.Len(0.08f), ShootingPalette.LAMP);
    }

    /// <summary>A small deterministic source, so the yard looks the same on every run.</summary>
    private static float Next(ref uint seed)
    {
        // An xorshift step that changes the caller's seed, so each call gives the next number of
        // that sequence. The seed must not be 0, because shifts and xors would keep it at 0 for
        // good.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        // Keeps the low 24 bits, which a float holds exactly, so the result runs from 0 up to but
        // never reaching 1.
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
