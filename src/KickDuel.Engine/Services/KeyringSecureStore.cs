using System.Security.Cryptography;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// Secrets in the desktop keyring through the freedesktop secret service's command-line tool. Every call
/// is time-limited (a locked keyring may sit waiting on an unlock prompt), and the tool is started with
/// an argument list; the secret travels on standard input, never on the command line.
/// </summary>
public sealed class KeyringSecureStore : ISecureStore
{
    public const string Application = "kickduel";

    private readonly string _tool;
    private readonly int _timeLimitMs;

    public KeyringSecureStore(string tool = "secret-tool", TimeSpan? timeLimit = null)
    {
        _tool = tool;
        _timeLimitMs = (int)(timeLimit ?? TimeSpan.FromSeconds(2)).TotalMilliseconds;
    }

    /// <summary>Whether a keyring answers: a throwaway secret is stored, read back and removed.</summary>
    public bool Answers()
    {
        const string probeKey = "probe";
        var probe = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var answers = Set(probeKey, probe) && Get(probeKey) == probe;
        Delete(probeKey);
        return answers;
    }

    public string? Get(string key)
    {
        var (ok, output) = Run(null, "lookup", "application", Application, "key", key);
        return ok ? output : null;
    }

    public bool Set(string key, string value) =>
        Run(value, "store", $"--label=KickDuel {key}", "application", Application, "key", key).Ok;

    public bool Delete(string key)
    {
        // The tool fails for a secret that is not there; what matters is that none is left.
        Run(null, "clear", "application", Application, "key", key);
        var (found, _) = Run(null, "lookup", "application", Application, "key", key);
        return !found;
    }

    private (bool Ok, string Output) Run(string? input, params string[] arguments) =>
        ToolRun.Run(_tool, _timeLimitMs, nameof(KeyringSecureStore), input, arguments);
}
