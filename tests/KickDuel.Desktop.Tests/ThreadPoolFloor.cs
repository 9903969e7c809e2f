using System.Runtime.CompilerServices;

namespace KickDuel.Desktop.Tests;

/// <summary>
/// Many tests here wait on processes and sockets with blocking loops while the runner runs classes side by side;
/// the pool adds threads past its minimum only slowly, and the in-process listeners (the link socket, Redis's
/// client) answer on pool threads, so a starved pool turned a loaded machine's answers into time-outs.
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
