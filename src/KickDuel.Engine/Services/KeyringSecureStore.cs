using System.ComponentModel;
using System.Diagnostics;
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

    private (bool Ok, string Output) Run(string? input, params string[] arguments)
    {
        var start = new ProcessStartInfo(_tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return (false, string.Empty);
            }

            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            try
            {
                process.StandardInput.Write(input ?? string.Empty);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The tool left before reading; its exit code tells the rest.
            }

            if (!process.WaitForExit(_timeLimitMs))
            {
                process.Kill(entireProcessTree: true);
                Log.Warning(nameof(KeyringSecureStore), $"{arguments[0]} gave no answer in {_timeLimitMs} ms");
                return (false, string.Empty);
            }

            process.WaitForExit();
            return process.ExitCode == 0 && output.Wait(_timeLimitMs) ? (true, output.Result) : (false, string.Empty);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return (false, string.Empty);
        }
    }
}
