/*
 * Takes the standalone room server from its arguments to its exit code. Run starts from defaults
 * and environment variables, lets the arguments override them, then builds in order the platform
 * access, the cluster directory, the core options and the host. TryMakePlatformAccess yields the
 * verifier, the sink and the pairing secret as a set: all three, or none when there is no platform
 * URL. Run then blocks on an event until Ctrl+C or process exit, and shuts down in a fixed order.
 * A setting refused on the way ends Run with 2 before the host exists.
 */
using System.Runtime.InteropServices;
using KickDuel.Net.Protocol;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.RoomServer.Cluster;

namespace KickDuel.RoomServer;

/// <summary>The standalone server's command line: options, then run until Ctrl+C.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// Printed for --help and after an unknown option. The defaults are typed in by hand, while Run
    /// takes them from RoomServerOptions and RoomCoreOptions, so a changed default has to be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        KickDuel room server

        Usage: KickDuel.RoomServer [options]
          --port N         UDP port to listen on (default 5055)
          --bind ADDRESS   address to bind (default 127.0.0.1)
          --key KEY        connection key (default: KICKDUEL_ROOM_KEY, else the built-in default)
          --version V      game version to serve (repeatable; default: the penalty, sumo and shooting games)
          --listeners N    sockets sharing the port, each with its own threads (default 1)
          --max-empty-ttl MS         longest empty-room time-to-live a client may ask for (default 60000)
          --max-links-per-address N  links one address may hold at once (default 64)
          --trim-period MS           shortest time between two memory trims after rooms close (default 5000; 0: none)
          --platform-url URL         check each client's login token with this platform server
                                     (its API base, e.g. http://127.0.0.1:5080/api/v1/; default: env KICKDUEL_PLATFORM_URL)
          --auth-secret-file PATH    file holding the secret shared with the platform server
                                     (default: env KICKDUEL_ROOM_AUTH_SECRET); needed with --platform-url
          --redis HOST:PORT          share a room directory with the other room servers on this Redis
                                     (password, if any: env KICKDUEL_ROOMSERVER_REDIS_PASSWORD)
          --advertise HOST:PORT      where clients redirected here connect (default: --bind and --port)
          --help           show this text

        On Linux, SIGUSR1 makes the server log one line with its memory (managed heap, committed, rooms, links).
        """;

    /// <summary>SIGUSR1 on Linux (the enum names only the portable signals; raw numbers are allowed).</summary>
    private const PosixSignal UserSignal1 = (PosixSignal)10;

    /// <summary>
    /// Supplies the platform URL when --platform-url is not given; an empty value counts as unset.
    /// </summary>
    public const string PlatformUrlVariable = "KICKDUEL_PLATFORM_URL";

    /// <summary>Holds the shared secret; it never goes on the command line, where any user could read it.</summary>
    public const string SecretVariable = "KICKDUEL_ROOM_AUTH_SECRET";

    /// <summary>
    /// The token check for a platform URL and secret (from the file, else the environment); none without a URL.
    /// False, with the reason written, when the settings are incomplete or unreadable.
    /// </summary>
    public static bool TryMakeVerifier(string? platformUrl, string? secretFile, string? secretFromEnvironment, TextWriter errors, out PlatformAuthVerifier? verifier) =>
        TryMakePlatformAccess(platformUrl, secretFile, secretFromEnvironment, errors, null, out verifier, out _, out _);

    /// <summary>
    /// What the room server needs of the platform server, for a platform URL and secret (from the file, else
    /// the environment): the token check, the referees' sink and the secret that signs the rooms' pair tickets;
    /// none without a URL. False, with the reason written, when the settings are incomplete or unreadable.
    /// </summary>
    public static bool TryMakePlatformAccess(
        string? platformUrl, string? secretFile, string? secretFromEnvironment, TextWriter errors, Action<string>? log,
        out PlatformAuthVerifier? verifier, out PlatformRefereeSink? sink, out string? pairingSecret)
    {
        // Cleared first, so every early return leaves all three null. True alone does not mean
        // that tokens are checked: without a URL the method succeeds with nulls, and the caller
        // has to test the verifier.
        verifier = null;
        sink = null;
        pairingSecret = null;
        if (platformUrl is null)
        {
            // A secret file without a URL is refused, because the server would otherwise start
            // with no token check although one was asked for. A secret that is only in the
            // environment is ignored here.
            if (secretFile is not null)
            {
                errors.WriteLine("--auth-secret-file needs --platform-url");
                return false;
            }

            return true;
        }

        // The scheme test catches what parses as absolute but is no web address: "localhost:5080"
        // is read as a URI whose scheme is "localhost", and is refused.
        if (!Uri.TryCreate(platformUrl, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            errors.WriteLine($"Not an http(s) address: {platformUrl}");
            return false;
        }

        string? secret;
        try
        {
            // A given file wins over the environment, with no fallback if it turns out empty. Only
            // its first line counts, trimmed, so a trailing newline or space does not become part
            // of the secret: "abc " followed by a second line gives "abc". An empty file gives
            // null, which the check below refuses.
            secret = secretFile is not null ? File.ReadLines(secretFile).FirstOrDefault()?.Trim() : secretFromEnvironment?.Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot read the secret file: {ex.Message}");
            return false;
        }

        if (string.IsNullOrEmpty(secret))
        {
            errors.WriteLine($"--platform-url needs the shared secret: --auth-secret-file PATH or env {SecretVariable}");
            return false;
        }

        // Reached only with a valid URL and a non-empty secret. The caller owns the verifier and
        // the sink and has to dispose them, as Run does.
        verifier = new PlatformAuthVerifier(uri, secret);
        sink = new PlatformRefereeSink(uri, secret, new PlatformRefereeSinkOptions { Log = log });
        pairingSecret = secret;
        return true;
    }

    /// <summary>
    /// Blocks the calling thread until the server is told to stop. Returns 0 after the help text or
    /// a normal stop, and 2 when an option or a setting is refused.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var port = RoomServerOptions.DefaultPort;
        var bind = "127.0.0.1";
        // The pattern requires a non-empty string, so a variable that is set but empty falls back
        // to the built-in key. --key overrides both.
        var key = Environment.GetEnvironmentVariable("KICKDUEL_ROOM_KEY") is { Length: > 0 } k ? k : RoomServerOptions.DefaultConnectionKey;
        var versions = new List<string>();
        var listeners = 1;
        var maxEmptyTtl = new RoomCoreOptions().MaxEmptyRoomTtlMs;
        var trimPeriod = new RoomServerOptions().TrimPeriodMs;
        var linksPerAddress = new RoomCoreOptions().MaxLinksPerAddress;
        var platformUrl = Environment.GetEnvironmentVariable(PlatformUrlVariable) is { Length: > 0 } u ? u : null;
        string? secretFile = null;
        string? redis = null, advertise = null;
        // Options apply from left to right, so a repeated one keeps its last value, except
        // --version, which collects them. Each case that uses its value also advances i past it:
        // for "--port 6000" i goes from 0 to 1 here and to 2 in the loop header.
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. The guards below then fail, since
            // int.TryParse returns false for null, and the option ends in the default case.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                // The range is part of the guard, so 70000 does not match and is reported by the
                // default case like an unknown option. 0 is accepted.
                case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--listeners" when int.TryParse(value, out var l) && l is >= 1 and <= 64:
                    listeners = l;
                    i++;
                    break;
                case "--max-empty-ttl" when int.TryParse(value, out var t) && t is >= 0 and <= RoomRules.MaxTtlMs:
                    maxEmptyTtl = t;
                    i++;
                    break;
                // 0 is allowed and turns the trim off.
                case "--trim-period" when int.TryParse(value, out var tp) && tp >= 0:
                    trimPeriod = tp;
                    i++;
                    break;
                case "--max-links-per-address" when int.TryParse(value, out var lpa) && lpa >= 1:
                    linksPerAddress = lpa;
                    i++;
                    break;
                case "--bind" when value is not null:
                    bind = value;
                    i++;
                    break;
                case "--key" when value is not null:
                    key = value;
                    i++;
                    break;
                case "--platform-url" when value is not null:
                    platformUrl = value;
                    i++;
                    break;
                case "--auth-secret-file" when value is not null:
                    secretFile = value;
                    i++;
                    break;
                case "--redis" when value is not null:
                    redis = value;
                    i++;
                    break;
                case "--advertise" when value is not null:
                    advertise = value;
                    i++;
                    break;
                case "--version" when value is not null:
                    versions.Add(value);
                    i++;
                    break;
                // Also catches known options whose value is missing, not a number or out of range,
                // because their guards did not match.
                default:
                    errors.WriteLine($"Unknown or incomplete option: {args[i]}");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        // Signal handlers and the server's own threads log while Run does, so they all share this
        // locked wrapper; writing to output directly would bypass the lock.
        var log = TextWriter.Synchronized(output);
        if (!TryMakePlatformAccess(platformUrl, secretFile, Environment.GetEnvironmentVariable(SecretVariable), errors, log.WriteLine, out var verifier, out var sink, out var pairingSecret))
        {
            return 2;
        }

        if (!ClusterCommandLine.TryOpen(redis, advertise, bind, errors, log.WriteLine, out var directory))
        {
            return 2;
        }

        // These locals only tie the objects to the method's scope, and using accepts null.
        // Disposal runs in reverse order, so the host declared later goes before the sink, the
        // verifier and the directory it was given.
        using var directoryLifetime = directory;
        using var verifierLifetime = verifier;
        using var sinkLifetime = sink;
        // Versions from the command line replace the built-in list rather than extend it. With a
        // directory the room codes come from it, otherwise they are drawn locally.
        var core = new RoomCoreOptions
        {
            AcceptedVersions = versions.Count > 0 ? versions : [.. RoomCoreOptions.GameVersions],
            Log = log.WriteLine,
            Verifier = verifier,
            PairingSecret = pairingSecret,
            ResultSink = sink,
            Referees = GameReferees.All(log.WriteLine),
            MaxEmptyRoomTtlMs = maxEmptyTtl,
            MaxLinksPerAddress = linksPerAddress,
            Directory = directory,
            RoomCodeFactory = directory is null ? RoomCode.Draw : directory.TakeCode,
        };
        log.WriteLine(verifier is null ? "login tokens: not checked; matches not refereed" : $"login tokens: checked with {platformUrl}; staked matches paired and refereed");
        using var host = new RoomServerHost(new RoomServerOptions { BindAddress = bind, ConnectionKey = key, Core = core, Log = log.WriteLine, Listeners = listeners, TrimPeriodMs = trimPeriod });
        host.Start(port);
        // Comes after host.Start, so the directory is started with a host that is already
        // listening.
        ClusterCommandLine.Start(directory, host, advertise, bind);
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this, Ctrl+C would end the process at once and the shutdown steps after the
            // wait would not run.
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        void OnMemorySignal(PosixSignalContext context)
        {
            context.Cancel = true; // the default action of SIGUSR1 ends the process
            log.WriteLine("[RoomServer] " + host.MemoryLine());
        }

        // Registered on Linux only, since signal 10 has another meaning elsewhere (SIGBUS on
        // macOS). The local keeps the handler registered until Run returns.
        using var memorySignal = OperatingSystem.IsLinux() ? PosixSignalRegistration.Create(UserSignal1, OnMemorySignal) : null;
        stop.Wait();
        // The directory closes before the host stops, and the sink drains last, for up to five
        // seconds, so that it includes results from the stop itself. The using above disposes the
        // directory again on return, so its Dispose must tolerate a second call.
        directory?.Dispose();
        host.Stop();

        // Results decided just before the stop still reach the platform.
        sink?.DrainAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        return 0;
    }
}
