using System.Globalization;

namespace KickDuel.Desktop.CommandLine;

/// <summary>Where a standalone room server listens, written "HOST:PORT" ("[::1]:5055" for an IPv6 address).</summary>
internal readonly record struct RoomServerAddress(string Host, int Port)
{
    /// <summary>Parses "HOST:PORT"; null with a reason when the text is not one.</summary>
    public static RoomServerAddress? TryParse(string text, out string? error)
    {
        error = null;
        var trimmed = text.Trim();
        var colon = trimmed.LastIndexOf(':');
        var host = colon > 0 ? trimmed[..colon] : string.Empty;
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        else if (host.Contains(':'))
        {
            host = string.Empty; // a bare IPv6 address needs brackets, or its last group would read as the port
        }

        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
        {
            error = $"\"{text}\" is not an address like 127.0.0.1:5055";
            return null;
        }

        if (!int.TryParse(trimmed[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            error = $"\"{text}\" needs a port from 1 to 65535";
            return null;
        }

        return new RoomServerAddress(host, port);
    }

    /// <summary>Parses "HOST:PORT,HOST:PORT"; null with the reason when one of them is not an address.</summary>
    public static IReadOnlyList<RoomServerAddress>? TryParseList(string text, out string? error)
    {
        var list = new List<RoomServerAddress>();
        foreach (var part in text.Split(','))
        {
            if (TryParse(part, out error) is not { } address)
            {
                return null;
            }

            list.Add(address);
        }

        error = null;
        return list;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{(Host.Contains(':') ? $"[{Host}]" : Host)}:{Port}");
}
