namespace KickDuel.Game.Tests.Support;

/// <summary>Bytes that a run of steady frames allocates on the test's thread.</summary>
public static class SteadyFrames
{
    /// <summary>
    /// The allocation of <paramref name="run"/>, measured over a second window when the first is not
    /// clean: the runtime may allocate once on the thread (a type first touched on a busy machine),
    /// while an allocation of the frames themselves recurs and shows in both windows.
    /// </summary>
    public static long Allocated(Action run)
    {
        var first = Measure(run);
        return first == 0 ? 0 : Measure(run);
    }

    private static long Measure(Action run)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
