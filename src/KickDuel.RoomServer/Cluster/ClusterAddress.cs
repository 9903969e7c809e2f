using System.Globalization;
using System.Net;

namespace KickDuel.RoomServer.Cluster;

/// <summary>HOST:PORT as the cluster writes it ("[::1]:5055" for an IPv6 address).</summary>
public readonly record struct ClusterAddress(string Host, int Port)
{
    /// <summary>Parses HOST:PORT; null with the cause when the text is not one.</summary>
    public static ClusterAddress? TryParse(string? text, out string cause)
    {
        cause = string.Empty;
        var trimmed = text?.Trim() ?? string.Empty;
        var colon = trimmed.LastIndexOf(':');
        var host = colon > 0 ? trimmed[..colon] : string.Empty;
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        else if (host.Contains(':'))
        {
            host = string.Empty;
        }

        if (host.Length == 0 || host.Length > 253 || host.Any(c => c > '~' || char.IsWhiteSpace(c) || char.IsControl(c) || c is ',' or '/' or '@'))
        {
            cause = $"\"{text}\" is not an address like 127.0.0.1:6379";
            return null;
        }

        if (!int.TryParse(trimmed[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            cause = $"\"{text}\" needs a port from 1 to 65535";
            return null;
        }

        return new ClusterAddress(host, port);
    }

    /// <summary>An address like 0.0.0.0 names no host a client could reach.</summary>
    public bool IsUnspecified => IPAddress.TryParse(Host, out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any));

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{(Host.Contains(':') ? $"[{Host}]" : Host)}:{Port}");
}
