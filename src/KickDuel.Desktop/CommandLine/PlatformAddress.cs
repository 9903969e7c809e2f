using System.Net;

namespace KickDuel.Desktop.CommandLine;

/// <summary>
/// The base address of a standalone platform server ("https://host/api/v1/"). Plain http only to this
/// machine: the client would send sign-in tokens over it. A bare server address gets the default API path.
/// </summary>
internal static class PlatformAddress
{
    public const string DefaultBasePath = "api/v1/";

    /// <summary>The base address ending in "/", or null with a reason.</summary>
    public static string? TryParse(string text, out string? error)
    {
        error = null;
        var trimmed = text.Trim();
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            error = $"\"{text}\" is not an address like https://platform.example/api/v1/";
            return null;
        }

        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            // A password in the address would end up in logs; a query would break every route appended to it.
            error = $"the platform address takes no user name, query or fragment";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            error = $"a platform server on another machine needs https:// (the game sends sign-in tokens to it)";
            return null;
        }

        var path = uri.AbsolutePath == "/" ? "/" + DefaultBasePath : uri.AbsolutePath.TrimEnd('/') + "/";
        return uri.GetLeftPart(UriPartial.Authority) + path;
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
