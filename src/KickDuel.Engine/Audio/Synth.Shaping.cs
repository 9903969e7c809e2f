namespace KickDuel.Engine.Audio;

public static partial class Synth
{
    /// <summary>Applies an envelope whose gate closes <paramref name="gate"/> seconds in (default: so the release ends with the buffer).</summary>
    public static float[] Shape(float[] input, Envelope envelope, double? gate = null)
    {
        var g = gate ?? Math.Max(0, Seconds(input.Length) - envelope.Release);
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = (float)(input[i] * envelope.Level(i / (double)SampleRate, g));
        }

        return output;
    }

    /// <summary>Exponential fall: the level halves every <paramref name="halfLife"/> seconds.</summary>
    public static float[] Decay(float[] input, double halfLife)
    {
        var output = new float[input.Length];
        var k = Math.Pow(0.5, 1.0 / (halfLife * SampleRate));
        var level = 1.0;
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = (float)(input[i] * level);
            level *= k;
        }

        return output;
    }

    /// <summary>Straight fades at both ends, so a clip starts and ends at silence.</summary>
    public static float[] Fade(float[] input, double fadeIn, double fadeOut)
    {
        var output = (float[])input.Clone();
        var nIn = Math.Min(SampleCount(fadeIn), output.Length);
        var nOut = Math.Min(SampleCount(fadeOut), output.Length);
        for (var i = 0; i < nIn; i++)
        {
            output[i] *= i / (float)nIn;
        }

        for (var i = 0; i < nOut; i++)
        {
            output[output.Length - 1 - i] *= i / (float)nOut;
        }

        return output;
    }

    /// <summary>Multiplies by a level that follows <paramref name="level"/>(t in seconds).</summary>
    public static float[] Modulate(float[] input, Func<double, double> level)
    {
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = (float)(input[i] * level(i / (double)SampleRate));
        }

        return output;
    }

    /// <summary>Multiplies by a level of <paramref name="offset"/> plus a modulation buffer (a tremolo, a swell); past its end the level is the offset.</summary>
    public static float[] Modulate(float[] input, float[] modulation, double offset)
    {
        var output = new float[input.Length];
        var o = (float)offset;
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = input[i] * (o + (i < modulation.Length ? modulation[i] : 0));
        }

        return output;
    }

    /// <summary>Soft saturation (tanh), for warmth; <paramref name="drive"/> 1 is gentle.</summary>
    public static float[] Saturate(float[] input, double drive)
    {
        var output = new float[input.Length];
        var norm = Math.Tanh(drive);
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = (float)(Math.Tanh(input[i] * drive) / norm);
        }

        return output;
    }
}
