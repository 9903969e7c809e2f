namespace KickDuel.TestSupport;

/// <summary>
/// The test projects wait on processes and sockets with blocking loops while the runner runs classes side by
/// side; the pool adds threads past its minimum only slowly, and what answers in the test process (Kestrel,
/// the link listener, the Redis and PostgreSQL clients) needs pool threads, so a starved pool turned a loaded
/// machine's answers into time-outs. Each test project raises the floor once, from a module initializer.
/// </summary>
public static class ThreadPoolFloor
{
    public const int Threads = 64;

    public static void Raise(int threads = Threads)
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, threads), Math.Max(io, threads));
    }
}
