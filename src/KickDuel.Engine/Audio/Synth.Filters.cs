/*
 * Filters whole sample buffers, each method returning a new array as long as its input, which it
 * leaves unchanged. HighPass1 subtracts the result of LowPass1 from the input, while Filter is a
 * FilterSweep with equal ends, whose coefficients come from Coefficients. Filter memory starts at
 * zero on each call, so a sound filtered in separate pieces would not join smoothly.
 */
namespace KickDuel.Engine.Audio;

public static partial class Synth
{
    private const int SweepBlock = 16;

    /// <summary>One-pole low-pass: gentle 6 dB/octave roll-off above <paramref name="hz"/>.</summary>
    public static float[] LowPass1(float[] input, double hz)
    {
        var output = new float[input.Length];
        // Share of the remaining gap that y closes per sample: at hz = SampleRate / 100 it is 1 -
        // e^-0.0628, about 0.061.
        var a = 1 - Math.Exp(-2 * Math.PI * hz / SampleRate);
        var y = 0.0;
        for (var i = 0; i < input.Length; i++)
        {
            y += a * (input[i] - y);
            output[i] = (float)y;
        }

        return output;
    }

    /// <summary>One-pole high-pass: removes what a one-pole low-pass at <paramref name="hz"/> keeps.</summary>
    public static float[] HighPass1(float[] input, double hz)
    {
        var low = LowPass1(input, hz);
        for (var i = 0; i < low.Length; i++)
        {
            low[i] = input[i] - low[i];
        }

        return low;
    }

    public static float[] Filter(float[] input, FilterKind kind, double hz, double q = 0.7071) =>
        FilterSweep(input, kind, hz, hz, q);

    /// <summary>
    /// Two-pole (biquad) filter whose corner or centre moves exponentially from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> over the buffer. The band-pass has 0 dB at its centre.
    /// </summary>
    public static float[] FilterSweep(float[] input, FilterKind kind, double fromHz, double toHz, double q = 0.7071)
    {
        var output = new float[input.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double b0 = 0, b1 = 0, b2 = 0, a1 = 0, a2 = 0;
        var ratio = toHz / fromHz;
        for (var i = 0; i < input.Length; i++)
        {
            if (i % SweepBlock == 0)
            {
                // Equal steps in time give equal frequency ratios: halfway from 100 to 400 Hz is
                // 200 Hz. Max avoids 0/0 for a one-sample buffer.
                var hz = fromHz == toHz ? fromHz : fromHz * Math.Pow(ratio, i / (double)Math.Max(1, input.Length - 1));
                (b0, b1, b2, a1, a2) = Coefficients(kind, hz, q);
            }

            double x = input[i];
            var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            // The older slots are filled first, before x1 and y1 are overwritten.
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            output[i] = (float)y;
        }

        return output;
    }

    private static (double B0, double B1, double B2, double A1, double A2) Coefficients(FilterKind kind, double hz, double q)
    {
        // The clamp keeps w strictly between 0 and pi, so its sine, and with it alpha, stays
        // positive.
        var w = 2 * Math.PI * Math.Clamp(hz, 1, (SampleRate / 2.0) - 1) / SampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 1e-3));
        var a0 = 1 + alpha;
        var (b0, b1, b2) = kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            FilterKind.BandPass => (alpha, 0.0, -alpha),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Dividing by a0 makes the output's own factor 1, as the recurrence in FilterSweep
        // assumes.
        return (b0 / a0, b1 / a0, b2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }
}
