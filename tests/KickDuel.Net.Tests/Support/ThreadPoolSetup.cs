/*
 * Raises the thread pool's minimum when this assembly's module loads, before its tests run.
 */
using System.Runtime.CompilerServices;

namespace KickDuel.Net.Tests.Support;

internal static class ThreadPoolSetup
{
    [ModuleInitializer]
    internal static void Raise() => ThreadPoolFloor.Raise();
}
