/*
 * Checks how SoundManager stores, limits and applies volumes, what the mute flag blocks, and which
 * clip a sound id plays. Start builds a host and a manager on the test's temporary folder, so a
 * second Start acts as a restart that shares only what was stored. Tests about playback compare
 * the whole list in host.Audio.Played or the voice count, so an extra sound fails as well as a
 * missing one.
 */
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Shell;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Has to match the place where a host started on _folder keeps its settings, because tests
    /// write this file before Start and read it afterwards.
    /// </summary>
    private string SettingsFile => Path.Combine(_folder.Path, "config", SettingsStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Volumes_default_to_full_and_stored_ones_apply_after_a_restart()
    {
        var (host, sound) = Start();
        host.Run(() => Assert.Equal((1f, 1f), (sound.m_SfxEffect!.Volume, sound.m_BgMusic!.Volume)));
        // A volume of 0 also turns the mute flag on in this run. After the restart the stored 0 is
        // back but the flag is not, so loading a volume does not set it.
        host.Run(() => sound.SetSFXSoundVolume(0));

        var (again, restarted) = Start();
        again.Run(() =>
        {
            Assert.Equal((0f, 1f), (restarted.m_SfxEffect!.Volume, restarted.m_BgMusic!.Volume));
            Assert.False(SoundManager.IsSoundMute); // the flag starts off every run
        });
    }

    /// <summary>
    /// The limits are 0 and 1, so 1.7 is stored as 1 and -0.2 as 0. Muting includes 0.001 itself:
    /// that value mutes, 0.0011 does not.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1.0f, false)]
    [InlineData(-0.2f, 0.0f, true)]
    [InlineData(0.001f, 0.001f, true)]
    [InlineData(0.0011f, 0.0011f, false)]
    public void Effects_volume_is_clamped_stored_and_sets_the_mute_flag(float value, float stored, bool mute)
    {
        var (host, sound) = Start();
        host.Run(() =>
        {
            sound.SetSFXSoundVolume(value);
            // Reads the file through a new store, so the value must already be on disk right after
            // the call. The default of -1 lies outside the limits and exposes a missing key.
            Assert.Equal(stored, ReadBack().GetFloat(SoundManager.KEY_SOUND_VOLUME, -1), 5);
            Assert.Equal(mute, SoundManager.IsSoundMute);
        });
    }

    [Theory]
    [InlineData("3.5", 1f)]
    [InlineData("-1", 0f)]
    [InlineData("0.25", 0.25f)]
    public void Stored_volumes_are_clamped_when_read(string json, float expected)
    {
        // No host has run on this folder yet, so the config directory must be created, and the
        // file must be in place before Start reads it.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, $"{{\"SoundVolume\": {json}, \"MusicVolume\": {json}}}");
        var (host, sound) = Start();
        host.Run(() =>
        {
            Assert.Equal(expected, SoundManager.GetSFXSound());
            Assert.Equal(expected, sound.m_BgMusic!.Volume);
        });
    }

    [Fact]
    public void Music_volume_zero_silences_music_but_effects_still_play()
    {
        var (host, sound) = Start();
        host.Run(() =>
        {
            // Only the effects volume drives the mute flag; setting the music to 0 leaves it off,
            // and Kick still plays.
            sound.SetBgMusicVolume(0);
            Assert.Equal(0f, sound.m_BgMusic!.Volume);
            Assert.False(SoundManager.IsSoundMute);
            sound.PlayOneShot(SoundType.Kick);
        });
        Assert.Equal(["kick"], host.Audio.Played);
    }

    [Fact]
    public void Mute_stops_new_music_and_effects_by_id_but_not_a_playing_track_or_a_direct_clip()
    {
        var (host, sound) = Start();
        host.Run(() =>
        {
            // Started before the mute, so it may go on playing; the flag is looked at when a sound
            // starts.
            sound.PlayAudio(SoundType.BGMusic, loop: true);
            sound.SetSFXSoundVolume(0);
            sound.PlayAudio(SoundType.BGMenu, loop: false);
            sound.PlayOneShot(SoundType.Kick);
            // Passing a clip instead of an id gets past the mute flag, which is why "direct" is in
            // the expected list while menu and kick are not.
            sound.PlayOneShot(Clip("direct"));
        });
        host.RunFrames(3);
        Assert.Equal(["music", "direct"], host.Audio.Played);
        host.Run(() => Assert.True(sound.m_BgMusic!.IsPlaying));
    }

    [Fact]
    public void First_entry_of_an_id_plays_and_an_id_without_a_clip_plays_nothing()
    {
        var (host, sound) = Start();
        host.Run(() =>
        {
            // Start lists goal-1 and goal-2 under the same id; both calls must take the first. The
            // ids without an entry add nothing to the list and throw nothing.
            sound.PlayAudio(SoundType.Goal, loop: false);
            sound.PlayOneShot(SoundType.Goal);
            sound.PlayAudio(SoundType.Win, loop: false); // no entry
            sound.PlayOneShot(SoundType.Lose);           // no entry
        });
        Assert.Equal(["goal-1", "goal-1"], host.Audio.Played);
    }

    [Fact]
    public void Music_replaces_the_playing_clip_and_keeps_the_loop_flag()
    {
        var (host, sound) = Start();
        host.Run(() =>
        {
            sound.PlayMusic(Clip("login"), loop: true);
            sound.PlayAudio(SoundType.BGMusic, loop: true);
            Assert.Equal("music", sound.m_BgMusic!.Clip!.Name);
            Assert.True(sound.m_BgMusic.Loop);
        });
        host.RunFrames(2);
        // A single voice shows that "login" was stopped and does not go on beneath "music".
        Assert.Equal(1, host.Audio.VoiceCount);
    }

    /// <summary>
    /// Tests rely on this list: Goal appears twice, Win and Lose are absent, and the music clips
    /// last 10 seconds, so they are still playing after a few frames.
    /// </summary>
    private (HeadlessHost Host, SoundManager Sound) Start()
    {
        var host = new HeadlessHost(folder: _folder.Path);
        var sound = host.Run(() =>
        {
            var manager = new SoundManager
            {
                Clips =
                [
                    new Sound(SoundType.BGMusic, Clip("music", 10)),
                    new Sound(SoundType.BGMenu, Clip("menu", 10)),
                    new Sound(SoundType.Kick, Clip("kick")),
                    new Sound(SoundType.Goal, Clip("goal-1")),
                    new Sound(SoundType.Goal, Clip("goal-2")),
                ],
            };
            new SceneObject("sound").Attach(manager);
            return manager;
        });
        host.RunFrames(1);
        return (host, sound);
    }

    private SettingsStore ReadBack() => new(SettingsFile);

    /// <summary>
    /// Makes a silent clip at 8000 samples per second: 10 seconds give 80000 samples, the default
    /// 0.1 gives 800.
    /// </summary>
    private static AudioClip Clip(string name, double seconds = 0.1) => new(name, new short[(int)(seconds * 8000)], 8000);
}
