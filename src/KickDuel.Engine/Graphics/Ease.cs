namespace KickDuel.Engine.Graphics;

/// <summary>How a keyframed value moves from one key to the next.</summary>
public enum Ease
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Step,
    In,
    Out,
    InOut,

    /// <summary>Overshoots a little and settles (a landing, a snap).</summary>
    OutBack,
}
