namespace KickDuel.Engine.Graphics;

public enum ParticleShape
{
    Circle,
    Square,

    /// <summary>A paper strip that spins and flutters (its width swings as it turns over).</summary>
    Confetti,
}
