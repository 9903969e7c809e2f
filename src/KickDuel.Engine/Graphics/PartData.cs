using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// A drawn part of a figure, in the space of its bone. Which fields count depends on <see cref="Shape"/>:
/// circle (Center, Radius), ellipse (Center, Size = radii), capsule (Center → End, Radius),
/// rounded rect (Center, Size, Radius = corner), polygon (Points), text (Center, Text, Radius = size).
/// </summary>
public sealed class PartData
{
    internal PartData(string name, int index, int boneIndex, PartShape shape)
    {
        Name = name;
        Index = index;
        BoneIndex = boneIndex;
        Shape = shape;
    }

    public string Name { get; }

    public int Index { get; }

    public int BoneIndex { get; }

    public PartShape Shape { get; }

    public Vector2 Center { get; internal init; }

    public Vector2 End { get; internal init; }

    public Vector2 Size { get; internal init; }

    public float Radius { get; internal init; }

    public IReadOnlyList<Vector2> Points { get; internal init; } = [];

    public string Text { get; internal init; } = "";

    public bool Bold { get; internal init; } = true;

    public Color Color { get; internal init; } = Color.White;

    /// <summary>A darker rim drawn under the part, <see cref="OutlineWidth"/> world units wide; none when transparent.</summary>
    public Color Outline { get; internal init; } = Color.Clear;

    public float OutlineWidth { get; internal init; }

    /// <summary>Parts draw by order, then by definition.</summary>
    public int Order { get; internal init; }

    public bool Visible { get; internal init; } = true;
}
