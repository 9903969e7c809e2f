/*
 * Calls `ThreadPoolFloor.Raise` at module load; repeating it is harmless, as it never lowers a
 * minimum.
 */
using System.Runtime.CompilerServices;

namespace KickDuel.Desktop.Tests;

internal static class ThreadPoolSetup
{
    [ModuleInitializer]
    internal static void Raise() => ThreadPoolFloor.Raise();
}
