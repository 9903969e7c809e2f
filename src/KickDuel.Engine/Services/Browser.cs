using System.Collections.Frozen;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// Opens an address in the browser, or in the app that handles its scheme, through the opener the host
/// plugs in (the desktop's starts xdg-open). Only http(s) and the configured schemes are handed to it, so
/// an address from outside cannot start a file, a script or some other handler. Without an opener (a
/// headless device) nothing is opened.
/// </summary>
public sealed class Browser
{
    private readonly FrozenSet<string> _schemes;
    private readonly Func<string, bool>? _open;

    /// <param name="customSchemes">Further schemes to open, such as the game's own and the wallet's.</param>
    /// <param name="open">Opens an address that passed the checks and tells whether it did; null: this device has no browser.</param>
    public Browser(IEnumerable<string> customSchemes, Func<string, bool>? open = null)
    {
        _schemes = customSchemes.Select(s => s.ToLowerInvariant()).Append(Uri.UriSchemeHttp).Append(Uri.UriSchemeHttps).ToFrozenSet();
        _open = open;
    }

    public IReadOnlySet<string> Schemes => _schemes;

    /// <summary>
    /// An address the opener took but could not show after all (xdg-open started and found no browser);
    /// raised on the main thread, so the game can offer the address to open by hand.
    /// </summary>
    public event Action<string>? OpenFailed;

    /// <summary>The host tells, on the main thread, that an address it took was not opened.</summary>
    public void ReportFailed(string url)
    {
        Log.Warning(nameof(Browser), "the opener could not open the address after all");
        OpenFailed?.Invoke(url);
    }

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

    /// <summary>True when the opener took the address; a refused address is logged by its scheme only.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            var scheme = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Scheme : "none";
            Log.Warning(nameof(Browser), $"refused to open an address with scheme \"{scheme}\"");
            return false;
        }

        if (_open is null)
        {
            Log.Warning(nameof(Browser), "this device has no browser; the address was not opened");
            return false;
        }

        return _open(url);
    }
}
