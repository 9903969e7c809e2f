namespace KickDuel.Engine.Graphics;

/// <summary>What an animation channel drives.</summary>
public enum ChannelKind
{
    /// <summary>Degrees added to the bone's rest rotation.</summary>
    Rotate,

    /// <summary>An offset from the bone's rest place.</summary>
    Translate,

    /// <summary>Factors on the bone's rest scale (x, y).</summary>
    Scale,

    /// <summary>The part's colour.</summary>
    Color,

    /// <summary>Whether the part shows (held from key to key).</summary>
    Visible,
}
