using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// A few crowd lights that twinkle, drawn live over the painted crowd (the rest of the crowd's lights
/// are in the picture). Places, phases and colours come from a fixed hash, so every run looks the same.
/// </summary>
public sealed class CrowdTwinkle : WorldDrawable
{
    private Vector4[] m_lights = [];
    private Color[] m_colors = [];

    /// <summary>Side of a light in world units.</summary>
    public float Size { get; set; } = 0.04f;

    /// <summary>Spreads <paramref name="count"/> lights over the box between the two corners.</summary>
    public void Scatter(Vector2 min, Vector2 max, int count)
    {
        m_lights = new Vector4[count];
        m_colors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            // x, y, phase, speed.
            m_lights[i] = new Vector4(
                min.X + (Hash(i, 11) * (max.X - min.X)),
                min.Y + (Hash(i, 12) * (max.Y - min.Y)),
                Hash(i, 13) * MathF.Tau,
                1.5f + (Hash(i, 14) * 3.5f));
            var kind = Hash(i, 15);
            m_colors[i] = kind < 0.15f ? PenaltyPalette.YOU_ACCENT : kind < 0.3f ? PenaltyPalette.OPPONENT_ACCENT : kind < 0.38f ? PenaltyPalette.GOLD : Color.White;
        }
    }

    public override void Draw(WorldDrawContext ctx)
    {
        var t = (float)Time.Time;
        var s = new Vector2(Size);
        for (var i = 0; i < m_lights.Length; i++)
        {
            var l = m_lights[i];
            var glow = 0.5f + (0.5f * MathF.Sin((t * l.W) + l.Z));
            if (glow < 0.15f)
            {
                continue;
            }

            ctx.FillRect(new Vector2(l.X, l.Y), s * (0.7f + (0.5f * glow)), m_colors[i].WithAlpha(0.25f + (0.7f * glow)));
        }
    }

    private static float Hash(int i, int salt)
    {
        var h = (uint)((i * 2654435761u) ^ (uint)(salt * 40503));
        h = (h ^ (h >> 15)) * 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
