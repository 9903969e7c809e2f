namespace KickDuel.Engine.Ui;

public enum ClipInterpolation
{
    Linear,

    /// <summary>Eases in and out between keys (smoothstep).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
