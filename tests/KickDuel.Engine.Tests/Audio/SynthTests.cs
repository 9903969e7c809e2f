/*
 * Checks the `Synth` functions by measurement: each test renders a signal into a float array,
 * processes it and compares a figure such as level, pitch or largest step with an expected value
 * or range. Filters are judged by gain, the RMS after filtering divided by the RMS before. Pitch
 * is found by counting upward zero crossings. The helpers at the end of the class do the
 * measuring.
 */
using KickDuel.Engine.Audio;

namespace KickDuel.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// The envelope has attack 0.1, decay 0.2, sustain level 0.5 and release 0.4. At 1.2 with the
    /// gate closed at 1.0, half of the release has passed, so 0.5 falls to 0.25. With the gate
    /// closed at 0.05 the level was 0.5, and 0.2 later it is 0.25 again.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 0.0)]
    [InlineData(0.05, 1.0, 0.5)]   // half way up the attack
    [InlineData(0.1, 1.0, 1.0)]    // top
    [InlineData(0.2, 1.0, 0.75)]   // half way down the decay
    [InlineData(0.6, 1.0, 0.5)]    // sustain
    [InlineData(1.2, 1.0, 0.25)]   // half way through the release
    [InlineData(1.4, 1.0, 0.0)]    // released
    [InlineData(0.25, 0.05, 0.25)] // gate closed in the attack: the release starts from 0.5, not from the sustain
    [InlineData(-0.1, 1.0, 0.0)]
    public void Envelope_levels(double t, double gate, double expected) =>
        Assert.Equal(expected, new Envelope(0.1, 0.2, 0.5, 0.4).Level(t, gate), 6);

    /// <summary>
    /// All cases use a cutoff of 1000 Hz. A second-order low-pass three octaves above it leaves
    /// about 1/64 of the level, hence the limit of 0.03. The band-pass falls more slowly, to about
    /// 0.14 a decade away, hence 0.15.
    /// </summary>
    [Theory]
    [InlineData(FilterKind.LowPass, 1000, 100, 0.95, 1.05)]
    [InlineData(FilterKind.LowPass, 1000, 8000, 0, 0.03)]
    [InlineData(FilterKind.HighPass, 1000, 100, 0, 0.03)]
    [InlineData(FilterKind.HighPass, 1000, 8000, 0.95, 1.05)]
    [InlineData(FilterKind.BandPass, 1000, 1000, 0.95, 1.05)]
    [InlineData(FilterKind.BandPass, 1000, 100, 0, 0.15)]
    [InlineData(FilterKind.BandPass, 1000, 10000, 0, 0.15)]
    public void Biquad_passes_and_stops_the_right_bands(FilterKind kind, double cutoff, double toneHz, double minGain, double maxGain)
    {
        var tone = Synth.Tone(Waveform.Sine, toneHz, 0.2);
        var gain = SteadyRms(Synth.Filter(tone, kind, cutoff, 0.7071)) / SteadyRms(tone);
        Assert.InRange(gain, minGain, maxGain);
    }

    /// <summary>
    /// The table gives the low-pass gain only. In theory it is about 0.995 at a tenth of the
    /// corner, 0.707 at the corner and 0.1 at ten times the corner.
    /// </summary>
    [Theory]
    [InlineData(100, 0.95, 1.01)]
    [InlineData(1000, 0.68, 0.74)] // -3 dB at the corner
    [InlineData(10000, 0.05, 0.2)]
    public void One_pole_low_pass_rolls_off_above_its_corner(double toneHz, double minGain, double maxGain)
    {
        var tone = Synth.Tone(Waveform.Sine, toneHz, 0.2);
        Assert.InRange(SteadyRms(Synth.LowPass1(tone, 1000)) / SteadyRms(tone), minGain, maxGain);
        var high = SteadyRms(Synth.HighPass1(tone, 1000)) / SteadyRms(tone);
        // The high-pass mirrors the low-pass, so its bounds are picked by the side of the corner
        // the tone lies on; at the corner both give about 0.707.
        Assert.True(toneHz < 1000 ? high < 0.2 : toneHz > 1000 ? high > 0.9 : high is > 0.6 and < 0.8, $"high-pass gain {high}");
    }

    [Fact]
    public void A_rising_sweep_opens_up_for_a_high_tone_over_time()
    {
        var tone = Synth.Tone(Waveform.Sine, 3000, 1.0);
        var swept = Synth.FilterSweep(tone, FilterKind.LowPass, 200, 12000);
        var quarter = swept.Length / 4;
        // A full-scale sine has an RMS of about 0.707, so below 0.05 almost nothing gets through
        // and above 0.55 most of the tone does.
        Assert.True(Rms(swept[..quarter]) < 0.05, $"closed at the start: {Rms(swept[..quarter])}");
        Assert.True(Rms(swept[^quarter..]) > 0.55, $"open at the end: {Rms(swept[^quarter..])}");
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Oscillators_have_the_asked_pitch_and_stay_in_range(Waveform wave)
    {
        var tone = Synth.Tone(wave, 441, 1.0, phase: 0.1);
        Assert.Equal(Synth.SampleRate, tone.Length);
        // The tone lasts one second, so the number of upcrossings is its frequency in hertz; one
        // more or less is allowed for a crossing at either end.
        Assert.InRange(Upcrossings(tone), 440, 442);
        Assert.InRange(Synth.Peak(tone), 0.9, 1.1);
    }

    [Fact]
    public void A_glide_ends_at_its_target_pitch_and_notes_follow_midi()
    {
        var glide = Synth.Glide(Waveform.Sine, 200, 800, 1.0);
        var lastTenth = glide[(glide.Length * 9 / 10)..];
        // A tenth of a second is counted, so times ten gives hertz in steps of 10. The pitch is
        // still rising during that stretch, so the average lies below the target of 800.
        Assert.InRange(Upcrossings(lastTenth) * 10, 700, 820);
        Assert.Equal(440, Synth.NoteHz(69), 9);
        Assert.Equal(880, Synth.NoteHz(81), 9);
        // Note 69 is 440 Hz and twelve notes double the frequency; note 60 lies nine below, so 440
        // times 2 to the power of -9/12 gives 261.6256.
        Assert.Equal(261.6256, Synth.NoteHz(60), 3);
    }

    [Fact]
    public void The_polynomial_sine_matches_math_sin()
    {
        for (var i = 0; i < 1000; i++)
        {
            // `Synth.Sine` takes its phase in turns, not radians: 0.25 is the top of the wave. One
            // whole turn is checked.
            var p = i / 1000.0;
            Assert.Equal(Math.Sin(2 * Math.PI * p), Synth.Sine(p), 1e-6);
        }
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_pink_is_darker_than_white()
    {
        Assert.Equal(Synth.WhiteNoise(0.1, 7), Synth.WhiteNoise(0.1, 7));
        Assert.NotEqual(Synth.WhiteNoise(0.1, 7), Synth.WhiteNoise(0.1, 8));
        Assert.Equal(Synth.PinkNoise(0.1, 7), Synth.PinkNoise(0.1, 7));

        // Share of energy above 5 kHz.
        static double Bright(float[] x) => Rms(Synth.Filter(x, FilterKind.HighPass, 5000)) / Rms(x);
        Assert.True(Bright(Synth.PinkNoise(1, 3)) < Bright(Synth.WhiteNoise(1, 3)) / 2);
        Assert.InRange(Synth.Peak(Synth.PinkNoise(1, 3)), 0.2, 1.0);
    }

    [Fact]
    public void Normalising_sets_the_peak_and_leaves_silence_silent()
    {
        // The gain of 7 pushes the tone far above full scale, so the clip can only peak at -3 dB,
        // about 0.708, if it is scaled by its measured peak.
        var clip = Synth.ToClip("x", Synth.Gain(Synth.Tone(Waveform.Sine, 300, 0.1), 7), -3);
        Assert.Equal(Synth.DbToGain(-3), clip.Peak(), 3);
        Assert.Equal(44100 / 10, clip.Samples.Length);

        // Silence has a peak of 0, and scaling by target over peak would fill the clip with NaN;
        // it must stay all zeros.
        var silent = Synth.ToClip("s", new float[100], -3);
        Assert.All(silent.Samples, s => Assert.Equal(0, s));
        Assert.Equal(0, silent.Rms());
    }

    /// <summary>
    /// The source is 1, 2 and the target has four places. At offset 3 the 2 would land on index 4:
    /// it is dropped, or wraps to index 0. Offset -1 with wrapping counts back from the end and
    /// gives the same result as 3.
    /// </summary>
    [Theory]
    [InlineData(0, false, new float[] { 1, 2, 0, 0 })]
    [InlineData(3, false, new float[] { 0, 0, 0, 1 })] // cut at the end
    [InlineData(3, true, new float[] { 2, 0, 0, 1 })]  // rings on at the start
    [InlineData(-1, true, new float[] { 2, 0, 0, 1 })]
    public void Mixing_into_a_buffer_cuts_or_wraps(int offset, bool wrap, float[] expected)
    {
        var target = new float[4];
        Synth.MixInto(target, [1, 2], offset, 1, wrap);
        Assert.Equal(expected, target);
    }

    [Fact]
    public void A_crossfaded_loop_joins_where_a_plain_cut_jumps()
    {
        var render = Synth.Tone(Waveform.Sine, 437, 0.5);
        const int loopLength = 10000;
        // The largest step between neighbouring samples of the plain tone, about 0.06, is the
        // yardstick for what counts as a jump. At 437 Hz, 10000 samples hold about 99.09 periods,
        // so a plain cut ends at a different point of the wave than it began.
        var maxStep = MaxStep(render);

        var cut = render[..loopLength];
        Assert.True(Math.Abs(cut[^1] - cut[0]) > 3 * maxStep, "the test tone must not fit the loop by itself");

        var loop = Synth.Loop(render, loopLength, 2000);
        Assert.Equal(loopLength, loop.Length);
        Assert.True(Math.Abs(loop[^1] - loop[0]) <= 1.5 * maxStep);
        // This loop would leave only 100 samples of the render beyond it, too few for a crossfade
        // of 2000.
        Assert.Throws<ArgumentException>(() => Synth.Loop(render, render.Length - 100, 2000));
    }

    /// <summary>
    /// Squares are summed as doubles to keep precision over long arrays. The divisor is at least 1,
    /// so an empty array gives 0 and not NaN.
    /// </summary>
    internal static double Rms(float[] x) => Math.Sqrt(x.Sum(v => (double)v * v) / Math.Max(1, x.Length));

    /// <summary>
    /// Measures the second half only, which leaves out the time a filter needs to settle after the
    /// tone starts.
    /// </summary>
    private static double SteadyRms(float[] x) => Rms(x[(x.Length / 2)..]);

    private static double MaxStep(float[] x)
    {
        var max = 0.0;
        for (var i = 1; i < x.Length; i++)
        {
            max = Math.Max(max, Math.Abs(x[i] - x[i - 1]));
        }

        return max;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above. A sample of exactly 0 counts once, because
    /// the next pair no longer starts below zero, and a signal that begins at 0 gets no count for
    /// its start.
    /// </summary>
    private static int Upcrossings(float[] x)
    {
        var n = 0;
        for (var i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                n++;
            }
        }

        return n;
    }
}
