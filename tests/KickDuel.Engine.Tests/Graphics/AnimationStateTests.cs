/*
 * Tests how animations run on numbered tracks and how they pose a figure, using
 * `FigureSamples.Kicker` with its 0.5 s "kick" and 1 s "idle". An animation is set or queued on an
 * `AnimationState`, `Update` moves time on, and `Apply` writes the pose into a `Skeleton`, so
 * bones and parts are read only after `Apply`. The first tests look at timing, queueing and
 * events, the next ones at poses and mixing. The last lets a `Figure` do all this through the
 * host's frames and checks what it draws.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Testing;

namespace KickDuel.Engine.Tests.Graphics;

public sealed class AnimationStateTests
{
    /// <summary>
    /// 1/64 is exact in binary, so 32 frames add up to exactly 0.5 s. With a step that rounds,
    /// completion could slip by a frame.
    /// </summary>
    private const float Frame = 1f / 64;

    /// <summary>
    /// 31 frames are 0.484 s and 32 are the kick's full 0.5 s. 160 frames are 2.5 s, five passes of
    /// the loop.
    /// </summary>
    [Theory]
    [InlineData(false, 31, false, 0)] // 0.484 s of a 0.5 s kick
    [InlineData(false, 32, true, 1)]
    [InlineData(false, 200, true, 1)] // a one-shot completes once and stays complete
    [InlineData(true, 31, false, 0)]
    [InlineData(true, 32, true, 1)]
    [InlineData(true, 160, true, 5)] // a loop completes at every pass and keeps running
    public void Completion_counts_passes_and_only_a_loop_keeps_running(bool loop, int frames, bool complete, int events)
    {
        var state = new AnimationState(FigureSamples.Kicker());
        var completes = 0;
        state.Complete += _ => completes++;
        var entry = state.SetAnimation(0, "kick", loop);
        for (var i = 0; i < frames; i++)
        {
            state.Update(Frame);
        }

        Assert.Equal(complete, entry.IsComplete);
        Assert.Equal(events, completes);
        Assert.Equal(events, entry.CompletedLoops);
        // Track time is neither wrapped by a loop nor stopped at the end: after 200 frames the
        // finished kick stands at 3.125 s.
        Assert.Equal(frames * Frame, entry.TrackTime, 4);
        Assert.Equal(loop || !complete, state.IsRunning(0));
        // A finished one-shot no longer runs but stays the current entry until something replaces
        // or clears it.
        Assert.Same(entry, state.GetCurrent(0));
        Assert.Equal("kick", entry.AnimationName);
    }

    [Fact]
    public void A_queued_animation_takes_the_track_when_the_first_completes_with_the_time_left_over()
    {
        var state = new AnimationState(FigureSamples.Kicker());
        var journal = new List<string>();
        state.Started += e => journal.Add("start " + e.AnimationName);
        state.Complete += e => journal.Add("complete " + e.AnimationName);
        state.Ended += e => journal.Add("end " + e.AnimationName);

        var kick = state.SetAnimation(0, "kick", loop: false);
        var idle = state.AddAnimation(0, "idle", loop: true, delay: 0);
        Assert.Same(kick, state.GetCurrent(0));
        Assert.Same(idle, kick.Next);

        // 31 frames stop one short of the end, so the next update crosses it in the middle of its
        // step.
        for (var i = 0; i < 31; i++)
        {
            state.Update(Frame);
        }

        Assert.Same(kick, state.GetCurrent(0));
        state.Update(0.1f); // past the end of the kick by 0.1 - 1/64 s
        Assert.Same(idle, state.GetCurrent(0));
        // 0.1 s minus the one frame the kick still needed leaves 0.084375 s, which the idle gets
        // at once, so no time is lost at the change.
        Assert.Equal(0.1f - Frame, idle.TrackTime, 4);
        Assert.False(kick.IsActive);
        // The idle reports its start when it takes the track, not when it is queued, and only
        // after the kick has completed and ended.
        Assert.Equal(["start kick", "complete kick", "end kick", "start idle"], journal);
        Assert.True(state.IsRunning(0));
    }

    [Fact]
    public void After_a_loop_a_queued_entry_waits_for_the_end_of_the_current_pass_and_a_positive_delay_counts_from_the_start()
    {
        var state = new AnimationState(FigureSamples.Kicker());
        var idle = state.SetAnimation(0, "idle", loop: true);
        for (var i = 0; i < 80; i++)
        {
            state.Update(Frame); // 1.25 s: in the second pass of 1 s
        }

        // No delay is given, so the kick waits for the idle's pass to end at 2.0 s; at 1.95 s the
        // idle still holds the track, and at 2.05 s the kick is 0.05 s in.
        var kick = state.AddAnimation(0, "kick", loop: false);
        state.Update(0.7f); // 1.95 s
        Assert.Same(idle, state.GetCurrent(0));
        state.Update(0.1f); // 2.05 s
        Assert.Same(kick, state.GetCurrent(0));
        Assert.Equal(0.05f, kick.TrackTime, 4);

        var other = new AnimationState(FigureSamples.Kicker());
        var first = other.SetAnimation(1, "kick", loop: false);
        // A delay of 0.25 is measured from the start of the first entry. The update of 0.3 s
        // passes it by 0.05 s and cuts the kick off before its 0.5 s, so the kick never completes.
        var second = other.AddAnimation(1, "idle", loop: true, delay: 0.25f);
        other.Update(0.3f);
        Assert.Same(second, other.GetCurrent(1));
        Assert.Equal(0.05f, second.TrackTime, 4);
        Assert.False(first.IsComplete);
        // Tracks are independent: using track 1 leaves track 0 empty.
        Assert.Null(other.GetCurrent(0));
    }

    [Fact]
    public void Setting_replaces_and_drops_the_queue_clearing_empties_and_time_scale_and_handlers_behave()
    {
        var state = new AnimationState(FigureSamples.Kicker());
        state.SetAnimation(0, "kick", loop: false);
        var queued = state.AddAnimation(0, "idle", loop: true);
        var idle = state.SetAnimation(0, "idle", loop: false);
        // Setting an animation discards the waiting entry along with the current one; otherwise
        // the old idle would still follow later.
        Assert.False(queued.IsActive);
        Assert.Null(idle.Next);

        // A complete handler may start the next animation at once.
        state.Complete += e =>
        {
            if (e.AnimationName == "idle")
            {
                state.SetAnimation(0, "kick", loop: false);
            }
        };
        state.TimeScale = 2;
        // At double speed 0.5 s covers the idle's whole second, so it completes within this one
        // update and the handler starts the kick.
        state.Update(0.5f);
        Assert.Equal("kick", state.GetCurrent(0)!.AnimationName);
        // The idle ended exactly with the step, so there is no time left over and the new kick
        // begins at 0.
        Assert.Equal(0, state.GetCurrent(0)!.TrackTime);

        state.ClearTrack(0);
        Assert.Null(state.GetCurrent(0));
        Assert.False(state.IsRunning(0));
        // Clearing an unused track must do nothing instead of throwing.
        state.ClearTrack(5); // a track that never existed
        var error = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", loop: true));
        // The message lists the names that do exist, which helps when an animation name is
        // misspelt.
        Assert.Contains("idle, kick", error.Message);
        Assert.Null(state.Data.FindAnimation("dance"));
        Assert.Equal(0.5f, state.Data.FindAnimation("kick")!.Duration);
    }

    [Fact]
    public void The_pose_follows_the_keys_with_easing_offsets_and_squash_and_stretch()
    {
        var data = FigureSamples.Kicker();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "kick", loop: false);
        // Half of the kick's 0.5 s, the moment all the expected values below belong to.
        state.Update(0.25f);
        state.Apply(skeleton);

        var leg = skeleton.FindBone("legR")!;
        Assert.Equal(-90 + 40, leg.Rotation, 3); // keyed rotation adds to the rest rotation
        Assert.Equal(0.1f, skeleton.FindBone("hip")!.X, 4);
        // The animation hides the part through `IsShown` and leaves `Visible` alone, so the part
        // can come back once the animation no longer hides it.
        Assert.False(skeleton.FindPart("number")!.IsShown);
        Assert.True(skeleton.FindPart("number")!.Visible);
        Assert.Equal(Color.Lerp(Color.FromHex("#2F80ED"), Color.White, 0.5f), skeleton.FindPart("shirt")!.DrawColor);

        // The leg bone hangs from the hip: its figure position moves with the hip's offset.
        CameraTests.AssertNear(new Vector2(0.22f, 0.9f), leg.FigurePosition);

        // No mix is set here, so the kick stops influencing the pose at once.
        state.SetAnimation(0, "idle", loop: true);
        state.Update(0.25f); // InOut ease: half way to the stretch key at a quarter
        state.Apply(skeleton);
        var torso = skeleton.FindBone("torso")!;
        Assert.Equal(5, torso.Rotation, 3);
        // The stretch key adds 0.05 and the easing is at half, so the height is 1.025. The width
        // shrinks to about 1/1.025, compared to two places only.
        Assert.Equal(1 + (0.05f * 0.5f), torso.ScaleY, 4);
        Assert.Equal(1 / (1 + (0.05f * 0.5f)), torso.ScaleX, 2);
        Assert.Equal(0, skeleton.FindBone("hip")!.X); // unkeyed now: back to rest
        Assert.True(skeleton.FindPart("number")!.IsShown);
    }

    [Fact]
    public void With_a_mix_the_new_animation_fades_in_over_the_old_one_and_bones_it_does_not_key_return_to_rest()
    {
        var data = FigureSamples.Kicker();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data) { DefaultMix = 0.2f };
        state.SetAnimation(0, "kick", loop: false);
        state.Update(0.25f);
        var idle = state.SetAnimation(0, "idle", loop: true);
        Assert.Equal(0.2f, idle.MixDuration);

        state.Update(0.1f); // half way through the mix; the kick has moved on to 0.35 s
        state.Apply(skeleton);
        // At 0.35 s the kick turns the leg 56 degrees from its rest of -90. The idle does not key
        // the leg, so at half weight 28 of them remain and the result is -62.
        Assert.Equal(-90 + (56 / 2f), skeleton.FindBone("legR")!.Rotation, 3);
        Assert.Equal(0.14f / 2, skeleton.FindBone("hip")!.X, 4);
        Assert.Equal(2 / 2f, skeleton.FindBone("torso")!.Rotation, 3); // idle keys 2 at 0.1 s, the kick leaves it at rest

        // The mix of 0.2 s is now over, so the kick has no share left and the bones only it keyed
        // are back at rest.
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(-90, skeleton.FindBone("legR")!.Rotation, 3);
        Assert.Equal(0, skeleton.FindBone("hip")!.X);
    }

    [Fact]
    public void A_figure_advances_with_the_frame_time_and_draws_its_parts()
    {
        var host = new HeadlessHost();
        var renderer = new RecordingRenderer(1280, 720);
        host.Device.Renderer = renderer;
        Figure figure = null!;
        host.Run(() =>
        {
            WorldSetup.Install(host.Device);
            new SceneObject("camera").AddBehaviour<Camera2D>();
            figure = new SceneObject("kicker").AddBehaviour<Figure>();
        });
        // Before `Setup` the figure has no state or skeleton; a frame must pass without an error
        // and draw nothing.
        host.RunFrames(1);
        Assert.Null(figure.State);
        Assert.Empty(renderer.Calls);

        figure.Setup(FigureSamples.Kicker());
        var entry = figure.State!.SetAnimation(0, "kick", loop: false);
        figure.Skeleton!.FindPart("number")!.Text = "10";
        // 16 frames are 0.25 s. The track moves on although the test never calls `Update`: the
        // figure does that itself each frame.
        host.RunFrames(16);
        Assert.Equal(0.25f, entry.TrackTime, 5);
        Assert.DoesNotContain(renderer.Calls, c => c.Kind == "text"); // hidden from the middle of the kick

        host.RunFrames(16);
        Assert.True(entry.IsComplete);
        Assert.False(figure.State.IsRunning(0));
        figure.State.SetAnimation(0, "idle", loop: true);
        // The list below has the calls of a single frame though many have run, so the recorder
        // must hold only the latest one. The number is back in it because the idle does not hide
        // that part.
        host.RunFrames(1);

        // shadow, leg (line + two discs), boot, shirt rim and shirt (turned with the torso), number, head rim and head.
        Assert.Equal(["ellipse", "line", "circle", "circle", "polygon", "polygon", "polygon", "text", "circle", "circle"], renderer.Calls.Select(c => c.Kind));
        Assert.Equal("10", renderer.Calls[7].Text);
    }
}
