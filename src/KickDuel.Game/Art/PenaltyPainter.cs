using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// Paints the still parts of the match world into pictures: the stadium and pitch of each view and the
/// goal frames with their nets. Coordinates are world units of the painted box (see <see cref="PaintMapper"/>).
/// Crowd lights are placed by a fixed hash, so every run paints the same picture.
/// </summary>
public static partial class PenaltyPainter
{
    /// <summary>Night sky, floodlights and the crowd band above a horizon at <paramref name="horizon"/>.</summary>
    private static void PaintStadium(PictureCanvas c, PaintMapper m, float crowdBottom, float crowdTop, float lightsY, float scale)
    {
        c.FillRectGradient(m.Box(m.Left, crowdTop, m.Right, m.Top), PenaltyPalette.SKY_TOP, PenaltyPalette.SKY_HORIZON);
        foreach (var x in (ReadOnlySpan<float>)[-11.5f, -6.2f, 6.2f, 11.5f])
        {
            var at = m.Point(x * scale, lightsY);
            c.FillCircle(at, m.Len(1.5f * scale), Color.White.WithAlpha(0.05f));
            c.FillCircle(at, m.Len(0.8f * scale), Color.White.WithAlpha(0.08f));
            c.FillRoundedRect(m.Box((x * scale) - (0.7f * scale), lightsY - (0.22f * scale), (x * scale) + (0.7f * scale), lightsY + (0.22f * scale)), m.Len(0.1f * scale), Color.FromHex("#2B3E57"));
            for (var i = 0; i < 4; i++)
            {
                c.FillCircle(m.Point((x * scale) + ((i - 1.5f) * 0.32f * scale), lightsY), m.Len(0.11f * scale), Color.FromHex("#FFF6D8"));
            }

            c.Line(m.Point(x * scale, lightsY - (0.22f * scale)), m.Point(x * scale, crowdTop), m.Len(0.06f * scale), Color.FromHex("#22344C"));
        }

        c.FillRect(m.Box(m.Left, crowdBottom, m.Right, crowdTop), PenaltyPalette.CROWD);
        c.FillRect(m.Box(m.Left, crowdTop - (0.1f * scale), m.Right, crowdTop), Color.FromHex("#1B3350"));
        // Tiers: faint steps across the bowl.
        var tiers = 5;
        for (var i = 1; i < tiers; i++)
        {
            var y = crowdBottom + ((crowdTop - crowdBottom) * i / tiers);
            c.FillRect(m.Box(m.Left, y - (0.02f * scale), m.Right, y), Color.FromHex("#0A1828"));
        }

        PaintCrowdLights(c, m, crowdBottom, crowdTop, scale);
    }

    private static void PaintCrowdLights(PictureCanvas c, PaintMapper m, float bottom, float top, float scale)
    {
        var count = (int)(900 * (top - bottom) / 2.2f);
        for (var i = 0; i < count; i++)
        {
            var x = m.Left + (Hash(i, 1) * (m.Right - m.Left));
            var y = bottom + (0.08f * scale) + (Hash(i, 2) * (top - bottom - (0.18f * scale)));
            var kind = Hash(i, 3);
            var color = kind < 0.12f ? PenaltyPalette.YOU_ACCENT : kind < 0.24f ? PenaltyPalette.OPPONENT_ACCENT : kind < 0.3f ? PenaltyPalette.GOLD : Color.White;
            c.FillCircle(m.Point(x, y), m.Len((0.018f + (0.02f * Hash(i, 4))) * scale), color.WithAlpha(0.25f + (0.45f * Hash(i, 5))));
        }
    }

    /// <summary>Advertising boards along the pitch: a dark band with panels in both teams' accents.</summary>
    private static void PaintBoards(PictureCanvas c, PaintMapper m, float bottom, float top, float panel)
    {
        c.FillRect(m.Box(m.Left, bottom, m.Right, top), Color.FromHex("#0A1828"));
        var i = 0;
        for (var x = m.Left; x < m.Right; x += panel, i++)
        {
            var color = (i % 3) switch
            {
                0 => PenaltyPalette.YOU.WithAlpha(0.45f),
                1 => Color.FromHex("#1B3350"),
                _ => PenaltyPalette.OPPONENT.WithAlpha(0.4f),
            };
            var h = top - bottom;
            c.FillRect(m.Box(x + (panel * 0.04f), bottom + (h * 0.18f), x + (panel * 0.96f), top - (h * 0.18f)), color);
        }
    }

    /// <summary>A diagonal mesh in a box, lines every <paramref name="step"/> units both ways.</summary>
    private static void Mesh(PictureCanvas c, PaintMapper m, float left, float bottom, float right, float top, float step, float width, Color color) =>
        NetMesh.Paint(c, m.Point, left, bottom, right, top, step, m.Len(width), color);

    private static void Line(PictureCanvas c, PaintMapper m, Vector2 a, Vector2 b, float width, Color color) =>
        c.Line(m.Point(a.X, a.Y), m.Point(b.X, b.Y), m.Len(width), color);

    /// <summary>A fixed pseudo-random number in 0 … 1 for (i, salt).</summary>
    private static float Hash(int i, int salt)
    {
        var h = (uint)((i * 374761393) + (salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
