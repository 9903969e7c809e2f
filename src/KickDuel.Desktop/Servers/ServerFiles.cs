using KickDuel.Desktop.DeepLinks;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// Where the background servers of one user keep their state: the locks, the pid and the log in the data
/// folder (owner-only), the control socket beside the link socket (the runtime folder when there is one).
/// A window and the server process it starts find the same files because they read the same environment.
/// </summary>
internal sealed class ServerFiles
{
    public const string LockName = "servers.lock";
    public const string StartLockName = "servers.start.lock";
    public const string PidName = "servers.pid";
    public const string LogName = "servers.log";
    public const string SocketName = "servers.sock";

    public ServerFiles(DataFolder data, string socketPath)
    {
        Data = data;
        SocketPath = socketPath;
    }

    public DataFolder Data { get; }

    /// <summary>Held by the server process for its whole life: the one arbiter of "a server runs".</summary>
    public string LockPath => Path.Combine(Data.Path, LockName);

    /// <summary>Held by a window while it looks for the servers and, finding none, starts them.</summary>
    public string StartLockPath => Path.Combine(Data.Path, StartLockName);

    /// <summary>The running server's process id, as text (for the operator and test teardowns).</summary>
    public string PidPath => Path.Combine(Data.Path, PidName);

    public string LogPath => Path.Combine(Data.Path, LogName);

    public string SocketPath { get; }

    public static ServerFiles For(GameIdentity game) =>
        new(DataFolder.ForUser(game), Path.Combine(Path.GetDirectoryName(DeepLinkSocket.DefaultPath(game))!, SocketName));

    /// <summary>The data folder, made owner-only like everything in it.</summary>
    public void EnsureFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Data.Path);
        }
        else
        {
            Directory.CreateDirectory(Data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        DeepLinkSocket.EnsureFolder(SocketPath);
    }

    /// <summary>
    /// Makes a lock file owner-only once a lock made it. A mode change takes no lock, so it never gets in
    /// the way of a server taking its own (opening the file would, for that moment).
    /// </summary>
    public static void OwnerOnly(string path)
    {
        const UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!OperatingSystem.IsWindows() && File.Exists(path) && File.GetUnixFileMode(path) != mode)
        {
            File.SetUnixFileMode(path, mode);
        }
    }
}
