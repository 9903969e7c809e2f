/*
 * Checks how RaylibAudio starts, pauses, stops and releases voices, using the real library with
 * output to a null device. Each test points ALSA at that device before opening the audio, plays a
 * short generated tone, and polls through SpinUntil, which calls Update until the voices have
 * ended.
 */
using System.Runtime.InteropServices;
using KickDuel.Desktop.Backend;
using KickDuel.Engine.Audio;

namespace KickDuel.Desktop.Tests.Backend;

/// <summary>Real raylib audio on ALSA's null device (no sound card needed; nothing is heard).</summary>
[Collection(RaylibCollection.Name)]
public sealed partial class RaylibAudioTests
{
    /// <summary>
    /// Upper bound for a wait, about a hundred times the 0.05 s clip; a passing test leaves as soon
    /// as its condition holds.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(5);

    [Fact]
    public void Voices_of_one_clip_sound_together_end_by_themselves_and_loops_keep_going()
    {
        UseNullAlsaDevice();
        var blip = Tone("blip", seconds: 0.05);
        using var audio = new RaylibAudio();
        audio.Open();
        Assert.True(audio.IsAvailable, "the null ALSA device did not open");

        // The same clip three times must give three different handles, so that each voice can be
        // queried and stopped alone.
        var first = audio.Play(blip, 0.5f, loop: false);
        var second = audio.Play(blip, 0.5f, loop: false);
        var looped = audio.Play(blip, 0.2f, loop: true);
        Assert.Equal(3, new[] { first, second, looped }.Distinct().Count());
        Assert.True(audio.IsPlaying(first) && audio.IsPlaying(second) && audio.IsPlaying(looped));

        Assert.True(SpinUntil(audio, () => !audio.IsPlaying(first) && !audio.IsPlaying(second)), "one-shot voices never ended");
        Assert.True(audio.IsPlaying(looped));
        // Only the loop is left, so the ended voices were released and not merely silent.
        Assert.Equal(1, audio.VoiceCount);

        audio.Stop(looped);
        Assert.False(audio.IsPlaying(looped));
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void A_paused_voice_is_kept_until_it_resumes_and_ends()
    {
        UseNullAlsaDevice();
        var blip = Tone("blip", seconds: 0.05);
        using var audio = new RaylibAudio();
        audio.Open();

        var voice = audio.Play(blip, 1f, loop: false);
        audio.Pause(voice);
        // A second voice of the same length serves as the clock: once it has ended, the paused one
        // would have ended too had it kept playing.
        var other = audio.Play(blip, 1f, loop: false);
        Assert.True(SpinUntil(audio, () => !audio.IsPlaying(other)));
        Assert.True(audio.IsPlaying(voice), "a paused voice was released");

        audio.Resume(voice);
        Assert.True(SpinUntil(audio, () => !audio.IsPlaying(voice)), "the resumed voice never ended");
    }

    private static bool SpinUntil(RaylibAudio audio, Func<bool> condition) =>
        SpinWait.SpinUntil(() =>
        {
            // Polling has to drive Update itself, as nothing else in these tests does.
            audio.Update();
            return condition();
        }, Deadline);

    private static AudioClip Tone(string name, double seconds)
    {
        var samples = new short[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            // A 440 Hz sine at 44100 samples a second, about 100 samples a cycle. The peak of 8000
            // stays well inside the range of short; 0.05 s gives 2205 samples.
            samples[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 44100));
        }

        return new AudioClip(name, samples);
    }

    /// <summary>libasound reads the variable natively, so it is set in the process environment, not only in .NET's copy.</summary>
    private static void UseNullAlsaDevice()
    {
        // Keeps a configuration chosen from outside, and makes later calls in the same process
        // return early.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            return;
        }

        var path = Path.Combine(Path.GetTempPath(), "kickduel-null-alsa.conf");
        File.WriteAllText(path, "pcm.!default { type null }\n");
        // Sets .NET's copy for the check above, then the native environment, where 1 means
        // overwrite. Both must happen before audio.Open.
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", path);
        _ = SetEnv("ALSA_CONFIG_PATH", path, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
