using KickDuel.Engine.Audio;
using static KickDuel.Engine.Audio.Synth;

namespace KickDuel.Game.Art;

public static partial class GameSounds
{
    /// <summary>Referee's pea whistle: a bright tone trilled by the rattling pea, with a breath of air.</summary>
    public static AudioClip Whistle()
    {
        const double length = 0.75;
        var tone = Vibrato(Waveform.Sine, 2750, length, 27, 45);
        var overtone = Gain(Vibrato(Waveform.Sine, 5500, length, 27, 45), 0.12);
        var trill = Modulate(Mix(tone, overtone), t => 0.78 + (0.22 * Math.Sin(2 * Math.PI * 27 * t)));
        var breath = Gain(Filter(WhiteNoise(length, 101), FilterKind.BandPass, 2750, 3), 0.25);
        return Finish(READY, Shape(Mix(trill, breath), new Envelope(0.025, 0.05, 0.9, 0.09)));
    }

    /// <summary>A boot on the ball: a low sine thump that drops in pitch, a leather slap and a short click.</summary>
    public static AudioClip Kick()
    {
        const double length = 0.3;
        var thump = Decay(Glide(Waveform.Sine, 170, 45, length), 0.045);
        var slap = Gain(Decay(Filter(WhiteNoise(length, 202), FilterKind.BandPass, 900, 1.2), 0.012), 0.9);
        var click = Gain(Decay(LowPass1(WhiteNoise(length, 203), 3000), 0.004), 0.5);
        return Finish(KICK, Fade(Mix(thump, slap, click), 0.001, 0.03));
    }

    /// <summary>The crowd erupts: noise whose band rises, a vowel-like roar and a shrill layer of whistles and screams.</summary>
    public static AudioClip GoalCheer()
    {
        const double length = 3.0;
        var rise = FilterSweep(PinkNoise(length, 301), FilterKind.BandPass, 300, 2400, 1.2);
        var roarA = Filter(PinkNoise(length, 302), FilterKind.BandPass, 720, 3);
        var roarB = Gain(Filter(PinkNoise(length, 303), FilterKind.BandPass, 1150, 3), 0.7);
        var shrill = Gain(FilterSweep(WhiteNoise(length, 304), FilterKind.BandPass, 2600, 3600, 2), 0.35);
        var swell = Modulate(Mix(Gain(rise, 1.6), Gain(Mix(roarA, roarB), 0.9), shrill), t => 0.85 + (0.15 * Math.Sin(2 * Math.PI * 2.3 * t)));
        return Finish(GOAL, Shape(swell, new Envelope(0.12, 0.5, 0.75, 1.4)));
    }

    /// <summary>The crowd's "ooh" at a save: a band of noise that falls, with a second vowel band falling after it.</summary>
    public static AudioClip SaveOoh()
    {
        const double length = 1.5;
        var low = FilterSweep(PinkNoise(length, 401), FilterKind.BandPass, 950, 280, 2.5);
        var high = Gain(FilterSweep(PinkNoise(length, 402), FilterKind.BandPass, 1300, 620, 3), 0.45);
        return Finish(SAVE, Shape(Mix(low, high), new Envelope(0.14, 0.35, 0.7, 0.7)));
    }

    /// <summary>A countdown tick: 880 Hz for 80 ms.</summary>
    public static AudioClip CountdownBeep() => Finish(COUNT_DOWN, Beep(880, 0.08, 0.025));

    /// <summary>The "GO" beep: 1320 Hz, longer and ringing.</summary>
    public static AudioClip GoBeep() => Finish(GO, Beep(1320, 0.32, 0.12));

    /// <summary>A short, soft thump for a tap in the sumo round.</summary>
    public static AudioClip Tap()
    {
        const double length = 0.06;
        var body = Decay(Glide(Waveform.Sine, 330, 160, length), 0.012);
        var touch = Gain(Decay(LowPass1(WhiteNoise(length, 501), 1800), 0.003), 0.6);
        return Finish(TAP, Fade(Mix(body, touch), 0.0005, 0.01));
    }

    private static float[] Beep(double hz, double length, double release)
    {
        var tone = Mix(Tone(Waveform.Sine, hz, length), Gain(Tone(Waveform.Triangle, hz, length), 0.15));
        return Shape(tone, new Envelope(0.003, 0.02, 0.8, release));
    }
}
