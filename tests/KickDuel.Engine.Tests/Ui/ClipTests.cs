/*
 * Checks the player that runs timed animation clips on scene objects and the named events those
 * clips raise. Most tests start from a popup whose card has a show and a hide clip; they play one,
 * advance a counted number of frames, and look at the card's pose and the events a receiver
 * collected. The frame counts matter: a frame here lasts 1/64 s, as 16 frames bring a half-second
 * turn of 90 degrees to 45.
 */
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class ClipTests
{
    /// <summary>
    /// Records event names in order of arrival and returns true for "RootHide" alone.
    /// </summary>
    private sealed class Receiver : Behaviour, IClipEventReceiver
    {
        public List<string> Seen { get; } = [];

        public bool OnClipEvent(string name)
        {
            Seen.Add(name);
            return name == "RootHide";
        }
    }

    private static (UiFixture Ui, ClipPlayer Player, Receiver Receiver, SceneObject Root) Popup()
    {
        var ui = new UiFixture();
        var (player, receiver, root) = ui.Build(() =>
        {
            var popup = new SceneObject("popup");
            var card = WidgetFactory.Panel("root", popup, new System.Numerics.Vector2(480, 300)).Object;
            var p = popup.AddBehaviour<ClipPlayer>();
            // Turned off so that nothing moves until a test calls Play.
            p.PlayAutomatically = false;
            var hide = WidgetClips.PopupHide("root");
            // Placed exactly at the clip's length, so it fires only if the clip is played to its
            // end.
            hide.AddEvent(hide.Length, "RootHide");
            p.AddClip(WidgetClips.PopupShow("root"), "show");
            p.AddClip(hide, "hide");
            return (p, popup.AddBehaviour<Receiver>(), card);
        });
        return (ui, player, receiver, root);
    }

    [Fact]
    public void The_end_event_fires_once_when_the_clip_ends()
    {
        var (ui, player, receiver, root) = Popup();
        player.Play("hide");
        Assert.Equal(1f, root.LocalScale.X);
        // Nine frames are about 0.141 s and ten about 0.156 s; the clip's end falls between them,
        // so the tenth must finish it and fire the event.
        ui.Host.RunFrames(9);
        Assert.Empty(receiver.Seen);
        Assert.True(player.IsPlaying);
        ui.Host.RunFrames(1);
        Assert.Equal(["RootHide"], receiver.Seen);
        Assert.False(player.IsPlaying);
        // The last frame overshoots the end, yet the pose must rest exactly on the final keys.
        Assert.Equal(0.92f, root.LocalScale.X, 4);
        Assert.Equal(0f, root.GetBehaviour<AlphaGroup>()!.Alpha);
        ui.Host.RunFrames(30);
        Assert.Single(receiver.Seen);
    }

    [Fact]
    public void Playing_another_clip_before_the_end_means_the_first_clips_event_never_fires()
    {
        var (ui, player, receiver, root) = Popup();
        player.Play("hide");
        ui.Host.RunFrames(5);
        player.Play("show");
        // Play applies the new clip's starting pose at once, without waiting for a frame.
        Assert.Equal(0f, root.GetBehaviour<AlphaGroup>()!.Alpha);
        // Far longer than the hide clip lasts, so an event left pending from it would have shown
        // up by now.
        ui.Host.RunFrames(60);
        Assert.Empty(receiver.Seen);
        Assert.Equal("show", player.CurrentName);
        Assert.Equal(1f, root.LocalScale.X);
        Assert.Equal(1f, root.GetBehaviour<AlphaGroup>()!.Alpha);
    }

    [Fact]
    public void Every_event_of_a_shared_name_fires_and_a_clip_without_receivers_is_harmless()
    {
        var (ui, player, receiver, _) = Popup();
        var clip = new WidgetClip("pulse", 0.5f);
        clip.AddTrack(ClipProperty.Rotation, "root", ClipInterpolation.Linear).AddKey(0, 0).AddKey(0.5f, 90);
        clip.AddEvent(0, "Tick");
        clip.AddEvent(0.25f, "Tick");
        clip.AddEvent(0.5f, "RootHide");
        clip.AddEvent(0.5f, "RootHide");
        player.AddClip(clip, "pulse");
        player.Play("pulse");
        // 16 frames reach 0.25 s: the event at time 0 has fired, and so has the one at exactly the
        // time reached.
        ui.Host.RunFrames(16);
        Assert.Equal(["Tick", "Tick"], receiver.Seen);
        Assert.Equal(45f, ui.Host.Run(() => ui.Host.Device.World.FindObject("root")!.LocalRotation), 3);
        ui.Host.RunFrames(16);
        // Both events at 0.5 s share a name and a time, and neither may swallow the other.
        Assert.Equal(["Tick", "Tick", "RootHide", "RootHide"], receiver.Seen);

        receiver.Enabled = false;
        // With the receiver gone, the hide clip's end event has nobody to take it, and the clip
        // must still finish.
        receiver.DestroyBehaviour();
        ui.Host.RunFrames(1);
        player.Play("hide");
        ui.Host.RunFrames(20);
        Assert.False(player.IsPlaying);
        // An unknown clip name is reported by the return value, not by an exception.
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void Smooth_keys_ease_and_a_player_that_plays_automatically_starts_its_first_clip()
    {
        var track = new ClipTrack(ClipProperty.Scale, "", ClipInterpolation.Smooth).AddKey(0, 0).AddKey(1, 1);
        // Smooth easing follows 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625. Times
        // before the first key or after the last hold that key's value.
        Assert.Equal([0f, 0.15625f, 0.5f, 1f, 1f], new[] { -1f, 0.25f, 0.5f, 1f, 2f }.Select(track.Evaluate).ToArray());

        var ui = new UiFixture();
        var player = ui.Host.Run(() =>
        {
            var p = new SceneObject("spinner").AddBehaviour<ClipPlayer>();
            var spin = new WidgetClip("spin", 1) { Loop = true };
            spin.AddTrack(ClipProperty.Rotation).AddKey(0, 0).AddKey(1, 360);
            // The clip is added after the player exists, and no Play call follows: the player
            // starts it by itself.
            p.AddClip(spin, "spin");
            return p;
        });
        ui.Host.RunFrames(96);
        Assert.True(player.IsPlaying);
        // 96 frames are 1.5 s, so the looping one-second clip is halfway through its second round.
        Assert.Equal(0.5f, player.PlayTime, 4);
    }
}
