namespace KickDuel.Engine.Graphics;

/// <summary>A bone of a figure at rest: its place, turn and scale in its parent bone's space.</summary>
public sealed class BoneData
{
    internal BoneData(string name, int index, int parentIndex, float x, float y, float rotation, float scaleX, float scaleY)
    {
        Name = name;
        Index = index;
        ParentIndex = parentIndex;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
    }

    public string Name { get; }

    public int Index { get; }

    /// <summary>−1 for the root bone(s).</summary>
    public int ParentIndex { get; }

    public float X { get; }

    public float Y { get; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }
}
