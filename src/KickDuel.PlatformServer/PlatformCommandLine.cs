/*
 * Turns arguments, environment and an optional JSON file into server options, then prints the
 * help, writes a database backup or runs the server, and returns the process's exit code. RunAsync
 * drives it: Resolve fills PlatformServerOptions and a Settings object for what the host's options
 * have no place for. A backup request ends there. Otherwise the secret is read, CheckBeforeStart
 * looks for mistakes that one line can explain, the host starts, and Announce logs its state. The
 * call then waits for a stop and disposes the host. Bad options and failed starts become one line
 * on the error writer and exit code 2, with StartErrorLine choosing the words for a start.
 */
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Operations;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer;

/// <summary>The standalone server's command line: options from their sources, then serve until SIGTERM or Ctrl+C.</summary>
public static class PlatformCommandLine
{
    /// <summary>Pool threads kept ready on PostgreSQL (see the start).</summary>
    private const int PostgresThreadFloor = 512;

    /// <summary>Environment variable that holds the room server's shared secret.</summary>
    public const string SecretVariable = "KICKDUEL_ROOM_AUTH_SECRET";

    /// <summary>
    /// Printed as it stands when Resolve returns null. The defaults and option names here are plain
    /// text, so a change to the Options list, to a case in Resolve or to a default elsewhere has to
    /// be repeated by hand.
    /// </summary>
    public const string Usage = """
        KickDuel platform server

        Usage: KickDuel.PlatformServer [options]
          --urls URL                 address to listen on (default http://127.0.0.1:5080; port 0 = any free port)
          --ops-urls URL             serve /healthz, /readyz and /metrics here (plain http) and not on --urls, e.g. a private
                                     interface or a port only the scraper reaches (default: at the root of --urls)
          --db PATH                  SQLite file (default: platform.db in the game's data folder, $XDG_DATA_HOME/kickduel
                                     or ~/.local/share/kickduel; one of the older ~/.local/share/KickDuel is kept in use);
                                     with postgres an Npgsql connection string "Host=…;Port=…;Database=…;Username=…"
                                     (the password from PGPASSWORD or a passfile rather than the command line)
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
          --log-format text|json     log lines as text (UTC timestamp, level, message) or one JSON object each (default text)
          --shutdown-timeout SECONDS on SIGTERM or Ctrl+C, how long requests in flight may take to finish (default 3)
          --config PATH              JSON file of options: {"urls": "http://0.0.0.0:5080", "create-db": true, ...}
                                     (default: env KICKDUEL_PLATFORMSERVER_CONFIG)
          --help                     show this text

        Every option but --backup and --help can also come from the environment, KICKDUEL_PLATFORMSERVER_ and the
        name upper-cased with '_' for '-' (KICKDUEL_PLATFORMSERVER_BASE_PATH, ..._CREATE_DB=true), or the --config
        file; the command line wins over the environment, the environment over the file. A bad value stops the
        start with one line "error: --OPTION: cause" and exit 2. SIGTERM or Ctrl+C stop the server gracefully (exit 0).
        Health: GET /healthz (alive), /readyz (the database answers); metrics: GET /metrics (Prometheus text).
        """;

    /// <summary>The options the program takes; the names are those of the command line, the environment and the file.</summary>
    internal static readonly IReadOnlyList<OptionDefinition> Options =
    [
        new("urls"),
        new("ops-urls"),
        new("db"),
        new("db-provider"),
        new("base-path"),
        new("auth-secret-file"),
        new("cert"),
        new("cert-key"),
        new("game-type"),
        new("allow-unpaired-stakes", IsFlag: true),
        new("create-db", IsFlag: true),
        new("backup", CommandLineOnly: true),
        new("log-format"),
        new("shutdown-timeout"),
        new(OptionSources.ConfigOption),
    ];

