namespace KickDuel.Desktop.Window;

/// <summary>Raylib crashes the process when it opens a window without a display; say so first.</summary>
internal static class DisplayCheck
{
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        return "no display: DISPLAY is not set. Start the game from a desktop session, "
            + "or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/KickDuel.Desktop";
    }
}
