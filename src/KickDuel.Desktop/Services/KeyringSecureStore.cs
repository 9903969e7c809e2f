using System.Security.Cryptography;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Services;

/// <summary>
/// Secrets in the desktop keyring through the freedesktop secret service's command-line tool, under the
/// attributes "application" (the game's name) and "key". Every call is time-limited (a locked keyring may
/// sit waiting on an unlock prompt), and the tool is started with an argument list; the secret travels on
/// standard input, never on the command line.
/// </summary>
internal sealed class KeyringSecureStore : ISecureStore
{
    public const string Tool = "secret-tool";

    private readonly string _application;
    private readonly string _title;
    private readonly string _tool;
    private readonly int _timeLimitMs;
    private readonly Func<string, string?> _environment;
    private string? _located;

    /// <param name="game">Its name is the entries' "application" attribute, by which they are found again.</param>
    /// <param name="title">What the keyring's own window shows before the key ("KickDuel password").</param>
    /// <param name="tool">The tool's name, looked up on PATH, or its path.</param>
    /// <param name="environment">Where PATH is read (the process's environment when null).</param>
    public KeyringSecureStore(GameIdentity game, string title, string tool = Tool, TimeSpan? timeLimit = null, Func<string, string?>? environment = null)
    {
        _application = game.Name;
        _title = title;
        _tool = tool;
        _timeLimitMs = (int)(timeLimit ?? TimeSpan.FromSeconds(2)).TotalMilliseconds;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>Whether a keyring answers: a throwaway secret is stored, read back and removed.</summary>
    public bool Answers()
    {
        // Without the tool every call would fail with the same complaint: say it once.
        if (Locate() is null)
        {
            Log.Warning(nameof(KeyringSecureStore), $"{_tool} is not installed (not found on PATH): secrets cannot go to the desktop keyring");
            return false;
        }

        const string probeKey = "probe";
        var probe = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var answers = Set(probeKey, probe) && Get(probeKey) == probe;
        Delete(probeKey);
        return answers;
    }

    public string? Get(string key)
    {
        var (ok, output) = Run(null, "lookup", "application", _application, "key", key);
        return ok ? output : null;
    }

    public bool Set(string key, string value) =>
        Run(value, "store", $"--label={_title} {key}", "application", _application, "key", key).Ok;

    public bool Delete(string key)
    {
        // The tool fails for a secret that is not there; what matters is that none is left.
        Run(null, "clear", "application", _application, "key", key);
        var (found, _) = Run(null, "lookup", "application", _application, "key", key);
        return !found;
    }

    /// <summary>The tool's file: the path it was given, or the first executable of that name on PATH; null when there is none.</summary>
    public string? Locate()
    {
        if (_tool.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return IsProgram(_tool) ? _tool : null;
        }

        return (_environment("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(Path.IsPathRooted)
            .Select(folder => Path.Combine(folder, _tool))
            .FirstOrDefault(IsProgram);
    }

    private static bool IsProgram(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    private (bool Ok, string Output) Run(string? input, params string[] arguments) =>
        ToolRun.Run(_located ??= Locate() ?? _tool, _timeLimitMs, nameof(KeyringSecureStore), input, arguments);
}
