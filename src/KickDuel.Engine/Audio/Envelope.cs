namespace KickDuel.Engine.Audio;

/// <summary>
/// Attack, decay, sustain level (0 … 1) and release, in seconds. The release starts from whatever
/// level the envelope has reached when the gate closes, so a short note never jumps.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A click-free hit: fast attack, then it falls to nothing.</summary>
    public static Envelope Pluck(double decay) => new(0.003, decay, 0, 0.01);

    /// <summary>Level at <paramref name="t"/> seconds for a gate that stays open <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t);
        }

        if (Release <= 0)
        {
            return 0;
        }

        var r = (t - gate) / Release;
        return r >= 1 ? 0 : Held(gate) * (1 - r);
    }

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        if (t < Decay)
        {
            return 1 + ((Sustain - 1) * (t / Decay));
        }

        return Sustain;
    }
}
