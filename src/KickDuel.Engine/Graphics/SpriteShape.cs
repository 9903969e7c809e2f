namespace KickDuel.Engine.Graphics;

/// <summary>What a <see cref="Sprite"/> fills its box with.</summary>
public enum SpriteShape
{
    /// <summary>Its picture (a solid rectangle while it has none).</summary>
    Picture,
    Rect,
    RoundedRect,

    /// <summary>The ellipse inscribed in the box (a circle when the box is square).</summary>
    Ellipse,
}
