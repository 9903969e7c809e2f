namespace KickDuel.Desktop.Tests.Browser;

/// <summary>
/// A test that drives Debian's chromium beside a game window. Skipped where no display exists, like every
/// window test, and where chromium is missing, with a shout; on CI a missing chromium fails instead, since
/// the CI script installs it.
/// </summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Executable = "/usr/bin/chromium";

    public ChromiumFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "DISPLAY is not set; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        }
        else if (!File.Exists(Executable) && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = $"CHROMIUM IS MISSING ({Executable}): THE WALLET SIGN-IN WAS NOT TESTED IN A BROWSER. Install it with scripts/setup.sh (Debian package chromium).";
        }
    }
}
