/*
 * Vets listen addresses, words the cause of a failed bind, and cleans outside text for one-line
 * messages. Problem splits the list and hands each entry to ProblemOf, which strips the scheme,
 * then a lone closing slash, then parts host from port and returns the first cause it meets.
 * BindCause walks an exception chain and words its finding through SocketCause. Printable also
 * serves the errors of OptionSources. Nothing here keeps state or opens a socket, so the methods
 * can be called in any order.
 */
using System.Globalization;
using System.Net;

namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// Checks "--urls" before Kestrel sees it, so that a typo is one clear line and not a stack trace, and a
/// host name (which Kestrel would quietly bind on every interface) is refused.
/// </summary>
internal static class ListenAddress
{
    /// <summary>Null when every address of the list (";"-separated) is one Kestrel binds as written; else the cause.</summary>
    public static string? Problem(string urls)
    {
        // Blank entries drop out, so "a;;b" has two parts and " ; " has none, which is a problem
        // of its own. AnyHttps splits the same way and so sees the same entries.
        var parts = urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return "no address given";
        }

        foreach (var url in parts)
        {
            // The first bad entry ends the check: a list with two faults reports the left one.
            if (ProblemOf(url) is { } problem)
            {
                return $"\"{Printable(url)}\": {problem}";
            }
        }

        return null;
    }

    /// <summary>Whether any address of the list is https.</summary>
    public static bool AnyHttps(string urls) =>
        urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Any(u => u.StartsWith("https://", StringComparison.OrdinalIgnoreCase));

    private static string? ProblemOf(string url)
    {
        string rest;
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            rest = url["http://".Length..];
        }
        else if (url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            rest = url["https://".Length..];
        }
        else
        {
            return "not an address (it must start with http:// or https://)";
        }

        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            if (rest[slash..] != "/")
            {
                return "an address to listen on has no path (the API's path is --base-path)";
            }

            rest = rest[..slash];
        }

        string host;
        string? port = null;
        // Brackets are handled apart because an IPv6 address has colons itself: the split at the
        // last colon below would cut "[::1]" into "[:" and "1]".
        if (rest.StartsWith('['))
        {
            var end = rest.IndexOf(']', StringComparison.Ordinal);
            if (end < 0)
            {
                return "the IPv6 address has no closing ']'";
            }

            host = rest[1..end];
            if (!IPAddress.TryParse(host, out var v6) || v6.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            {
                return $"\"{Printable(host)}\" is not an IPv6 address";
            }

            var after = rest[(end + 1)..];
            if (after.Length > 0)
            {
                if (!after.StartsWith(':'))
                {
                    return "the port must follow the address after ':'";
                }

                port = after[1..];
            }
        }
        else
        {
            // An IPv6 address without brackets fails through this split: "::1" gives host ":" and
            // port "1", and the host is refused. A colon with nothing after it gives an empty
            // port, not null, so it is refused further down.
            var colon = rest.LastIndexOf(':');
            host = colon >= 0 ? rest[..colon] : rest;
            port = colon >= 0 ? rest[(colon + 1)..] : null;
            if (host.Length == 0)
            {
                return "no host (use 127.0.0.1 for this machine only, 0.0.0.0 or * for every interface)";
            }

            if (host is not ("*" or "+") && !host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                && !(IPAddress.TryParse(host, out var v4) && v4.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && host.Count(c => c == '.') == 3))
            {
                return $"the host \"{Printable(host)}\" is not an IP address, localhost, * or +";
            }
        }

        // Null means no port was written, which is allowed.
        if (port is not null)
        {
            // With ASCII digits only, no sign, space or separator reaches the int.Parse calls
            // below, so they cannot fail on format.
            if (port.Length == 0 || !port.All(char.IsAsciiDigit))
            {
                return $"the port \"{Printable(port)}\" is not a number";
            }

            // The length test must come first: it keeps the parse to five digits, at most 99999,
            // which cannot overflow an int.
            if (port.Length > 5 || int.Parse(port, CultureInfo.InvariantCulture) > 65535)
            {
                return $"the port {port} is out of range (0 to 65535; 0 picks a free one)";
            }

            // "localhost" stands for both loopback addresses, and Kestrel does not support picking
            // a free port for it.
            if (int.Parse(port, CultureInfo.InvariantCulture) == 0 && host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                return "port 0 (a free port) needs an IP address: 127.0.0.1:0 or [::1]:0, not localhost";
            }
        }

        return null;
    }

    /// <summary>Why a listening socket could not be bound, in words.</summary>
    public static string SocketCause(System.Net.Sockets.SocketError error) => error switch
    {
        System.Net.Sockets.SocketError.AddressAlreadyInUse => "the port is in use by another program",
        System.Net.Sockets.SocketError.AddressNotAvailable => "the address is not one of this machine's",
        System.Net.Sockets.SocketError.AccessDenied => "permission denied (ports below 1024 need privileges)",
        _ => "the system refused it (" + error + ")",
    };

    /// <summary>The cause of a failed bind when <paramref name="ex"/> is one (a socket error somewhere inside it), else null.</summary>
    public static string? BindCause(Exception ex)
    {
        // Goes from the outermost exception inwards, and the first match decides.
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is System.Net.Sockets.SocketException socket)
            {
                return SocketCause(socket.SocketErrorCode);
            }

            // Matched by simple type name, so this answers even when no SocketException lies
            // inside.
            if (e.GetType().Name == "AddressInUseException")
            {
                return SocketCause(System.Net.Sockets.SocketError.AddressAlreadyInUse);
            }
        }

        return null;
    }

    /// <summary>Outside text as it may appear in one line: control characters become '?', long text is cut.</summary>
    public static string Printable(string text)
    {
        // Each character is replaced one for one, so a line break cannot split a message and the
        // length stays the same. Text of 80 characters is kept whole; 81 become the first 80 plus
        // "...".
        var clean = new string([.. text.Select(c => char.IsControl(c) ? '?' : c)]);
        return clean.Length > 80 ? clean[..80] + "..." : clean;
    }
}