    /// <summary>The program: takes SIGTERM, SIGINT and SIGQUIT to stop, reads the process's environment.</summary>
    public static Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors) =>
        RunAsync(args, output, errors, OptionSources.ProcessEnvironment(), takeSignals: true, CancellationToken.None);

    /// <summary>As the program, with the environment given and stopped by <paramref name="stop"/> (or a signal, with <paramref name="takeSignals"/>).</summary>
    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, IReadOnlyDictionary<string, string> environment, bool takeSignals, CancellationToken stop)
    {
        // Resolve fills this object in place, and the secret is added to it later, so it is
        // complete only just before the host starts.
        var options = new PlatformServerOptions();
        Settings settings;
        try
        {
            // Null means help was asked for, which is a success (exit 0); a bad value arrives as
            // an OptionError instead.
            if (Resolve(args, environment, options) is not { } resolved)
            {
                output.WriteLine(Usage);
                return 0;
            }

            settings = resolved;
        }
        catch (OptionError e)
        {
            errors.WriteLine(e.Line);
            return 2;
        }

        // Where tells which source supplied the value, and only "--db" itself leads to the
        // warning, since process arguments can be seen by other users. The warning does not stop
        // the start.
        if (options.DatabaseProvider == DatabaseProvider.Postgres && settings.DatabaseGiven is { Where: "--db" } onCommandLine && PostgresDatabase.HasPassword(onCommandLine.Value))
        {
            errors.WriteLine("warning: --db: the connection string on the command line holds a password, which other users of this machine can read; use PGPASSWORD or a passfile");
        }

        // Must come before the backup below, which would take the connection string for a file
        // path.
        if (settings.Backup is not null && options.DatabaseProvider == DatabaseProvider.Postgres)
        {
            errors.WriteLine("error: --backup: copies SQLite files only; back a PostgreSQL database up with pg_dump");
            return 2;
        }

        // Backup mode ends here, before the secret, the certificate and the listening address are
        // looked at, so a copy can be made without a working server setup.
        if (settings.Backup is not null)
        {
            return Backup(options.DatabasePath ?? PlatformServerHost.DefaultDatabasePath(), settings.Backup, output, errors);
        }

        try
        {
            // A null result is no error: the server starts without a room secret, and Announce
            // says what that switches off.
            options.RoomAuthSecret = ReadSecret(settings.SecretFile, environment.GetValueOrDefault(SecretVariable));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The two not-found exceptions derive from IOException, so they are picked out first;
            // other I/O errors fall through to "cannot be read".
            var cause = ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : ex is UnauthorizedAccessException ? "permission denied" : "cannot be read";
            errors.WriteLine($"error: --auth-secret-file: {ListenAddress.Printable(settings.SecretFile ?? string.Empty)}: {cause}");
            return 2;
        }

        // Declared outside the try so that the wait and the dispose below can use it, while their
        // failures are not worded as a failed start.
        PlatformServerHost host;
        try
        {
            // Runs before StartAsync, which opens the database and binds the address. An
            // OptionError thrown here is caught below and keeps its own wording.
            CheckBeforeStart(options, settings);
            if (options.DatabaseProvider == DatabaseProvider.Postgres)
            {
                // The stores call the database client synchronously from request threads, and its calls need
                // further pool threads to finish: a flood of requests (hundreds of logins at once) starved the
                // pool and stalled every request for the client's 30 s time-out. A high floor keeps threads there.
                ThreadPool.GetMinThreads(out var workers, out var io);
                // Math.Max only ever raises the floor: with 16 workers ready it becomes 512, with
                // 600 it stays 600. The setting holds for the whole process, so it is made before
                // the host takes its first request.
                ThreadPool.SetMinThreads(Math.Max(workers, PostgresThreadFloor), Math.Max(io, PostgresThreadFloor));
            }
            // Returns once the server listens. On failure StartAsync releases what it had opened
            // before it rethrows, so the catch below has nothing to dispose.
            host = await PlatformServerHost.StartAsync(options, new HostSetup { TakeSignals = takeSignals, Format = settings.Format, Output = output, Errors = errors }).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // Catches every exception type on purpose: whatever stops the start is to end as one
            // line and exit code 2, not as a stack trace.
            errors.WriteLine(StartErrorLine(ex, options, settings));
            return 2;
        }

        try
        {
            Announce(host, options);
            // Ends on whichever comes first, the host beginning to stop or the caller's token.
            // WhenAny does not throw when the delay is cancelled, so both ways lead to a normal
            // exit. With CancellationToken.None only the host can end the wait.
            await Task.WhenAny(host.Stopping, Task.Delay(Timeout.Infinite, stop)).ConfigureAwait(false);
        }
        finally
        {
            // In a finally so that the database is closed even when Announce throws. Requests in
            // flight get their time here, so exit code 0 is returned only after they have ended or
            // run out of time.
            await host.DisposeAsync().ConfigureAwait(false);
        }

        return 0;
    }

    /// <summary>Reads the options into <paramref name="options"/>; an exit code when the program is done (help, a bad option), else null.</summary>
    public static int? Parse(string[] args, PlatformServerOptions options, TextWriter output, TextWriter errors, out string? secretFile)
    {
        // Set before the try because the help and error paths return without a value for it.
        secretFile = null;
        try
        {
            if (Resolve(args, OptionSources.ProcessEnvironment(), options) is not { } settings)
            {
                output.WriteLine(Usage);
                return 0;
            }

            // Only the secret's path is handed out of the settings; the caller passes it to
            // ReadSecret itself.
            secretFile = settings.SecretFile;
            return null;
        }
        catch (OptionError e)
        {
            errors.WriteLine(e.Line);
            return 2;
        }
    }

    /// <summary>The options of all three sources applied to <paramref name="options"/>; null when help was asked for. Throws <see cref="OptionError"/>.</summary>
    internal static Settings? Resolve(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment, PlatformServerOptions options)
    {
        // The sources are already merged into one set of values here, so the loop below knows
        // nothing of precedence; Where is kept only to name the source in an error.
        if (OptionSources.Read(Options, args, environment) is not { } values)
        {
            return null;
        }

        var settings = new Settings();
        // Values are checked one at a time and may come in any order, so a case must not rely on
        // another option having been seen. Rules that join two options belong in CheckBeforeStart.
        foreach (var v in values.Values)
        {
            switch (v.Definition.Name)
            {
                case "urls":
                    // Problem returns null for a usable address; otherwise its text becomes the
                    // cause after the option's name. The value is stored trimmed.
                    options.Urls = ListenAddress.Problem(v.Value) is { } problem ? throw new OptionError(v.Where, problem) : v.Value.Trim();
                    break;
                case "ops-urls":
                    // The form of the address is checked first, then https is refused, as this
                    // listener is given no certificate.
                    options.OpsUrls = ListenAddress.Problem(v.Value) is { } opsProblem ? throw new OptionError(v.Where, opsProblem)
                        : ListenAddress.AnyHttps(v.Value) ? throw new OptionError(v.Where, "health and metrics are plain http (keep them on a private address)")
                        : v.Value.Trim();
                    break;
                case "db":
                    options.DatabasePath = NotEmpty(v);
                    // Kept whole, not just as a path: CheckBeforeStart and the error lines need to
                    // know that a value was given and where it came from. Whether it is a file
                    // path or a connection string depends on the provider, which may not have been
                    // read yet.
                    settings.DatabaseGiven = v;
                    break;
                case "db-provider":
                    // The match is exact and case-sensitive, so "Postgres" is refused.
                    options.DatabaseProvider = v.Value switch
                    {
                        "sqlite" => DatabaseProvider.Sqlite,
                        "postgres" => DatabaseProvider.Postgres,
                        _ => throw new OptionError(v.Where, $"\"{ListenAddress.Printable(v.Value)}\" is not a database provider (sqlite or postgres)"),
                    };
                    break;
                case "base-path":
                    // Stored as typed; the host normalises the slashes later, so "api/v1" and
                    // "/api/v1/" serve the same path, and an empty value passes and means the
                    // root.
                    options.BasePath = BasePathProblem(v.Value) is { } bad ? throw new OptionError(v.Where, bad) : v.Value;
                    break;
                case "auth-secret-file":
                    settings.SecretFile = NotEmpty(v);
                    break;
                case "cert":
                    options.CertificatePath = NotEmpty(v);
                    break;
                case "cert-key":
                    options.CertificateKeyPath = NotEmpty(v);
                    break;
                case "game-type":
                    // An id such as "abc_2" is refused here, after the check that there is a value
                    // at all.
                    options.GameTypeId = NotEmpty(v).Contains('_', StringComparison.Ordinal)
                        ? throw new OptionError(v.Where, "a game type id has no '_' (that is a game version)")
                        : v.Value;
                    break;
                case "allow-unpaired-stakes":
                    options.AllowUnpairedStakes = v.IsOn;
                    break;
                case "create-db":
                    options.ReplaceUnusableDatabase = v.IsOn;
                    break;
                case "backup":
                    settings.Backup = NotEmpty(v);
                    break;
                case "log-format":
                    settings.Format = v.Value switch
                    {
                        "text" => LogFormat.Text,
                        "json" => LogFormat.Json,
                        _ => throw new OptionError(v.Where, $"\"{ListenAddress.Printable(v.Value)}\" is not a log format (text or json)"),
                    };
                    break;
                case "shutdown-timeout":
                    // This becomes the host's shutdown timeout, and so limits how long the final
                    // dispose in RunAsync waits for requests.
                    options.ShutdownTimeout = TimeSpan.FromSeconds(OptionSources.WholeNumber(v, 1, 60, "seconds"));
                    break;
                default:
                    // An option added to the Options list needs a case above, or giving it ends
                    // here. The config option has no case, so it must not be among the values
                    // handed to this loop.
                    throw new OptionError(v.Where, "unknown option");
            }
        }

        return settings;
    }

    /// <summary>What the command line sets beyond <see cref="PlatformServerOptions"/>.</summary>
    internal sealed class Settings
    {
        /// <summary>
        /// The path only; the file is read later by ReadSecret. Null lets the environment variable
        /// supply the secret.
        /// </summary>
        public string? SecretFile { get; set; }

        /// <summary>
        /// The target of the copy; any non-null value makes RunAsync write a backup instead of
        /// starting the server.
        /// </summary>
        public string? Backup { get; set; }

        /// <summary>
        /// Stays at the enum's zero member when no format is given.
        /// </summary>
        public LogFormat Format { get; set; }

        /// <summary>The --db value when one was given (an operator's path: its folder must exist).</summary>
        public OptionValue? DatabaseGiven { get; set; }
    }

    /// <summary>
    /// Returns the value untrimmed, so a path keeps its leading or trailing spaces. A line feed
    /// counts as a control character, so a value that passes cannot split a one-line message with
    /// one.
    /// </summary>
    private static string NotEmpty(OptionValue v) =>
        string.IsNullOrWhiteSpace(v.Value) ? throw new OptionError(v.Where, "needs a value")
        : v.Value.Any(char.IsControl) ? throw new OptionError(v.Where, "has a control character in it")
        : v.Value;

    /// <summary>The API's path goes into the route table: plain path characters only, no ".." and no route syntax.</summary>
    private static string? BasePathProblem(string path)
    {
        // Returns the cause of the refusal, or null when the path may be used. Braces, '*' and '%'
        // fall outside this set, which keeps route parameters and escaped characters out.
        if (!path.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.' or '~'))
        {
            return "only letters, digits and / - _ . ~ may appear in it";
        }

        // Compares whole segments: "/api/../x" splits into "", "api", ".." and "x" and is refused,
        // while "/v1.2/" passes because its dot is part of a longer name.
        return path.Split('/').Any(segment => segment is "." or "..") ? "no \".\" or \"..\" in it" : null;
    }

    /// <summary>What Kestrel or SQLite would otherwise refuse with a stack trace, refused first in one line.</summary>
    private static void CheckBeforeStart(PlatformServerOptions options, Settings settings)
    {
        // A connection string names no folder; PostgreSQL's own refusals come back as one line at start.
        if (settings.DatabaseGiven is { } given && options.DatabaseProvider == DatabaseProvider.Sqlite)
        {
            // The default folder is made on first use; an operator's path with a missing folder is a typo.
            var folder = Path.GetDirectoryName(Path.GetFullPath(given.Value));
            // GetFullPath turns a bare "my.db" into a path in the current directory, whose folder
            // exists. A root path has no folder part and skips the check.
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                // A file standing where the folder should be gets its own wording, as "does not
                // exist" would mislead.
                throw new OptionError(given.Where, File.Exists(folder)
                    ? $"{ListenAddress.Printable(folder)} is a file, not a folder"
                    : $"the folder {ListenAddress.Printable(folder)} does not exist");
            }
        }

        // The addresses were checked singly in Resolve; only here are both options known, so the
        // link between them is tested here.
        if (ListenAddress.AnyHttps(options.Urls) && options.CertificatePath is null)
        {
            throw new OptionError("--cert", "an https:// address in --urls needs a certificate");
        }

        // Only tests that the file is there. Its content is read when the host starts, where a bad
        // certificate becomes a StartFailure.
        if (options.CertificatePath is not null && !File.Exists(options.CertificatePath))
        {
            throw new OptionError("--cert", $"{ListenAddress.Printable(options.CertificatePath)}: no such file");
        }

        // Checked separately so that the line names --cert-key and not --cert.
        if (options.CertificateKeyPath is not null && !File.Exists(options.CertificateKeyPath))
        {
            throw new OptionError("--cert-key", $"{ListenAddress.Printable(options.CertificateKeyPath)}: no such file");
        }
    }

    /// <summary>The one line for a start that failed.</summary>
    private static string StartErrorLine(Exception ex, PlatformServerOptions options, Settings settings)
    {
        // A connection string may hold a password: it is never repeated in a line.
        var db = options.DatabaseProvider == DatabaseProvider.Postgres ? "(the PostgreSQL database)" : options.DatabasePath ?? PlatformServerHost.DefaultDatabasePath();
        // Points the operator to the source that gave the value; "--db" stands in when the default
        // path is used.
        var dbWhere = settings.DatabaseGiven?.Where ?? "--db";
        // The order of the tests matters: the program's own exceptions already carry a cause and
        // come first, and the broad I/O test comes last because it blames the database.
        if (ex is OptionError option)
        {
            return option.Line;
        }

        if (ex is StartFailure failure)
        {
            // The message already starts with the option when there is one, giving for example
            // "error: --cert: no such file".
            return "error: " + failure.Message;
        }

        if (ex is DatabaseUnavailableException unavailable)
        {
            return "error: " + unavailable.Message;
        }

        if (ex is UnusableDatabaseException unusable)
        {
            return $"error: {dbWhere}: {unusable.Message}";
        }

        if (ex is SqliteException sqlite)
        {
            // SQLite's text can span lines; the line endings become spaces to keep the promise of
            // one line.
            return $"error: {dbWhere}: database {db} cannot be opened: {sqlite.Message.ReplaceLineEndings(" ")}";
        }

        // Has to precede the I/O test below: Kestrel reports an address it cannot bind as an
        // IOException, which would otherwise be worded as a database that cannot be opened.
        if (ListenAddress.BindCause(ex) is { } cause)
        {
            return $"error: --urls: cannot listen on {options.Urls}: {cause}";
        }

        // File errors from the certificate do not get this far as such, since LoadCertificate
        // turns them into a StartFailure; what is left is put down to the database file.
        if (ex is UnauthorizedAccessException or IOException)
        {
            return $"error: {dbWhere}: database {db} cannot be opened: {ex.Message.ReplaceLineEndings(" ")}";
        }

        // Anything else the framework refuses at start is still one line, not a trace.
        return $"error: cannot start: {ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")}";
    }

    /// <summary>
    /// Called once the host listens, so the addresses logged hold the real port even when port 0
    /// was asked for.
    /// </summary>
    private static void Announce(PlatformServerHost host, PlatformServerOptions options)
    {
        var log = host.Log;
        // Set only when a refused file was replaced, which needs --create-db; it is a warning
        // because the server now runs on an empty database.
        if (host.MovedAsideDatabase is { } aside)
        {
            log.LogWarning("database {Database} was refused and moved to {Aside}; a fresh one was created", host.DatabasePath, aside);
        }

        // Says only whether a secret is set, never the secret itself.
        log.LogInformation("platform server at {BaseUrl} (database {Database}; room token check {Check})", host.BaseUrl, host.DatabasePath, options.RoomAuthSecret is null ? "off" : "on");
        log.LogInformation("health and metrics at {Root} (healthz, readyz, metrics)", host.OpsRoot);
        // At most one of these two warnings appears: with unpaired stakes allowed, a missing
        // secret no longer causes stakes to be refused, so the second would be untrue.
        if (options.AllowUnpairedStakes)
        {
            log.LogWarning("--allow-unpaired-stakes: any signed-in account can stake any player who pressed Play");
        }
        else if (options.RoomAuthSecret is null)
        {
            log.LogWarning("no room secret: staked matches are refused (they need a room server link)");
        }

        if (host.Root.Scheme == Uri.UriSchemeHttp && !host.Root.IsLoopback)
        {
            log.LogWarning("plain http on a non-loopback address; clients on other hosts will not send tokens to it (use https with --cert)");
        }
    }

    private static int Backup(string database, string target, TextWriter output, TextWriter errors)
    {
        try
        {
            // Run returns the size of the copy and throws when it cannot make one, so the success
            // line is written only for a finished backup.
            var bytes = DatabaseBackup.Run(database, target);
            output.WriteLine($"backup of {database} written to {target} ({bytes} bytes, integrity check ok)");
            return 0;
        }
        catch (Exception ex) when (ex is BackupException or IOException or UnauthorizedAccessException)
        {
            // The exception's text is flattened to one line, and the exit code 2 lets a calling
            // script tell that no backup was made.
            errors.WriteLine("platform server: backup not made: " + ex.Message.ReplaceLineEndings(" "));
            return 2;
        }
    }

    /// <summary>The secret from the file (first line, trimmed) or else from the environment; null when neither has one.</summary>
    public static string? ReadSecret(string? file, string? environment)
    {
        // A given file decides alone: if its first line is blank or the file is empty, the
        // environment is not tried. ReadLines is lazy, so no more than the first line is asked
        // for. A first line of "  abc " yields "abc". Read errors go to the caller, which words
        // them.
        var secret = file is not null ? File.ReadLines(file).FirstOrDefault()?.Trim() : environment?.Trim();
        // Blank becomes null so that the rest of the program has a single test, RoomAuthSecret is
        // null, for "no secret".
        return string.IsNullOrEmpty(secret) ? null : secret;
    }
}
