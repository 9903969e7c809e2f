/*
 * Selects the response that Synth.Coefficients computes, which throws for undefined values.
 */
namespace KickDuel.Engine.Audio;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
