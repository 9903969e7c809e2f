/*
 * Tests sequences, which are iterators owned by a behaviour and resumed by the frame loop
 * according to what they yield. StartSequence runs the iterator to its first yield at once; later
 * frames carry it on. A sequence ends when it is stopped, or when its owner is hidden or
 * destroyed. The tests share an owner built in the constructor and a journal that the iterators
 * write to.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;

namespace KickDuel.Engine.Tests.Sequences;

public sealed class SequenceTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];
    private Probe _owner = null!;

    /// <summary>
    /// xUnit creates a new instance for each test, so host, owner and journal start fresh. The
    /// owner's own hooks go to a separate list and do not mix with the sequence entries.
    /// </summary>
    public SequenceTests()
    {
        _host.Run(() => _owner = Probe.On(new SceneObject("owner"), "o", []));
        _host.RunFrames(1);
    }

    [Fact]
    public void Waits_for_seconds_on_frame_time()
    {
        Start(Steps());
        Assert.Equal(["start"], _journal);
        // Stops 1/64 s short of the half second, where the wait must still hold; one more frame
        // completes it.
        _host.RunFor(0.5 - (1.0 / 64));
        Assert.Equal(["start"], _journal);
        _host.RunFrames(1);
        Assert.Equal(["start", "half"], _journal);

        IEnumerator<object?> Steps()
        {
            _journal.Add("start");
            yield return Wait.Seconds(0.5);
            _journal.Add("half");
        }
    }

    [Fact]
    public void Waits_until_a_condition_and_runs_nested_iterators_in_place()
    {
        var go = false;
        Start(Outer());
        _host.RunFrames(5);
        Assert.Equal(["outer"], _journal);
        go = true;
        _host.RunFrames(1);
        // One frame is enough for all of it: the condition is seen as true, Inner runs to its end,
        // and Outer goes on without waiting for another frame.
        Assert.Equal(["outer", "inner", "after"], _journal);

        IEnumerator<object?> Outer()
        {
            _journal.Add("outer");
            yield return Wait.Until(() => go);
            yield return Inner();
            _journal.Add("after");
        }

        IEnumerator<object?> Inner()
        {
            _journal.Add("inner");
            yield break;
        }
    }

    [Fact]
    public void Next_frame_resumes_once_per_frame()
    {
        Start(Counter());
        _host.RunFrames(3);
        // "0" is written by Start itself, then the three frames add one entry each.
        Assert.Equal(["0", "1", "2", "3"], _journal);

        IEnumerator<object?> Counter()
        {
            for (var i = 0; ; i++)
            {
                _journal.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Stop_one_stop_all_and_owner_destruction_end_sequences()
    {
        var a = Start(Ticker("a"));
        Start(Ticker("b"));
        _host.RunFrames(1);
        _host.Run(() => _owner.StopSequence(a));
        _host.RunFrames(1);
        // Both tick at the start and in the first frame, giving a, b, a, b; after a is stopped,
        // the second frame adds b alone.
        Assert.Equal(["a", "b", "a", "b", "b"], _journal);
        Assert.True(a.IsFinished);

        _host.Run(() => _owner.StopAllSequences());
        _host.RunFrames(2);
        Assert.Equal(5, _journal.Count);

        var c = Start(Ticker("c"));
        _host.Run(() => _owner.Object.Destroy());
        _host.RunFrames(2);
        Assert.True(c.IsFinished);
        // The one "c" was written at the start; the destroyed owner gets no further tick, and the
        // device's sequence count drops to zero.
        Assert.Equal("c", _journal.Last());
        Assert.Equal(0, _host.Device.Sequences.Count);
    }

    [Fact]
    public void Destroying_the_owner_or_an_object_above_it_stops_its_sequences_in_the_same_frame()
    {
        // Stays false until the sequence has ticked once, so that the destruction falls into a
        // known frame.
        var destroy = false;
        Probe victim = null!;
        _host.Run(() =>
        {
            var holder = new SceneObject("holder");
            victim = Probe.On(new SceneObject("victim", holder), "v", []);
            Probe.On(new SceneObject("killer"), "k", []).OnFrameAction = () =>
            {
                if (destroy)
                {
                    holder.Destroy();
                }
            };
        });
        _host.RunFrames(1);
        var s = _host.Run(() => victim.StartSequence(Ticker("v")));
        _host.RunFrames(1);
        destroy = true;
        _host.RunFrames(1);
        // One "v" from the start and one from the frame before. The killer destroys the holder in
        // OnFrame, which comes before sequences resume, so the last frame adds none.
        Assert.Equal(["v", "v"], _journal);
        Assert.True(s.IsFinished);
        Assert.False(victim.Exists());
    }

    [Fact]
    public void Hiding_the_owner_ends_its_sequences()
    {
        var s = Start(Ticker("x"));
        // Hiding ends the sequence for good rather than pausing it: IsFinished becomes true.
        _host.Run(() => _owner.Object.SetActive(false));
        _host.RunFrames(2);
        Assert.True(s.IsFinished);
        Assert.Equal(["x"], _journal);
    }

    private IEnumerator<object?> Ticker(string name)
    {
        while (true)
        {
            _journal.Add(name);
            yield return null;
        }
    }

    private Sequence Start(System.Collections.IEnumerator steps) => _host.Run(() => _owner.StartSequence(steps));
}
