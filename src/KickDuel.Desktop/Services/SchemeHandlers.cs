using System.Text.RegularExpressions;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Services;

/// <summary>
/// Which app the desktop opens for a URL scheme, through xdg-mime (freedesktop "x-scheme-handler/SCHEME"
/// types). Every call is time-limited and started with an argument list; a failed or slow query answers false.
/// </summary>
internal sealed partial class SchemeHandlers
{
    public const string Tool = "xdg-mime";

    private readonly string _tool;
    private readonly int _timeLimitMs;

    public SchemeHandlers(string tool = Tool, TimeSpan? timeLimit = null)
    {
        _tool = tool;
        _timeLimitMs = (int)(timeLimit ?? TimeSpan.FromSeconds(2)).TotalMilliseconds;
    }

    /// <summary>A scheme as the URL rules write it (letter, then letters, digits, "+", "-", "."), lower case only.</summary>
    public static bool IsValidScheme(string? scheme) => scheme is not null && SchemePattern().IsMatch(scheme);

    public static string MimeType(string scheme) => "x-scheme-handler/" + scheme;

    /// <summary>The launch entry that opens the scheme ("app.desktop"), or null when none or the query failed.</summary>
    public string? DefaultFor(string scheme)
    {
        if (!IsValidScheme(scheme))
        {
            Log.Warning(nameof(SchemeHandlers), "refused a scheme that is not a plain scheme name");
            return null;
        }

        var (ok, output) = Run("query", "default", MimeType(scheme));
        var entry = output.Trim();
        return ok && entry.Length > 0 ? entry : null;
    }

    /// <summary>Whether the desktop has an app for the scheme; a failed query counts as none.</summary>
    public bool IsHandled(string scheme) => DefaultFor(scheme) is not null;

    /// <summary>Makes the launch entry (a plain "name.desktop") the scheme's default app; true when the tool says so.</summary>
    public bool SetDefault(string desktopEntry, string scheme)
    {
        if (!IsValidScheme(scheme) || !DataFolder.IsValidName(desktopEntry) || !desktopEntry.EndsWith(".desktop", StringComparison.Ordinal))
        {
            Log.Warning(nameof(SchemeHandlers), "refused a scheme or launch entry name that is not plain");
            return false;
        }

        return Run("default", desktopEntry, MimeType(scheme)).Ok;
    }

    private (bool Ok, string Output) Run(params string[] arguments) =>
        ToolRun.Run(_tool, _timeLimitMs, nameof(SchemeHandlers), null, arguments);

    [GeneratedRegex("^[a-z][a-z0-9+.-]{0,31}$")]
    private static partial Regex SchemePattern();
}
