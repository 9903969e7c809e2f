/*
 * Synthesises the whole sound bank and checks the clips by their samples: length, loudness, pitch,
 * clean edges and the balance between music and effects. The tests share the clips in All and only
 * read them; where sorting is needed it is done on a separate array. GameSounds.Create is called
 * afresh only to test repeatability and the error for an unknown name. IsLoop splits the names
 * into music, which must join end to start, and effects, which must begin and end near silence.
 */
using KickDuel.Engine.Audio;
using KickDuel.Game.Art;

namespace KickDuel.Game.Tests.Art;

public sealed class GameSoundsTests
{
    // Built once for the class: a few hundred milliseconds of synthesis.
    private static readonly IReadOnlyDictionary<string, AudioClip> All = GameSounds.CreateAll();

    /// <summary>
    /// The narrow ranges hold Click near 5 ms and CountDown within 1 ms of 80 ms; the others only
    /// bound the length.
    /// </summary>
    [Theory]
    [InlineData(GameSounds.CLICK, 0.004, 0.006)]
    [InlineData(GameSounds.COUNT_DOWN, 0.079, 0.081)]
    [InlineData(GameSounds.GO, 0.15, 0.5)]
    [InlineData(GameSounds.KICK, 0.1, 0.5)]
    [InlineData(GameSounds.TAP, 0.02, 0.15)]
    [InlineData(GameSounds.BULLET_RELOAD, 0.05, 0.3)]
    [InlineData(GameSounds.EMPTY_CLICK, 0.01, 0.1)]
    [InlineData(GameSounds.ZSHOT, 0.2, 1.0)]
    [InlineData(GameSounds.ZDAMAGE, 0.2, 0.8)]
    [InlineData(GameSounds.ZDEATH, 0.6, 2.0)]
    [InlineData(GameSounds.READY, 0.4, 1.2)]
    [InlineData(GameSounds.SAVE, 0.8, 2.5)]
    [InlineData(GameSounds.GOAL, 2.0, 4.0)]
    [InlineData(GameSounds.WIN, 1.0, 2.5)]
    [InlineData(GameSounds.LOSE, 1.0, 2.5)]
    [InlineData(GameSounds.LOGIN_SUCCESS, 0.3, 1.5)]
    [InlineData(GameSounds.BG_MUSIC, 8, 16)]
    [InlineData(GameSounds.BG_MENU, 8, 16)]
    [InlineData(GameSounds.BG_MATCH, 8, 16)]
    public void Each_sound_has_its_length_sounds_and_stays_below_full_scale(string name, double minSeconds, double maxSeconds)
    {
        var clip = All[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The level over the whole clip catches one that has a single loud sample and silence
        // elsewhere, which the peak check would let through.
        Assert.True(clip.Rms() > 0.01, $"{name} is (nearly) silent: rms {clip.Rms()}");
        // PeakDb is in decibels and Peak is linear, so the table value is converted first; -6 dB,
        // for example, is a gain of about 0.50. The two must agree to two decimals.
        Assert.Equal(Synth.DbToGain(GameSounds.PeakDb(name)), clip.Peak(), 2);
        // A table entry of 0 dB would satisfy the line above with a peak of 1, but fails here.
        Assert.True(clip.Peak() < 0.99);
    }

    [Fact]
    public void The_bank_has_one_clip_per_sound_identifier_and_the_extra_effects()
    {
        string[] identifiers = ["Click", "ZShot", "ZDamage", "ZDeath", "BulletReload", "BGMusic", "BGMenu", "BGMatch", "Ready", "Goal", "CountDown", "Win", "Lose", "Kick"];
        Assert.Subset(All.Keys.ToHashSet(), identifiers.ToHashSet());
        Assert.Equal(GameSounds.NAMES.Length, All.Count);
        // An unknown name must throw, and the message must name at least one valid sound to help
        // the caller.
        var error = Assert.Throws<ArgumentException>(() => GameSounds.Create("Trumpet"));
        Assert.Contains("Goal", error.Message);
    }

    [Fact]
    public void Sounds_are_the_same_on_every_run_and_every_call_gives_a_new_clip()
    {
        foreach (var name in new[] { GameSounds.GOAL, GameSounds.BG_MATCH, GameSounds.KICK })
        {
            var again = GameSounds.Create(name);
            Assert.NotSame(All[name], again);
            // Samples are compared one by one, so a synthesis step that used the clock or an
            // unseeded random source would fail here.
            Assert.Equal(All[name].Samples, again.Samples);
        }
    }

    [Theory]
    [InlineData(GameSounds.BG_MUSIC)]
    [InlineData(GameSounds.BG_MENU)]
    [InlineData(GameSounds.BG_MATCH)]
    public void Loops_join_their_end_to_their_start_without_a_jump(string name)
    {
        var s = All[name].Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }

        Array.Sort(steps);
        // About one step in a thousand is larger than this. Taking the maximum instead would let
        // one sharp attack in the music excuse an audible click at the seam.
        var typical = steps[(int)(steps.Length * 0.999)];
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"{name}: seam step {seam}, 99.9% of steps are at most {typical}");
    }

    [Fact]
    public void One_shot_effects_start_and_end_at_silence()
    {
        foreach (var name in GameSounds.NAMES.Where(n => !GameSounds.IsLoop(n)))
        {
            var s = All[name].Samples;
            // The cast widens the sample before Math.Abs, which throws for the lowest value of a
            // 16-bit type. The limit of 400 is about 1.2% of 16-bit full scale.
            Assert.True(Math.Abs((int)s[0]) < 400 && Math.Abs((int)s[^1]) < 400, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Theory]
    [InlineData(GameSounds.COUNT_DOWN, 880)]
    [InlineData(GameSounds.GO, 1320)]
    public void The_countdown_beeps_have_their_pitch(string name, double hz)
    {
        var s = All[name].Samples;
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
        {
            // Only upward crossings count, so one cycle gives one. A sample of exactly zero
            // belongs to the positive side and is not counted twice.
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                crossings++;
            }
        }

        // An 80 ms beep at 880 Hz has about 70 crossings, and 70 / 0.08 gives 875 Hz. One crossing
        // more or less shifts the result by 12.5 Hz, which the 3% margin (about 26 Hz) absorbs.
        Assert.InRange(crossings / All[name].Length, hz * 0.97, hz * 1.03);
    }

    [Fact]
    public void Music_sits_well_below_the_effects()
    {
        var loudestMusic = GameSounds.NAMES.Where(GameSounds.IsLoop).Max(n => All[n].Peak());
        var softestEffect = GameSounds.NAMES.Where(n => !GameSounds.IsLoop(n)).Min(n => All[n].Peak());
        // The ratio of peaks is turned into decibels: 4.9 dB means the softest effect peaks about
        // 1.76 times as high as the loudest music.
        Assert.True(20 * Math.Log10(softestEffect / loudestMusic) >= 4.9);
        Assert.True(GameSounds.PeakDb(GameSounds.GOAL) - GameSounds.PeakDb(GameSounds.BG_MENU) >= 9);
    }
}
