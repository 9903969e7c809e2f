using System.Runtime.CompilerServices;

namespace KickDuel.PlatformServer.Tests;

internal static class ThreadPoolSetup
{
    // A test here sends 300 logins at once; on PostgreSQL each blocks a pool thread in the database client,
    // whose synchronous calls need further pool threads to finish (see docs/platform.md, PostgreSQL).
    [ModuleInitializer]
    internal static void Raise() => ThreadPoolFloor.Raise(512);
}
