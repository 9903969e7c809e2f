using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>Maps world units of a painted box (centre at 0,0, y up) to its picture's pixels (y down).</summary>
public readonly struct PaintMapper(Vector2 size, int width, int height)
{
    private readonly float m_sx = width / size.X;
    private readonly float m_sy = height / size.Y;
    private readonly Vector2 m_half = size / 2;

    public Vector2 Point(float x, float y) => new((x + m_half.X) * m_sx, (m_half.Y - y) * m_sy);

    /// <summary>The pixel rectangle of a world box given by its left, bottom, right and top edges.</summary>
    public Rect Box(float left, float bottom, float right, float top)
    {
        var a = Point(left, top);
        var b = Point(right, bottom);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    public float Len(float v) => v * MathF.Min(m_sx, m_sy);

    public float Left => -m_half.X;

    public float Right => m_half.X;

    public float Bottom => -m_half.Y;

    public float Top => m_half.Y;
}
