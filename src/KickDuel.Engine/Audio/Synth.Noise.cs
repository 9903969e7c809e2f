/*
 * Fills buffers with white or pink noise from a generator seeded per call, so the same seed and
 * length repeat the same samples.
 */
namespace KickDuel.Engine.Audio;

public static partial class Synth
{
    public static float[] WhiteNoise(double seconds, int seed)
    {
        var random = new Random(seed);
        var output = new float[SampleCount(seconds)];
        for (var i = 0; i < output.Length; i++)
        {
            // Maps NextDouble's range of 0 up to, but not including, 1 onto −1 to 1: 0.25 becomes
            // −0.5.
            output[i] = (float)((random.NextDouble() * 2) - 1);
        }

        return output;
    }

    /// <summary>Noise with equal energy per octave (softer and warmer than white), peak about 1.</summary>
    public static float[] PinkNoise(double seconds, int seed)
    {
        var random = new Random(seed);
        var output = new float[SampleCount(seconds)];
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var white = (random.NextDouble() * 2) - 1;
            // b0 to b4 are leaky sums carried from sample to sample; a factor nearer 1 forgets
            // more slowly and so favours lower frequencies.
            b0 = (0.99886 * b0) + (white * 0.0555179);
            b1 = (0.99332 * b1) + (white * 0.0750759);
            b2 = (0.96900 * b2) + (white * 0.1538520);
            b3 = (0.86650 * b3) + (white * 0.3104856);
            b4 = (0.55000 * b4) + (white * 0.5329522);
            b5 = (-0.7616 * b5) - (white * 0.0168980);
            output[i] = (float)((b0 + b1 + b2 + b3 + b4 + b5 + b6 + (white * 0.5362)) * 0.11);
            // Set after the sum, so b6 contributes the previous sample's white value.
            b6 = white * 0.115926;
        }

        return output;
    }
}
