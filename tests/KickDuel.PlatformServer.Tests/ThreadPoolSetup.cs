using System.Runtime.CompilerServices;

namespace KickDuel.PlatformServer.Tests;

internal static class ThreadPoolSetup
{
    [ModuleInitializer]
    internal static void Raise() => ThreadPoolFloor.Raise();
}
