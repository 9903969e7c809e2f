namespace KickDuel.RoomServer.Operations;

/// <summary>The standalone program's run: start, wait for SIGTERM or Ctrl+C, stop.</summary>
public static class RoomServerProgram
{
    public static int Run(RoomServerSettings settings, string? secretFromEnvironment, TextWriter errors)
    {
        using var app = RoomServerApp.TryStart(settings, secretFromEnvironment, errors);
        if (app is null)
        {
            return ServerCommandLine.BadUsage;
        }

        app.WaitForShutdown();
        return 0;
    }
}
