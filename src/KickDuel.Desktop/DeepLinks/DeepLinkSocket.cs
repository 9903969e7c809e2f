using System.Text;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.DeepLinks;

/// <summary>
/// Where the running window listens for links: an owner-only folder in the user's runtime folder
/// (XDG_RUNTIME_DIR/NAME), else the game's data folder, with the socket inside it.
/// </summary>
internal static class DeepLinkSocket
{
    public const string FileName = "links.sock";

    /// <summary>The kernel's limit for a socket path (sun_path, with its terminating zero).</summary>
    public const int MaxPathBytes = 107;

    /// <param name="environment">The variables to read (tests); null reads the process's.</param>
    public static string DefaultPath(GameIdentity game, Func<string, string?>? environment = null)
    {
        var runtime = (environment ?? Environment.GetEnvironmentVariable)("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime)
            ? Path.Combine(runtime, game.Name)
            : XdgFolders.Data(game, environment);
        return Path.Combine(folder, FileName);
    }

    public static bool FitsKernelLimit(string path) => Encoding.UTF8.GetByteCount(path) <= MaxPathBytes;

    /// <summary>Makes the socket's folder readable by the owner only, so nobody else can reach the socket at all.</summary>
    public static void EnsureFolder(string socketPath)
    {
        var folder = Path.GetDirectoryName(socketPath)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, mode);
        if (File.GetUnixFileMode(folder) != mode)
        {
            File.SetUnixFileMode(folder, mode);
        }
    }
}
