namespace KickDuel.Engine.Graphics;

public enum ForceMode
{
    /// <summary>Acts over the next fixed step (its effect scales with the step length).</summary>
    Force,

    /// <summary>Changes the momentum at once.</summary>
    Impulse,
}
