/*
 * Pins down what one headless frame does: how often fixed steps run, in which order hooks, posted
 * work and sequences come, and when building, hiding and destroying take effect. The tests build
 * their scene inside HeadlessHost.Run, drive time by RunFrames, and compare what Probe behaviours
 * wrote to a journal. Order of attachment matters, because a probe attached earlier gets its frame
 * hook before a later one, and the destroy tests rely on that. A journal is cleared mid-test where
 * only the later entries count.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;

namespace KickDuel.Engine.Tests.Hosting;

public sealed class HostLoopTests
{
    /// <summary>
    /// Steps come from summed frame time, not from the number of frames. With a step of 0.02 s, 64
    /// frames of 1/64 s make 1 s and 50 steps, 4 frames of 0.05 s make 0.2 s and 10 steps, and 7
    /// frames of 0.01 s make 0.07 s, so 3 steps with 0.01 s left over.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 64, 64, 50)] // 1 s of frames gives exactly 50 steps
    [InlineData(0.02, 10, 10)]
    [InlineData(0.05, 4, 10)]
    [InlineData(0.01, 7, 3)]
    public void Fixed_steps_follow_the_accumulated_time(double frame, int frames, int expectedSteps)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        var journal = new List<string>();
        host.Run(() => Probe.On(new SceneObject("a"), "a", journal));
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, journal.Count(e => e == "a:step"));
        Assert.Equal(expectedSteps, host.Device.Time.FixedStepCount);
    }

    [Fact]
    public void A_frame_runs_dispatcher_then_steps_then_frame_then_sequences_then_end_of_frame()
    {
        // A frame as long as one fixed step, so the compared frame holds exactly one "a:step".
        var host = new HeadlessHost(frameSeconds: 0.02);
        var journal = new List<string>();
        host.Run(() =>
        {
            var probe = Probe.On(new SceneObject("a"), "a", journal);
            probe.OnFirstRunAction = () => probe.StartSequence(Steps(journal));
        });
        host.RunFrames(1);
        // Drops the entries of the warm-up frame, such as a:created and a:first, so that the list
        // below is the second frame alone.
        journal.Clear();
        host.Device.Dispatcher.Post(() => journal.Add("posted"));
        host.RunFrames(1);
        Assert.Equal(["posted", "a:step", "a:frame", "seq:frame", "seq:end"], journal);

        static IEnumerator<object?> Steps(List<string> journal)
        {
            while (true)
            {
                // A null wait resumes after the OnFrame hooks and Wait.EndOfFrame later in that
                // same frame, so one pass of this loop fills one frame.
                yield return null;
                journal.Add("seq:frame");
                yield return Wait.EndOfFrame;
                journal.Add("seq:end");
            }
        }
    }

    [Fact]
    public void Every_object_of_a_screen_exists_before_any_first_run_and_parents_run_first()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Run(() =>
        {
            host.Device.Screens.Register("s", () =>
            {
                var parent = new SceneObject("p");
                Probe.On(parent, "p", journal);
                Probe.On(new SceneObject("c", parent), "c", journal);
                Probe.On(new SceneObject("other"), "o", journal);
            });
            // Load only asks for the screen; the builder above runs in the next frame, which
            // RunFrames supplies.
            host.Device.Screens.Load("s");
        });
        host.RunFrames(1);
        // Created and enabled come as a pair for each probe while the builder runs; the three
        // first runs follow once it is done. Take(9) covers three probes with three hooks each and
        // ignores what comes after.
        Assert.Equal(
            ["p:created", "p:enabled", "c:created", "c:enabled", "o:created", "o:enabled", "p:first", "c:first", "o:first"],
            journal.Take(9));
    }

    [Fact]
    public void A_hidden_parent_stops_hooks_of_its_children_but_their_own_flag_stays()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject parent = null!, child = null!;
        host.Run(() =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c", parent);
            Probe.On(child, "c", journal);
        });
        host.RunFrames(1);
        host.Run(() => parent.SetActive(false));
        // Cleared after hiding, so the journal shows just the frames in which the parent is
        // hidden.
        journal.Clear();
        host.RunFrames(3);
        Assert.DoesNotContain("c:frame", journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        host.Run(() => parent.SetActive(true));
        // No frame runs between SetActive and this check, so OnEnabled reaches the child from
        // within the call.
        Assert.Equal("c:enabled", journal.Last());
    }

    [Fact]
    public void First_run_waits_until_the_object_is_first_active()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject obj = null!;
        host.Run(() =>
        {
            obj = new SceneObject("a");
            // Hidden before the probe is attached: OnCreated still runs, while OnEnabled and
            // OnFirstRun wait for SetActive(true).
            obj.SetActive(false);
            Probe.On(obj, "a", journal);
        });
        host.RunFrames(2);
        Assert.Equal(["a:created"], journal);
        host.Run(() => obj.SetActive(true));
        host.RunFrames(1);
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:step"], journal.Take(4));
    }

    [Fact]
    public void Destroy_reads_as_none_at_once_and_runs_hooks_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject target = null!;
        SceneObject child = null!, mover = null!;
        host.Run(() =>
        {
            // The killer runs first, so the child's hooks of the same frame come after the request.
            var killer = Probe.On(new SceneObject("k"), "k", []);
            target = new SceneObject("t");
            child = new SceneObject("child", target);
            Probe.On(child, "child", journal);
            mover = new SceneObject("mover", target);
            killer.OnFrameAction = () =>
            {
                // The guard makes the request happen once; in the second frame the target is no
                // longer alive and nothing is added to the journal.
                if (target.IsAlive)
                {
                    target.Destroy();
                    mover.SetParent(null); // doomed with its parent even when it moves out
                    // The request alone makes the target and its child read as gone and hides the
                    // child from FindObject, though their destruction completes later in the
                    // frame.
                    journal.Add($"alive after request: {target.Exists()} {child.Exists()} {host.Device.World.FindObject("child") is null}");
                }
            };
        });
        // The first frame requests and carries out the destruction; the second shows that no hook
        // follows child:destroyed.
        host.RunFrames(2);
        Assert.Contains("alive after request: False False True", journal);
        Assert.DoesNotContain("child:frame", journal);
        Assert.Equal("child:destroyed", journal.Last());
        Assert.True(mover.IsDestroyed);
        Assert.True(target.IsDestroyed);
        Assert.Null(host.Device.World.FindObject("t"));
    }

    [Fact]
    public void A_behaviour_destroyed_alone_reads_as_none_at_once_and_its_object_stays()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Probe victim = null!;
        host.Run(() =>
        {
            // The lambda reads victim when a frame runs, by which time the assignment below has
            // replaced the null.
            Probe.On(new SceneObject("k"), "k", []).OnFrameAction = () =>
            {
                if (victim.IsAlive)
                {
                    victim.DestroyBehaviour();
                    journal.Add($"alive after request: {victim.Exists()}");
                }
            };
            victim = Probe.On(new SceneObject("v"), "v", journal);
        });
        host.RunFrames(2);
        // The whole list is compared, so it also proves that the victim got no OnFrame after the
        // request, and that disabled comes before destroyed.
        Assert.Equal(["v:created", "v:enabled", "v:first", "alive after request: False", "v:disabled", "v:destroyed"], journal);
        Assert.True(host.Run(() => host.Device.World.FindObject("v") is { Behaviours.Count: 0 }));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Run(() =>
        {
            var bad = Probe.On(new SceneObject("bad"), "bad", []);
            // Throws in both frames. The bad probe is attached first, so its failure comes before
            // the good probe's hook, which must still be called twice.
            bad.OnFrameAction = () => throw new InvalidOperationException("boom");
            Probe.On(new SceneObject("good"), "good", journal);
        });
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(e => e == "good:frame"));
    }
}
