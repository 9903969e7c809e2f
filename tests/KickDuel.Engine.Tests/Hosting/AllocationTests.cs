/*
 * Checks that the frame loop itself creates no garbage once it is warm. It fills a host with 200
 * parent and child pairs, runs some frames to settle, then compares the thread's allocated bytes
 * before and after 200 more.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests.Hosting;

public sealed class AllocationTests
{
    [Fact]
    public void A_steady_frame_of_the_loop_allocates_nothing()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                var parent = new SceneObject("p");
                new SceneObject("c", parent).AddBehaviour<Idle>();
            }
        });
        host.RunFrames(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Overrides both the fixed step and the frame callback, so the measurement covers the dispatch
    /// of each.
    /// </summary>
    private sealed class Idle : Behaviour
    {
        public int Steps { get; private set; }

        public override void FixedStep() => Steps++;

        public override void OnFrame() => Steps += 0;
    }
}
