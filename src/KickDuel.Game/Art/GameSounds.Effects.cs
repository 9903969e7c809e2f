/*
 * Synthesizes the short one-shot effects: interface clicks, win and lose tunes, gun and zombie
 * sounds. Each public method layers oscillators and seeded noise in float buffers, shapes how they
 * die away, and passes the result to Finish, which scales it to the peak set for its name. Sounds
 * with several events allocate one buffer and mix each event in at a sample offset. The private
 * voices at the end supply the notes, clicks and growls. CreateAll may run these methods at the
 * same time, so they must keep no shared mutable state.
 */
using KickDuel.Engine.Audio;
using static KickDuel.Engine.Audio.Synth;

namespace KickDuel.Game.Art;

public static partial class GameSounds
{
    /// <summary>A UI click: a 5 ms tick.</summary>
    public static AudioClip Click()
    {
        const double length = 0.005;
        var tick = Decay(Tone(Waveform.Sine, 2300, length), 0.0012);
        var grain = Gain(Decay(HighPass1(WhiteNoise(length, 601), 3000), 0.0008), 0.5);
        return Finish(CLICK, Fade(Mix(tick, grain), 0.0002, 0.001));
    }

    /// <summary>A rising two-note chime for a successful sign-in.</summary>
    public static AudioClip LoginSuccess()
    {
        // Must hold the later bell to its end: it starts at 0.12 s and lasts 0.75 s, ending at
        // 0.87 s.
        var sound = new float[SampleCount(0.9)];
        MixInto(sound, Bell(79, 0.7), 0);
        MixInto(sound, Bell(84, 0.75), SampleCount(0.12));
        return Finish(LOGIN_SUCCESS, Fade(sound, 0, 0.05));
    }

    /// <summary>Major arpeggio that lands on a ringing chord.</summary>
    public static AudioClip WinJingle()
    {
        // The chord starts at 0.48 s and rings for 1.2 s, so 1.68 s are needed.
        var sound = new float[SampleCount(1.7)];
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // Starts fall at 0, 0.11, 0.22 and 0.33 s while each note lasts 0.5 s, so the notes
            // overlap.
            MixInto(sound, Pluck(notes[i], 0.5, 0.12), SampleCount(i * 0.11));
        }

        foreach (var n in new[] { 72, 76, 79, 84 })
        {
            MixInto(sound, Pluck(n, 1.2, 0.35), SampleCount(0.48), 0.55);
        }

