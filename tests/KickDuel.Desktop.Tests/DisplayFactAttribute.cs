namespace KickDuel.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "DISPLAY is not set; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        }
    }
}
