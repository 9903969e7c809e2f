namespace KickDuel.Engine.Graphics;

/// <summary>The primitive a figure part is drawn as.</summary>
public enum PartShape
{
    Circle,
    Ellipse,

    /// <summary>A thick stroke with round ends between two points (a limb).</summary>
    Capsule,
    RoundedRect,
    Polygon,

    /// <summary>Upright text (a shirt number).</summary>
    Text,
}
