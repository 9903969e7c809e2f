using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Npgsql;

namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// One throw-away PostgreSQL cluster for the test run: initdb in a temp folder, started on a free loopback
/// port with its socket in that folder, a random password for its one user, and stopped and deleted when the
/// run ends. initdb refuses root, so as root the cluster belongs to the "postgres" user. Each test takes a
/// database of its own (<see cref="CreateDatabase"/>).
/// </summary>
public sealed class PostgresServer : IDisposable
{
    private const string User = "kickduel";

    private static readonly Lazy<PostgresServer> Instance = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string _dir;
    private readonly string? _runAs;
    private readonly string _bin;
    private int _stopped;

    private PostgresServer(string dir, string bin, string? runAs, int port, string password)
    {
        _dir = dir;
        _bin = bin;
        _runAs = runAs;
        Port = port;
        Password = password;
    }

    /// <summary>The run's cluster, started on first use.</summary>
    public static PostgresServer Shared => Instance.Value;

    /// <summary>Whether initdb and pg_ctl were found (on PATH or under /usr/lib/postgresql/*/bin).</summary>
    public static bool Available => FindBin() is not null;

    public int Port { get; }

    /// <summary>Random per run: the cluster listens on loopback, where other local users could reach it.</summary>
    public string Password { get; }

    /// <summary>A connection string without the password (a test that starts a process passes it in PGPASSWORD).</summary>
    public string ConnectionStringWithoutPassword(string database) =>
        string.Create(CultureInfo.InvariantCulture, $"Host=127.0.0.1;Port={Port};Database={database};Username={User}");

    public string ConnectionString(string database) => ConnectionStringWithoutPassword(database) + ";Password=" + Password;

    /// <summary>A new empty database; returns its name.</summary>
    public string CreateDatabase()
    {
        var name = "kd_" + Guid.NewGuid().ToString("N");
        using var conn = new NpgsqlConnection(ConnectionString("postgres"));
        conn.Open();
        using var cmd = conn.CreateCommand();
        // The name is ours (hex digits), never input.
        cmd.CommandText = "CREATE DATABASE " + name + ";";
        cmd.ExecuteNonQuery();
        return name;
    }

    public void DropDatabase(string name)
    {
        using var conn = new NpgsqlConnection(ConnectionString("postgres"));
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "DROP DATABASE IF EXISTS " + name + " WITH (FORCE);";
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        NpgsqlConnection.ClearAllPools();
        Run(Path.Combine(_bin, "pg_ctl"), ["-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"], _runAs, TimeSpan.FromSeconds(30), throwOnFailure: false);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static PostgresServer Start()
    {
        var bin = FindBin() ?? throw new InvalidOperationException("PostgreSQL's initdb and pg_ctl were not found on PATH or under /usr/lib/postgresql/*/bin (setup installs them)");
        var runAs = Environment.UserName == "root" ? "postgres" : null;
        var dir = Path.Combine(Path.GetTempPath(), "kd-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var pwFile = Path.Combine(dir, "pw");
        File.WriteAllText(pwFile, password + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(pwFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (runAs is not null)
        {
            Run("chown", ["-R", runAs, dir], null, TimeSpan.FromSeconds(10));
        }

        var data = Path.Combine(dir, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", User, "--pwfile=" + pwFile, "--auth=scram-sha-256", "-E", "UTF8", "--locale=C", "--no-sync"], runAs, TimeSpan.FromMinutes(2));
        File.Delete(pwFile);
        var port = FreePort.Tcp();
        // Speed over durability: the cluster lives for one run.
        var settings = string.Create(CultureInfo.InvariantCulture, $"-p {port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=400");
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(dir, "log"), "-o", settings, "-w", "-t", "60", "start"], runAs, TimeSpan.FromSeconds(90));
        var server = new PostgresServer(dir, bin, runAs, port, password);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        Watch(dir, Path.Combine(bin, "pg_ctl"), runAs);
        return server;
    }

    /// <summary>
    /// A process of its own session that outlives the test host: when the host is gone (also killed, when no
    /// exit handler runs) it stops the cluster and deletes its folder. Paths go in as arguments, never as script text.
    /// </summary>
    private static void Watch(string dir, string pgCtl, string? runAs)
    {
        const string Script = """
            exec </dev/null >/dev/null 2>&1
            tail --pid="$1" -f /dev/null
            if [ -n "$4" ]; then runuser -u "$4" -- "$3" -D "$2/data" -m immediate -w stop; else "$3" -D "$2/data" -m immediate -w stop; fi
            rm -rf -- "$2"
            """;
        var start = new ProcessStartInfo("setsid")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "sh", "-c", Script, "sh", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), dir, pgCtl, runAs ?? string.Empty })
        {
            start.ArgumentList.Add(a);
        }

        Process.Start(start)?.Dispose();
    }

    private static string? FindBin()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in path)
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
            {
                return dir;
            }
        }

        return Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
                .FirstOrDefault()
            : null;
    }

    private static void Run(string file, string[] args, string? runAs, TimeSpan budget, bool throwOnFailure = true)
    {
        var start = new ProcessStartInfo(runAs is null ? file : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runAs is not null)
        {
            foreach (var a in new[] { "-u", runAs, "--", file })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(budget))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(file)} did not finish within {budget.TotalSeconds} s");
        }

        if (process.ExitCode != 0 && throwOnFailure)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} exited {process.ExitCode}: {stderr.Result} {stdout.Result}");
        }
    }
}
