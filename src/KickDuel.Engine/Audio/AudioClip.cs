namespace KickDuel.Engine.Audio;

/// <summary>A sound the program made: mono 16-bit samples at a sample rate.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public double Length => Samples.Length / (double)SampleRate;

    /// <summary>Largest absolute sample as a fraction of full scale (0 … 1).</summary>
    public double Peak()
    {
        var peak = 0;
        foreach (var s in Samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768.0;
    }

    /// <summary>Root mean square as a fraction of full scale.</summary>
    public double Rms()
    {
        if (Samples.Length == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (var s in Samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / Samples.Length) / 32768.0;
    }
}
