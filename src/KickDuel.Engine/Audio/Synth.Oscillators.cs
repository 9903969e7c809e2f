namespace KickDuel.Engine.Audio;

// The loops here run for every sample of every sound, so they avoid Math.Floor, divisions and
// per-sample branching on the waveform: generation at start must stay well under a frame budget.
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
        var step = fromHz > 0 && toHz > 0 && n > 0 ? Math.Pow(toHz / fromHz, 1.0 / n) : 1;
        Run(wave, output, Wrap01(phase), fromHz / SampleRate, step, null, 0);
        return output;
    }

    /// <summary>Several tones of one waveform summed (a chord, or detuned voices), each at its own starting phase.</summary>
    public static float[] Stack(Waveform wave, IReadOnlyList<double> frequencies, double seconds)
    {
        var output = new float[SampleCount(seconds)];
        for (var k = 0; k < frequencies.Count; k++)
        {
            Run(wave, output, (k * 0.618034) % 1, frequencies[k] / SampleRate, 1, null, 0, add: true);
        }

        return output;
    }

    /// <summary>A tone with a slow pitch wobble (vibrato) of <paramref name="depthCents"/> at <paramref name="rateHz"/>.</summary>
    public static float[] Vibrato(Waveform wave, double hz, double seconds, double rateHz, double depthCents)
    {
        var output = new float[SampleCount(seconds)];
        // 2^(c/1200) is about 1 + c ln2 / 1200 for the few cents of a vibrato.
        var wobble = Tone(Waveform.Sine, rateHz, seconds);
        Run(wave, output, 0, hz / SampleRate, 1, wobble, depthCents * 0.000577623);
        return output;
    }

    /// <summary>One sample at phase <paramref name="p"/> (0 … 1); square and saw are band-limited at their edges.</summary>
    public static double Oscillate(Waveform wave, double p, double dp) => wave switch
    {
        Waveform.Sine => Sine(p),
        Waveform.Square => (p < 0.5 ? 1 : -1) + Blep(p, dp) - Blep(Wrap01(p + 0.5), dp),
        Waveform.Triangle => 1 - (4 * Math.Abs(p - 0.5)),
        Waveform.Saw => (2 * p) - 1 - Blep(p, dp),
        _ => throw new ArgumentOutOfRangeException(nameof(wave)),
    };

    /// <summary>sin(2πp) for p in 0 … 1 by a polynomial (error below 1e-7), cheaper than Math.Sin.</summary>
    public static double Sine(double p)
    {
        // Fold onto a quarter wave around 0, then an odd Taylor polynomial of degree 11.
        var x = p < 0.5 ? p : p - 1;
        if (x > 0.25)
        {
            x = 0.5 - x;
        }
        else if (x < -0.25)
        {
            x = -0.5 - x;
        }

        var a = 2 * Math.PI * x;
        var a2 = a * a;
        return a * (1 - (a2 * (1.0 / 6 - (a2 * (1.0 / 120 - (a2 * (1.0 / 5040 - (a2 * (1.0 / 362880 - (a2 * (1.0 / 39916800)))))))))));
    }

    private static double Wrap01(double p) => p - Math.Floor(p);

    // Fills (or adds to) the buffer from phase p with phase step dp, which grows by 'step' each sample
    // and is bent by 'bend' (a wobble, scaled by 'depth') when given.
    private static void Run(Waveform wave, float[] output, double p, double dp, double step, float[]? bend, double depth, bool add = false)
    {
        for (var i = 0; i < output.Length; i++)
        {
            var d = bend is null ? dp : dp * (1 + (bend[i] * depth));
            var v = wave switch
            {
                Waveform.Sine => Sine(p),
                Waveform.Triangle => 1 - (4 * Math.Abs(p - 0.5)),
                Waveform.Saw => (2 * p) - 1 - Blep(p, d),
                _ => (p < 0.5 ? 1 : -1) + Blep(p, d) - Blep(p < 0.5 ? p + 0.5 : p - 0.5, d),
            };
            output[i] = add ? output[i] + (float)v : (float)v;
            p += d;
            if (p >= 1)
            {
                p -= 1;
            }

            dp *= step;
        }
    }

    // Polynomial correction of a step, so the hard edges of square and saw do not alias.
    private static double Blep(double t, double dt)
    {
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
