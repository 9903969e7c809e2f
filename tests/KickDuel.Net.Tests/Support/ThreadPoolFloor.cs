using System.Runtime.CompilerServices;

namespace KickDuel.Net.Tests.Support;

/// <summary>
/// Many tests here wait on sockets with blocking loops while the test runner runs classes side by side; the
/// pool adds threads past its minimum only slowly, and the Redis client's replies need pool threads, so a
/// starved pool turned a loaded machine's connects into time-outs. A higher floor keeps them served.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
