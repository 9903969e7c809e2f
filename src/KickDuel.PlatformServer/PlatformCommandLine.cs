using KickDuel.PlatformServer.Data;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer;

/// <summary>The standalone server's command line: options, then serve until Ctrl+C.</summary>
public static class PlatformCommandLine
{
    /// <summary>Environment variable that holds the room server's shared secret.</summary>
    public const string SecretVariable = "KICKDUEL_ROOM_AUTH_SECRET";

    public const string Usage = """
        KickDuel platform server

        Usage: KickDuel.PlatformServer [options]
          --urls URL                 address to listen on (default http://127.0.0.1:5080; port 0 = any free port)
          --db PATH                  SQLite file (default: platform.db in the user's data folder); with postgres an
                                     Npgsql connection string "Host=…;Port=…;Database=…;Username=…" (the password
                                     from PGPASSWORD or a passfile rather than the command line)
          --db-provider NAME         sqlite (default) or postgres; several servers may share one PostgreSQL database
          --base-path PATH           path of the API (default /api/v1/)
          --auth-secret-file PATH    file holding the room server's shared secret (default: env KICKDUEL_ROOM_AUTH_SECRET;
                                     without either, room servers cannot check tokens here)
          --cert PATH                PEM certificate for an https:// address (clients refuse plain http to another host)
          --cert-key PATH            its PEM private key (if not in the certificate file)
          --game-type ID             game type id to serve (default 5a38e8a93520de0ae28045d9)
          --allow-unpaired-stakes    UNSAFE: stake matches without the room server's pair ticket, as before pairing
                                     existed: any signed-in account can then stake any player who pressed Play
                                     (and, lying about the result, win that player's stake). Without a room secret
                                     no "playgame" is accepted unless this is given.
          --create-db                a database file that is refused at start (empty, not SQLite, damaged, a folder,
                                     a newer version) is moved aside as NAME.damaged-TIME and a fresh one created;
                                     without it such a file stops the start (exit 2). A sound file is used as it is.
          --backup PATH              write a consistent copy of the database (--db) to PATH while servers may run
                                     on it (SQLite's backup API), check it (integrity_check), then exit; PATH must
                                     not exist. Exit 0 when the copy is written, 2 when not.
          --help                     show this text
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var options = new PlatformServerOptions { LogToConsole = true };
        if (Parse(args, options, output, errors, out var secretFile, out var backup) is { } exit)
        {
            return exit;
        }

        if (options.DatabaseProvider == DatabaseProvider.Postgres && PostgresDatabase.HasPassword(args.SkipWhile(a => a != "--db").Skip(1).FirstOrDefault()))
        {
            errors.WriteLine("warning: --db: the connection string on the command line holds a password, which other users of this machine can read; use PGPASSWORD or a passfile");
        }

        if (backup is not null && options.DatabaseProvider == DatabaseProvider.Postgres)
        {
            errors.WriteLine("error: --backup: copies SQLite files only; back a PostgreSQL database up with pg_dump");
            return 2;
        }

        if (backup is not null)
        {
            return Backup(options.DatabasePath ?? PlatformServerHost.DefaultDatabasePath(), backup, output, errors);
        }

        try
        {
            options.RoomAuthSecret = ReadSecret(secretFile, Environment.GetEnvironmentVariable(SecretVariable));
        }
        catch (IOException ex)
        {
            errors.WriteLine($"Cannot read the secret file: {ex.Message}");
            return 2;
        }
        catch (UnauthorizedAccessException ex)
        {
            errors.WriteLine($"Cannot read the secret file: {ex.Message}");
            return 2;
        }

        PlatformServerHost host;
        try
        {
            host = await PlatformServerHost.StartAsync(options);
        }
        catch (DatabaseUnavailableException ex)
        {
            errors.WriteLine("error: " + ex.Message);
            return 2;
        }
        catch (UnusableDatabaseException ex)
        {
            errors.WriteLine("platform server: " + ex.Message);
            return 2;
        }
        catch (SqliteException ex)
        {
            errors.WriteLine($"platform server: database {options.DatabasePath ?? PlatformServerHost.DefaultDatabasePath()} cannot be opened: {ex.Message.ReplaceLineEndings(" ")}");
            return 2;
        }

        await using var running = host;
        if (host.MovedAsideDatabase is { } aside)
        {
            errors.WriteLine($"warning: database {host.DatabasePath} was refused and moved to {aside}; a fresh one was created");
        }

        output.WriteLine($"platform server at {host.BaseUrl} (database {host.DatabasePath}; room token check {(options.RoomAuthSecret is null ? "off" : "on")})");
        if (options.AllowUnpairedStakes)
        {
            errors.WriteLine("warning: --allow-unpaired-stakes: any signed-in account can stake any player who pressed Play");
        }
        else if (options.RoomAuthSecret is null)
        {
            errors.WriteLine("warning: no room secret: staked matches are refused (they need a room server link)");
        }

        if (host.Root.Scheme == Uri.UriSchemeHttp && !host.Root.IsLoopback)
        {
            errors.WriteLine("warning: plain http on a non-loopback address; clients on other hosts will not send tokens to it (use https with --cert)");
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }

        return 0;
    }

    /// <summary>Reads the options into <paramref name="options"/>; an exit code when the program is done (help, a bad option), else null.</summary>
    public static int? Parse(string[] args, PlatformServerOptions options, TextWriter output, TextWriter errors, out string? secretFile) =>
        Parse(args, options, output, errors, out secretFile, out _);

    private static int? Parse(string[] args, PlatformServerOptions options, TextWriter output, TextWriter errors, out string? secretFile, out string? backup)
    {
        secretFile = null;
        backup = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                case "--urls" when value is not null:
                    options.Urls = value;
                    i++;
                    break;
                case "--db" when value is not null:
                    options.DatabasePath = value;
                    i++;
                    break;
                case "--db-provider" when value is "sqlite" or "postgres":
                    options.DatabaseProvider = value == "postgres" ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite;
                    i++;
                    break;
                case "--base-path" when value is not null:
                    options.BasePath = value;
                    i++;
                    break;
                case "--auth-secret-file" when value is not null:
                    secretFile = value;
                    i++;
                    break;
                case "--cert" when value is not null:
                    options.CertificatePath = value;
                    i++;
                    break;
                case "--cert-key" when value is not null:
                    options.CertificateKeyPath = value;
                    i++;
                    break;
                case "--backup" when value is not null:
                    backup = value;
                    i++;
                    break;
                case "--create-db":
                    options.ReplaceUnusableDatabase = true;
                    break;
                case "--allow-unpaired-stakes":
                    options.AllowUnpairedStakes = true;
                    break;
                case "--game-type" when value is not null && !value.Contains('_', StringComparison.Ordinal):
                    options.GameTypeId = value;
                    i++;
                    break;
                default:
                    errors.WriteLine($"Unknown or incomplete option: {args[i]}");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        return null;
    }

    private static int Backup(string database, string target, TextWriter output, TextWriter errors)
    {
        try
        {
            var bytes = DatabaseBackup.Run(database, target);
            output.WriteLine($"backup of {database} written to {target} ({bytes} bytes, integrity check ok)");
            return 0;
        }
        catch (Exception ex) when (ex is BackupException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("platform server: backup not made: " + ex.Message.ReplaceLineEndings(" "));
            return 2;
        }
    }

    /// <summary>The secret from the file (first line, trimmed) or else from the environment; null when neither has one.</summary>
    public static string? ReadSecret(string? file, string? environment)
    {
        var secret = file is not null ? File.ReadLines(file).FirstOrDefault()?.Trim() : environment?.Trim();
        return string.IsNullOrEmpty(secret) ? null : secret;
    }
}