        return Finish(WIN, Fade(sound, 0, 0.08));
    }

    /// <summary>A minor phrase that falls and droops at its end.</summary>
    public static AudioClip LosePhrase()
    {
        var sound = new float[SampleCount(1.9)];
        (double Note, double At, double Length)[] phrase = [(67, 0, 0.3), (63, 0.32, 0.3), (62, 0.64, 0.3)];
        foreach (var (note, at, length) in phrase)
        {
            MixInto(sound, Horn(NoteHz(note), NoteHz(note), length), SampleCount(at));
        }

        // Only this last note bends, falling 1.2 semitones; the phrase before it passes the same
        // pitch twice and holds steady.
        MixInto(sound, Horn(NoteHz(60), NoteHz(58.8), 0.95), SampleCount(0.96));
        return Finish(LOSE, Fade(sound, 0, 0.05));
    }

    /// <summary>A gunshot: a crack, a burst of noise that darkens as it dies, and a low boom.</summary>
    public static AudioClip Gunshot()
    {
        const double length = 0.6;
        // The layers decay at 0.003, 0.035 and 0.07, so the crack goes first and the boom is left
        // last.
        var crack = Decay(HighPass1(WhiteNoise(length, 701), 2000), 0.003);
        var burst = Decay(FilterSweep(WhiteNoise(length, 702), FilterKind.LowPass, 7000, 700, 0.8), 0.035);
        var boom = Gain(Decay(Glide(Waveform.Sine, 110, 45, length), 0.07), 0.9);
        return Finish(ZSHOT, Fade(Saturate(Mix(crack, burst, boom), 1.5), 0.0005, 0.05));
    }

    /// <summary>The reload: two metallic clicks, slide back and forward.</summary>
    public static AudioClip Reload()
    {
        var sound = new float[SampleCount(0.14)];
        MixInto(sound, MetalClick(3200, 0.05, 801), 0);
        // The first click ends at 0.05 s, leaving a 15 ms gap that keeps the two distinct.
        MixInto(sound, MetalClick(4300, 0.07, 802), SampleCount(0.065), 0.85);
        return Finish(BULLET_RELOAD, Fade(sound, 0.0005, 0.01));
    }

    /// <summary>The dry click of an empty gun.</summary>
    public static AudioClip EmptyClick() => Finish(EMPTY_CLICK, Fade(MetalClick(2500, 0.04, 901), 0.0005, 0.008));

    /// <summary>A zombie takes a hit: a thud and a short growl.</summary>
    public static AudioClip ZombieHit()
    {
        const double length = 0.4;
        var thud = Decay(Glide(Waveform.Sine, 130, 60, length), 0.04);
        var growl = Shape(Growl(100, 80, length, 1001), new Envelope(0.03, 0.1, 0.6, 0.2));
        return Finish(ZDAMAGE, Fade(Mix(thud, Gain(growl, 0.8)), 0.001, 0.03));
    }

    /// <summary>A zombie falls: a long growl sinking in pitch, then the body hits the ground.</summary>
    public static AudioClip ZombieDeath()
    {
        var sound = new float[SampleCount(1.2)];
        MixInto(sound, Shape(Growl(140, 45, 0.9, 1101), new Envelope(0.04, 0.2, 0.7, 0.4)), 0);
        // The fall starts 50 ms before the 0.9 s growl ends, so no silence separates them.
        MixInto(sound, Decay(Glide(Waveform.Sine, 90, 40, 0.3), 0.05), SampleCount(0.85), 0.9);
        MixInto(sound, Decay(LowPass1(WhiteNoise(0.3, 1102), 900), 0.03), SampleCount(0.85), 0.5);
        return Finish(ZDEATH, Fade(sound, 0, 0.04));
    }

    /// <summary>
    /// The decay argument sets how long the note rings; the envelope holds full level and only
    /// softens both ends.
    /// </summary>
    private static float[] Pluck(double note, double length, double decay)
    {
        var hz = NoteHz(note);
        var tone = Mix(Tone(Waveform.Triangle, hz, length), Gain(Tone(Waveform.Sine, hz * 2, length), 0.25));
        return Shape(Decay(tone, decay), new Envelope(0.004, 0, 1, 0.05));
    }

    /// <summary>
    /// The 2.76 ratio is not a whole multiple, which sounds metallic. That partial dies faster than
    /// the fundamental, leaving a purer tone.
    /// </summary>
    private static float[] Bell(double note, double length)
    {
        var hz = NoteHz(note);
        var tone = Mix(Tone(Waveform.Sine, hz, length), Gain(Decay(Tone(Waveform.Sine, hz * 2.76, length), 0.08), 0.3));
        return Shape(Decay(tone, 0.22), new Envelope(0.003, 0, 1, 0.05));
    }

    /// <summary>
    /// Takes frequencies, not note numbers, so callers convert with NoteHz first.
    /// </summary>
    private static float[] Horn(double fromHz, double toHz, double length)
    {
        var tone = Filter(Glide(Waveform.Square, fromHz, toHz, length), FilterKind.LowPass, 1300, 0.8);
        return Shape(tone, new Envelope(0.03, 0.1, 0.75, 0.12));
    }

    private static float[] MetalClick(double hz, double length, int seed)
    {
        // A narrow band keeps little of the noise's energy, hence the gain of 3 when mixed.
        var ring = Decay(Filter(WhiteNoise(length, seed), FilterKind.BandPass, hz, 5), 0.004);
        var knock = Gain(Decay(Tone(Waveform.Sine, hz * 0.55, length), 0.003), 0.4);
        return Mix(Gain(ring, 3), knock);
    }

    private static float[] Growl(double fromHz, double toHz, double length, int seed)
    {
        var voice = FilterSweep(Glide(Waveform.Saw, fromHz, toHz, length), FilterKind.LowPass, 900, 300, 1.5);
        var rasp = Gain(Filter(WhiteNoise(length, seed), FilterKind.BandPass, 500, 1.5), 0.3);
        // Nine pulses a second swing the level between 0.4 and 1.0, giving the growl its flutter.
        return Modulate(Mix(voice, rasp), t => 0.7 + (0.3 * Math.Sin(2 * Math.PI * 9 * t)));
    }
}
