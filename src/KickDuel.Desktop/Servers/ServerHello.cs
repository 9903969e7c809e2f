using System.Globalization;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// The one line the server process sends each window that connects to its control socket: which room
/// port and platform address it serves (none when that server is a standalone one). Nothing else is said.
/// </summary>
internal sealed record ServerHello(int? RoomPort, string? PlatformUrl)
{
    public const string Prefix = "kickduel-servers";
    private const string None = "-";

    public string Format() =>
        $"{Prefix} room={(RoomPort is { } p ? p.ToString(CultureInfo.InvariantCulture) : None)} platform={PlatformUrl ?? None}";

    /// <summary>The hello in <paramref name="line"/>, or null when it is not one.</summary>
    public static ServerHello? Parse(string? line)
    {
        var parts = line?.Split(' ');
        if (parts is not [Prefix, var room, var platform] || !room.StartsWith("room=", StringComparison.Ordinal) || !platform.StartsWith("platform=", StringComparison.Ordinal))
        {
            return null;
        }

        room = room["room=".Length..];
        platform = platform["platform=".Length..];
        int? port = null;
        if (room != None)
        {
            if (!int.TryParse(room, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 65535)
            {
                return null;
            }

            port = n;
        }

        return new ServerHello(port, platform == None ? null : platform);
    }
}
