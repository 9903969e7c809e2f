using KickDuel.Engine.Audio;
using static KickDuel.Engine.Audio.Synth;

namespace KickDuel.Game.Art;

/// <summary>
/// The music loops are written on a grid of beats. Every note is rendered whole and mixed in with
/// wrap-around, so a tail that rings past the loop's end sounds at its start: the loop joins as if
/// it were played again and again.
/// </summary>
public static partial class GameSounds
{
    /// <summary>The login screen's loop: C major, 90 BPM, four bars of Cmaj7 – Am7 – Fmaj7 – G, pad, bass and a soft melody.</summary>
    public static AudioClip LoginMusic()
    {
        const double beat = 60.0 / 90;
        var loop = new float[SampleCount(16 * beat)];
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 67]];
        int[] roots = [48, 45, 41, 43];
        for (var bar = 0; bar < 4; bar++)
        {
            Pad(loop, chords[bar], bar * 4 * beat, 4 * beat, 0.22);
            Bass(loop, roots[bar], bar * 4 * beat, 2 * beat, 0.5);
            Bass(loop, roots[bar], (bar * 4 + 2) * beat, 1.5 * beat, 0.4);
            Bass(loop, roots[bar] + 7, (bar * 4 + 3.5) * beat, 0.5 * beat, 0.3);
        }

        (int Note, double Beats)[] melody =
        [
            (76, 1.5), (74, 0.5), (72, 1), (67, 1),
            (69, 1.5), (72, 0.5), (76, 1), (74, 1),
            (72, 1.5), (69, 0.5), (72, 1), (76, 1),
            (74, 2), (71, 1), (67, 1),
        ];
        Melody(loop, melody, beat, 0.3, 0.75 * beat);
        return Finish(BG_MUSIC, loop);
    }

    /// <summary>The match screen's menu loop: F major, 80 BPM, Fmaj7 – Dm7 – Bbmaj7 – C, pad, bass, a plucked arpeggio and a short tune.</summary>
    public static AudioClip MenuMusic()
    {
        const double beat = 60.0 / 80;
        var loop = new float[SampleCount(16 * beat)];
        int[][] chords = [[65, 69, 72, 76], [62, 65, 69, 72], [58, 62, 65, 69], [60, 64, 67, 72]];
        int[] roots = [41, 38, 46, 48];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * beat;
            Pad(loop, chords[bar], start, 4 * beat, 0.18);
            Bass(loop, roots[bar], start, 3 * beat, 0.5);
            Bass(loop, roots[bar], start + (3 * beat), beat, 0.35);
            for (var step = 0; step < 8; step++)
            {
                int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
                var note = chords[bar][pattern[step]] + 12;
                var arp = Shape(Decay(Tone(Waveform.Triangle, NoteHz(note), 0.6), 0.1), new Envelope(0.004, 0, 1, 0.1));
                MixInto(loop, arp, SampleCount(start + (step * beat / 2)), 0.12, wrap: true);
            }
        }

        (int Note, double Beats)[] melody =
        [
            (0, 4),
            (77, 1), (76, 1), (74, 1), (72, 1),
            (0, 4),
            (70, 1), (72, 1), (74, 0.5), (72, 0.5), (69, 1),
        ];
        Melody(loop, melody, beat, 0.25, 0.5 * beat);
        return Finish(BG_MENU, loop);
    }

    /// <summary>A low crowd murmur with slow swells, made to loop (12 s).</summary>
    public static AudioClip CrowdAmbience()
    {
        const double length = 12;
        const double fade = 0.75;
        var render = length + fade;
        var pink = PinkNoise(render, 1201);
        var body = Filter(pink, FilterKind.BandPass, 520, 0.7);
        var rumble = Gain(LowPass1(pink, 180), 1.5);
        var voices = Filter(PinkNoise(render, 1202), FilterKind.BandPass, 1100, 1.8);
        // Murmur at talking pace over the voices; swells repeat a whole number of times per loop, so
        // they line up across the seam.
        var babble = Modulate(voices, Mix(Gain(Tone(Waveform.Sine, 3.1, render), 0.12), Gain(Tone(Waveform.Sine, 4.7, render), 0.08)), 0.3);
        var swell = Mix(Gain(Tone(Waveform.Sine, 2 / length, render), 0.25), Gain(Tone(Waveform.Sine, 3 / length, render, 0.16), 0.2));
        var crowd = Modulate(Mix(body, babble, rumble), swell, 0.6);
        var looped = Loop(crowd, SampleCount(length), SampleCount(fade));
        return Finish(BG_MATCH, looped);
    }

    // Warm pad: two detuned saws through a low-pass, slow to swell and to fade.
    private static void Pad(float[] loop, int[] notes, double at, double length, double gain)
    {
        var envelope = new Envelope(0.45, 0.6, 0.75, 1.2);
        var render = length + envelope.Release;
        var up = notes.Select(n => NoteHz(n) * 1.003).ToArray();
        var down = notes.Select(n => NoteHz(n) * 0.997).ToArray();
        var voices = Mix(Stack(Waveform.Saw, up, render), Stack(Waveform.Saw, down, render));
        var soft = Shape(Filter(voices, FilterKind.LowPass, 1100, 0.6), envelope, length);
        MixInto(loop, soft, SampleCount(at), gain / notes.Length, wrap: true);
    }

    private static void Bass(float[] loop, int note, double at, double length, double gain)
    {
        var hz = NoteHz(note);
        var render = length + 0.15;
        var tone = Mix(Tone(Waveform.Sine, hz, render), Gain(Tone(Waveform.Triangle, hz * 2, render), 0.15));
        MixInto(loop, Shape(tone, new Envelope(0.01, 0.3, 0.6, 0.15), length), SampleCount(at), gain, wrap: true);
    }

    // A soft lead (sine with a little triangle and vibrato) and a quiet echo; note 0 is a rest.
    private static void Melody(float[] loop, (int Note, double Beats)[] notes, double beat, double gain, double echo)
    {
        var line = new float[loop.Length];
        var at = 0.0;
        foreach (var (note, beats) in notes)
        {
            if (note > 0)
            {
                var length = beats * beat;
                var render = length + 0.35;
                var hz = NoteHz(note);
                var tone = Mix(Vibrato(Waveform.Sine, hz, render, 5, 7), Gain(Tone(Waveform.Triangle, hz, render), 0.25));
                MixInto(line, Shape(tone, new Envelope(0.03, 0.25, 0.55, 0.35), length * 0.92), SampleCount(at * beat), 1, wrap: true);
            }

            at += beats;
        }

        MixInto(loop, line, 0, gain, wrap: true);
        var dark = Periodic(line, x => LowPass1(x, 2200));
        MixInto(loop, dark, SampleCount(echo), gain * 0.3, wrap: true);
        MixInto(loop, dark, SampleCount(2 * echo), gain * 0.12, wrap: true);
    }

    // Filters a loop as if it had been playing before: its state at the start is the one at the end.
    private static float[] Periodic(float[] loop, Func<float[], float[]> filter) => filter(Concat(loop, loop))[loop.Length..];
}
