/*
 * Stores a box as corner plus size, with y growing downward, and derives its edges, centre and
 * resized copies from those four values.
 */
using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>An axis-aligned rectangle: X, Y of its top-left corner, width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Half-open, so a point on the edge shared by two adjacent boxes belongs to only one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    public static Rect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - (size.X / 2), center.Y - (size.Y / 2), size.X, size.Y);
}
