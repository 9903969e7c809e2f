using System.Collections.Frozen;
using System.ComponentModel;
using System.Diagnostics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// Opens an address in the browser, or in the app that handles its scheme, through xdg-open started
/// with an argument list (never a shell). Only http(s) and the configured schemes are opened, so an
/// address from outside cannot start a file, a script or some other handler.
/// </summary>
public sealed class Browser
{
    private readonly FrozenSet<string> _schemes;
    private readonly Func<ProcessStartInfo, bool> _launch;

    /// <param name="customSchemes">Further schemes to open, such as the game's own and the wallet's.</param>
    /// <param name="launch">Starts the process and tells whether it started; null starts it for real.</param>
    public Browser(IEnumerable<string> customSchemes, Func<ProcessStartInfo, bool>? launch = null)
    {
        _schemes = customSchemes.Select(s => s.ToLowerInvariant()).Append(Uri.UriSchemeHttp).Append(Uri.UriSchemeHttps).ToFrozenSet();
        _launch = launch ?? Start;
    }

    public IReadOnlySet<string> Schemes => _schemes;

    public bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !_schemes.Contains(uri.Scheme))
        {
            return false;
        }

        // A web address needs a host; "http:relative" and the like are not addresses to hand out.
        return uri.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>True when the opener was started; a refused address is logged by its scheme only.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            var scheme = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Scheme : "none";
            Log.Warning(nameof(Browser), $"refused to open an address with scheme \"{scheme}\"");
            return false;
        }

        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return _launch(start);
    }

    private static bool Start(ProcessStartInfo start)
    {
        try
        {
            // xdg-open hands the address over and exits; the runtime reaps it.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Warning(nameof(Browser), $"cannot start {start.FileName}: {e.Message}");
            return false;
        }
    }
}
