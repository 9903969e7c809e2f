/*
 * Tests `AudioPlayer` without a sound device: the `HeadlessHost` supplies a `NullAudio` that lists
 * the clips started, counts the live voices and tells each voice's volume. Changes to a player go
 * through `_host.Run`, time then passes with `RunFrames` or `RunFor`, and the assertions read the
 * player and the audio in between. Timings rest on frames of 1/64 s and clips of 0.25 s.
 */
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests.Audio;

public sealed class AudioPlayerTests
{
    // 0.25 s: 16 frames of 1/64 s; started between frames, it ends with the 16th.
    private static readonly AudioClip Short = new("short", new short[44100 / 4]);
    private static readonly AudioClip Other = new("other", new short[44100 / 4]);

    /// <summary>
    /// A new host for each test case, since xUnit creates the class anew, so voice numbers and the
    /// list of played clips start afresh.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private NullAudio Audio => _host.Audio;

    [Fact]
    public void A_clip_that_does_not_loop_ends_after_its_length_and_a_looping_one_goes_on()
    {
        var once = NewPlayer("once", Short, loop: false);
        var looping = NewPlayer("loop", Short, loop: true);
        _host.Run(() =>
        {
            once.Play();
            looping.Play();
        });
        Assert.True(once.IsPlaying && looping.IsPlaying);
        Assert.Equal(["short", "short"], Audio.Played);

        // 15 frames are 0.234 s, just inside the clip; the 16th brings the time to exactly 0.25 s
        // and ends it.
        _host.RunFrames(15);
        Assert.True(once.IsPlaying, "still inside its length");
        _host.RunFrames(1);
        Assert.False(once.IsPlaying);
        _host.RunFor(2);
        Assert.True(looping.IsPlaying);
        // After two more seconds the looping clip has run through its length several times, and
        // the one voice left is its own.
        Assert.Equal(1, Audio.VoiceCount);
    }

    [Fact]
    public void Play_restarts_the_main_voice_while_one_shots_overlap_until_stop()
    {
        var player = NewPlayer("p", Short, loop: true);
        _host.Run(() =>
        {
            player.Play();
            player.Clip = Other;
            player.Play();
            player.PlayOneShot(Short);
            player.PlayOneShot(Other, 0.5f);
        });
        // One main voice and two one-shots. The second `Play` replaced the first main voice; had
        // it been added, there would be four.
        Assert.Equal(3, Audio.VoiceCount);

        _host.Run(player.Stop);
        Assert.Equal(0, Audio.VoiceCount);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_every_voice_and_volume_is_clamped()
    {
        var player = NewPlayer("p", Short, loop: true);
        _host.Run(() =>
        {
            player.Volume = 0.8f;
            player.Play();
            player.PlayOneShot(Other, 0.5f);
        });
        // Voices are numbered from 1 in the order they start, so `Play` has to come before
        // `PlayOneShot` above.
        var (main, shot) = (1, 2);
        Assert.Equal(0.8f, Audio.VolumeOf(main));
        // A one-shot's own volume is multiplied by the player's: 0.8 times 0.5 gives 0.4.
        Assert.Equal(0.4f, Audio.VolumeOf(shot), 5);

        _host.Run(() => player.Volume = 0.5f);
        // The new volume reaches voices that are already playing, and the one-shot keeps its own
        // factor: 0.5 times 0.5 is 0.25.
        Assert.Equal(0.5f, Audio.VolumeOf(main));
        Assert.Equal(0.25f, Audio.VolumeOf(shot), 5);

        _host.Run(() => player.Mute = true);
        Assert.Equal(0f, Audio.VolumeOf(main));
        Assert.Equal(0f, Audio.VolumeOf(shot));
        Assert.True(player.IsPlaying, "muted voices keep playing");

        _host.Run(() =>
        {
            player.Mute = false;
            player.Volume = 1.7f;
        });
        // The property itself returns the clamped value, 1 for 1.7 and 0 for -0.2, not only the
        // voice.
        Assert.Equal(1f, player.Volume);
        Assert.Equal(1f, Audio.VolumeOf(main));
        _host.Run(() => player.Volume = -0.2f);
        Assert.Equal(0f, player.Volume);
    }

    [Fact]
    public void A_paused_player_holds_its_place_and_resumes_from_there()
    {
        var player = NewPlayer("p", Short, loop: false);
        _host.Run(player.Play);
        _host.RunFrames(8);
        _host.Run(player.Pause);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);

        // One second is four times the clip's length, so the voice survives only if its time
        // really stands still.
        _host.RunFor(1);
        Assert.Equal(1, Audio.VoiceCount);

        _host.Run(player.Resume);
        Assert.True(player.IsPlaying);
        // 8 frames before the pause and 7 now make 15, one short of the end; the next frame
        // finishes the clip.
        _host.RunFrames(7);
        Assert.True(player.IsPlaying);
        _host.RunFrames(1);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide-parent")]
    [InlineData("destroy")]
    public void Everything_it_plays_stops_when_it_stops_getting_hooks(string how)
    {
        SceneObject parent = null!;
        AudioPlayer player = null!;
        _host.Run(() =>
        {
            parent = new SceneObject("parent");
            player = new SceneObject("source", parent).AddBehaviour<AudioPlayer>();
            player.Clip = Short;
            player.Loop = true;
            player.Play();
            player.PlayOneShot(Other);
        });
        _host.RunFrames(1);
        Assert.Equal(2, Audio.VoiceCount);

        _host.Run(() =>
        {
            switch (how)
            {
                case "disable": player.Enabled = false; break;
                case "hide-parent": parent.SetActive(false); break;
                default: player.Object.Destroy(); break;
            }
        });
        // A frame passes before the count is read, so the change has time to take effect in all
        // three cases.
        _host.RunFrames(1);
        Assert.Equal(0, Audio.VoiceCount);

        // An inactive player starts nothing.
        _host.Run(() =>
        {
            player.Play();
            player.PlayOneShot(Other);
        });
        Assert.Equal(0, Audio.VoiceCount);
        // A voice count of 0 could hide a clip that started and stopped at once; the unchanged
        // list shows that nothing was started, even for a destroyed player.
        Assert.Equal(2, Audio.Played.Count);
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        var player = NewPlayer("p", null, loop: false);
        _host.Run(player.Play);
        Assert.False(player.IsPlaying);
        Assert.Empty(Audio.Played);
    }

    /// <summary>
    /// Creates the player inside `_host.Run`, which hands back the callback's result. Nothing plays
    /// until the test calls `Play`, and the clip may be null.
    /// </summary>
    private AudioPlayer NewPlayer(string name, AudioClip? clip, bool loop) => _host.Run(() =>
    {
        var player = new SceneObject(name).AddBehaviour<AudioPlayer>();
        player.Clip = clip;
        player.Loop = loop;
        return player;
    });
}
