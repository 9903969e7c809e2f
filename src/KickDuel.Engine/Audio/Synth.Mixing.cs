namespace KickDuel.Engine.Audio;

public static partial class Synth
{
    /// <summary>Sums buffers sample by sample; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var output = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var part in parts)
        {
            MixInto(output, part, 0);
        }

        return output;
    }

    public static float[] Gain(float[] input, double gain)
    {
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = (float)(input[i] * gain);
        }

        return output;
    }

    /// <summary>
    /// Adds <paramref name="part"/> into <paramref name="target"/> from sample <paramref name="offset"/>.
    /// With <paramref name="wrap"/> what runs past the end continues at the start (a tail that rings
    /// across a loop's seam); without it, it is cut.
    /// </summary>
    public static void MixInto(float[] target, float[] part, int offset, double gain = 1, bool wrap = false)
    {
        if (target.Length == 0)
        {
            return;
        }

        var g = (float)gain;
        if (!wrap)
        {
            var from = Math.Max(0, -offset);
            var to = Math.Min(part.Length, target.Length - offset);
            for (var i = from; i < to; i++)
            {
                target[offset + i] += part[i] * g;
            }

            return;
        }

        var j = ((offset % target.Length) + target.Length) % target.Length;
        for (var i = 0; i < part.Length; i++)
        {
            target[j] += part[i] * g;
            if (++j == target.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>Joins buffers end to end.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var output = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(output, at);
            at += part.Length;
        }

        return output;
    }

    public static float Peak(float[] buffer)
    {
        var peak = 0f;
        foreach (var s in buffer)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Scales so the peak sits at <paramref name="peakDb"/> dBFS (headroom below full scale); silence stays silence.</summary>
    public static float[] Normalize(float[] input, double peakDb)
    {
        var peak = Peak(input);
        return peak == 0 ? (float[])input.Clone() : Gain(input, DbToGain(peakDb) / peak);
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopSamples"/> from a longer render: the
    /// <paramref name="crossfadeSamples"/> past the loop's end are faded (equal power) into its start,
    /// so the last sample leads into the first as if the sound went on.
    /// </summary>
    public static float[] Loop(float[] input, int loopSamples, int crossfadeSamples)
    {
        if (loopSamples <= 0 || crossfadeSamples < 0 || input.Length < loopSamples + crossfadeSamples)
        {
            throw new ArgumentException("The render must be at least the loop plus the crossfade long.", nameof(input));
        }

        var output = input[..loopSamples];
        for (var i = 0; i < crossfadeSamples; i++)
        {
            var t = (i + 0.5) / crossfadeSamples;
            var fadeIn = Math.Sin(t * Math.PI / 2);
            var fadeOut = Math.Cos(t * Math.PI / 2);
            output[i] = (float)((input[i] * fadeIn) + (input[loopSamples + i] * fadeOut));
        }

        return output;
    }
}
