namespace KickDuel.Engine.Audio;

/// <summary>A sound the program made: mono 16-bit samples at a sample rate.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public double Length => Samples.Length / (double)SampleRate;
}
