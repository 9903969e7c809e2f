using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>A bone of a posed skeleton: its current local values and, after an update, its figure-space transform.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public string Name => Data.Name;

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise, in the parent's space.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>Bone space to the figure's (object) space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 FigureTransform { get; private set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in the figure's space.</summary>
    public Vector2 FigurePosition => FigureTransform.Translation;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateTransform()
    {
        var local = WorldDrawContext.Compose(new Vector2(X, Y), Rotation, new Vector2(ScaleX, ScaleY));
        FigureTransform = Parent is null ? local : local * Parent.FigureTransform;
    }
}
