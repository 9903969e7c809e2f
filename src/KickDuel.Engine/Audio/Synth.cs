namespace KickDuel.Engine.Audio;

/// <summary>
/// Builds sounds from nothing: oscillators, seeded noise, envelopes, filters and mixing on float
/// buffers (−1 … 1), then <see cref="ToClip"/> turns a buffer into a 16-bit clip at a chosen peak.
/// Every function returns a new buffer, except those named "Into", which add to the one given.
/// The same arguments give the same samples on every run.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = 44100;

    public static int SampleCount(double seconds) => Math.Max(0, (int)Math.Round(seconds * SampleRate));

    public static double Seconds(int samples) => samples / (double)SampleRate;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    /// <summary>Scales the buffer so that its peak sits at <paramref name="peakDb"/> dBFS and quantises it.</summary>
    public static AudioClip ToClip(string name, float[] buffer, double peakDb)
    {
        var peak = Peak(buffer);
        var scale = peak == 0 ? 0 : DbToGain(peakDb) / peak * 32767.0;
        var samples = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var v = buffer[i] * scale;
            samples[i] = (short)Math.Clamp((int)(v >= 0 ? v + 0.5 : v - 0.5), -32767, 32767);
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
