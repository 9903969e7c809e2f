namespace KickDuel.Engine.Audio;

public static partial class Synth
{
    public static float[] Tone(Waveform wave, double hz, double seconds, double phase = 0) =>
        Glide(wave, hz, hz, seconds, phase);

    public static float[] Note(Waveform wave, double midi, double seconds) => Tone(wave, NoteHz(midi), seconds);

    /// <summary>A tone whose pitch moves exponentially from one frequency to another over its length.</summary>
    public static float[] Glide(Waveform wave, double fromHz, double toHz, double seconds, double phase = 0)
    {
        var n = SampleCount(seconds);
        var output = new float[n];
        var ratio = fromHz > 0 && toHz > 0 ? toHz / fromHz : 1;
        var p = phase - Math.Floor(phase);
        for (var i = 0; i < n; i++)
        {
            var hz = ratio == 1 ? fromHz : fromHz * Math.Pow(ratio, i / (double)n);
            var dp = hz / SampleRate;
            output[i] = (float)Oscillate(wave, p, dp);
            p += dp;
            p -= Math.Floor(p);
        }

        return output;
    }

    /// <summary>A tone with a slow pitch wobble (vibrato) of <paramref name="depthCents"/> at <paramref name="rateHz"/>.</summary>
    public static float[] Vibrato(Waveform wave, double hz, double seconds, double rateHz, double depthCents)
    {
        var n = SampleCount(seconds);
        var output = new float[n];
        var p = 0.0;
        for (var i = 0; i < n; i++)
        {
            var cents = depthCents * Math.Sin(2 * Math.PI * rateHz * i / SampleRate);
            var dp = hz * Math.Pow(2, cents / 1200) / SampleRate;
            output[i] = (float)Oscillate(wave, p, dp);
            p += dp;
            p -= Math.Floor(p);
        }

        return output;
    }

    /// <summary>One sample at phase <paramref name="p"/> (0 … 1); square and saw are band-limited at their edges.</summary>
    public static double Oscillate(Waveform wave, double p, double dp) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * p),
        Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dp) - Blep((p + 0.5) % 1, dp),
        Waveform.Triangle => 1 - (4 * Math.Abs(p - 0.5)),
        Waveform.Saw => (2 * p) - 1 - Blep(p, dp),
        _ => throw new ArgumentOutOfRangeException(nameof(wave)),
    };

    // Polynomial correction of a step, so the hard edges of square and saw do not alias.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}
