namespace KickDuel.Engine.Ui;

/// <summary>What a clip track drives on its target object.</summary>
public enum ClipProperty
{
    /// <summary>Uniform LocalScale (x and y).</summary>
    Scale,

    /// <summary>The alpha of the target's AlphaGroup (added when missing).</summary>
    Alpha,

    /// <summary>Offset from the target's rest position, layout units.</summary>
    OffsetX,

    OffsetY,

    /// <summary>LocalRotation, degrees counter-clockwise.</summary>
    Rotation,
}
