using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using KickDuel.Net.Protocol;
using KickDuel.RoomServer.Operations;

namespace KickDuel.RoomServer;

/// <summary>
/// The standalone server's options: each from the command line, else the environment, else the options
/// file. Every unusable value is one line naming the option and the cause, exit code 2.
/// </summary>
public static partial class ServerCommandLine
{
    public const string VariablePrefix = "KICKDUEL_ROOMSERVER_";

    public const string ConfigVariable = VariablePrefix + "CONFIG";

    public const string PlatformUrlVariable = "KICKDUEL_PLATFORM_URL";

    /// <summary>Holds the shared secret; it never goes on the command line, where any user could read it.</summary>
    public const string SecretVariable = "KICKDUEL_ROOM_AUTH_SECRET";

    public const int BadUsage = 2;

    /// <summary>The options, in the order of the help text. One entry per option: add a new one here.</summary>
    public static IReadOnlyList<ServerOption> Options { get; } =
    [
        new("port", "N", "UDP port to listen on (default 5055; 0: any free port)", (s, v) => Port(v, p => s.Port = p)),
        new("bind", "ADDRESS", "IPv4 address to bind, for UDP and HTTP (default 127.0.0.1)", (s, v) =>
        {
            // Four numbers: the parser's older forms would read "1.2.3" as 1.2.0.3.
            if (v.Split('.').Length != 4 || !IPAddress.TryParse(v, out var a) || a.AddressFamily != AddressFamily.InterNetwork)
            {
                return $"\"{v}\" is not an IPv4 address";
            }

            s.Bind = a.ToString();
            return null;
        }),
        new("key", "KEY", "connection key (default: the built-in default)", (s, v) => Text(v, t => s.Key = t)) { LegacyVariable = "KICKDUEL_ROOM_KEY" },
        new("version", "V", "game version to serve (repeatable; default: the penalty, sumo and shooting games)", (s, v) => Text(v, s.Versions.Add)) { Repeatable = true },
        new("listeners", "N", "sockets sharing the port, each with its own threads (default 1)", (s, v) => Whole(v, 1, 64, n => s.Listeners = n)),
        new("max-empty-ttl", "MS", "longest empty-room time-to-live a client may ask for (default 60000)", (s, v) => Whole(v, 0, RoomRules.MaxTtlMs, n => s.MaxEmptyTtlMs = n)),
        new("max-links-per-address", "N", "links one address may hold at once (default 64)", (s, v) => Whole(v, 1, int.MaxValue, n => s.MaxLinksPerAddress = n)),
        new("trim-period", "MS", "shortest time between two memory trims after rooms close (default 5000; 0: none)", (s, v) => Whole(v, 0, int.MaxValue, n => s.TrimPeriodMs = n)),
        new("platform-url", "URL", "check each client's login token with this platform server (its API base, e.g. http://127.0.0.1:5080/api/v1/)", (s, v) =>
        {
            if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                return $"\"{v}\" is not an http(s) address";
            }

            s.PlatformUrl = v;
            return null;
        }) { LegacyVariable = PlatformUrlVariable },
        new("auth-secret-file", "PATH", $"file holding the secret shared with the platform server (else env {SecretVariable}); needed with --platform-url", (s, v) => Text(v, t => s.AuthSecretFile = t)),
        new("http-port", "N|off", $"HTTP port for /healthz, /readyz and /metrics on the bind address (default {RoomServerSettings.DefaultHttpPort}; 0: any free port)", (s, v) =>
        {
            if (v is "off" or "none")
            {
                s.HttpPort = null;
                return null;
            }

            return Port(v, p => s.HttpPort = p);
        }),
        new("log-format", "text|json", "log lines as text (default) or one JSON object per line", (s, v) =>
        {
            if (v is not ("text" or "json"))
            {
                return $"\"{v}\" is neither text nor json";
            }

            s.JsonLogs = v == "json";
            return null;
        }),
        new("redis", "HOST:PORT", $"share a room directory with the other room servers on this Redis (password, if any: env {Cluster.ClusterCommandLine.PasswordVariable})", (s, v) => Text(v, t => s.Redis = t)),
        new("advertise", "HOST:PORT", "where clients redirected here connect (default: --bind and --port)", (s, v) => Text(v, t => s.Advertise = t)),
        new("config", "PATH", $"JSON options file (else env {ConfigVariable})", (s, v) => Text(v, t => s.ConfigFile = t)),
    ];

    public static string Usage { get; } = MakeUsage();

    /// <summary>Runs the standalone server until SIGTERM or Ctrl+C; the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) =>
        Run(args, Environment.GetEnvironmentVariable, output, errors);

    public static int Run(string[] args, Func<string, string?> environment, TextWriter output, TextWriter errors)
    {
        if (!TryRead(args, environment, out var settings, out var error))
        {
            // The cause quotes what was given: escaped, so a value cannot add lines of its own.
            errors.WriteLine("error: " + LogText.Escape(error));
            return BadUsage;
        }

        if (settings.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }

        return RoomServerProgram.Run(settings, environment(SecretVariable), errors);
    }

    /// <summary>The settings from the three sources, command line over environment over file; false with the one-line cause.</summary>
    public static bool TryRead(IReadOnlyList<string> args, Func<string, string?> environment, out RoomServerSettings settings, out string error)
    {
        settings = new RoomServerSettings();
        error = string.Empty;
        var given = new Dictionary<ServerOption, List<string>>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                settings.Help = true;
                return true;
            }

            var (name, inline) = arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is > 2 and var eq
                ? (arg[2..eq], arg[(eq + 1)..])
                : (arg.StartsWith("--", StringComparison.Ordinal) ? arg[2..] : null, null);
            var option = name is null ? null : Find(name);
            if (option is null)
            {
                error = name is null ? $"{arg}: unexpected argument (see --help)" : $"--{name}: unknown option (see --help)";
                return false;
            }

            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"--{option.Name}: needs a value ({option.Argument})";
                return false;
            }

            if (!given.TryGetValue(option, out var values))
            {
                given[option] = values = [];
            }
            else if (!option.Repeatable)
            {
                values.Clear(); // the last one counts
            }

            values.Add(value);
        }

        var configPath = given.TryGetValue(Find("config")!, out var c) ? c[^1] : environment(ConfigVariable) is { Length: > 0 } ce ? ce : null;
        var file = new Dictionary<ServerOption, List<string>>();
        if (configPath is not null && !TryReadFile(configPath, file, out error))
        {
            return false;
        }

        foreach (var option in Options)
        {
            var (values, source) = given.TryGetValue(option, out var g) ? (g, null)
                : environment(option.Variable) is { Length: > 0 } e ? (Split(option, e), option.Variable)
                : option.LegacyVariable is { } legacy && environment(legacy) is { Length: > 0 } l ? (Split(option, l), legacy)
                : file.TryGetValue(option, out var f) ? (f, configPath)
                : (null, null);
            foreach (var value in values ?? [])
            {
                if (option.Apply(settings, value.Trim()) is { } cause)
                {
                    error = $"--{option.Name}: {cause}{(source is null ? string.Empty : $" (from {source})")}";
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Names as on the command line; the file may also drop the inner dashes ("httpport").</summary>
    private static ServerOption? Find(string name) =>
        Options.FirstOrDefault(o => string.Equals(o.Name, name, StringComparison.Ordinal))
        ?? Options.FirstOrDefault(o => string.Equals(o.Name.Replace("-", string.Empty, StringComparison.Ordinal), name.Replace("-", string.Empty, StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase));

    private static List<string> Split(ServerOption option, string value) =>
        option.Repeatable ? [.. value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)] : [value];

    private static bool TryReadFile(string path, Dictionary<ServerOption, List<string>> into, out string error)
    {
        error = string.Empty;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"--config: cannot read {path}: {ex.Message}";
            return false;
        }
        catch (JsonException ex)
        {
            error = $"--config: {path} is not JSON: {ex.Message}";
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"--config: {path} holds no JSON object of options";
                return false;
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var option = Find(property.Name);
                if (option is null || option.Name == "config")
                {
                    error = $"--config: \"{property.Name}\" in {path} is not an option";
                    return false;
                }

                var values = property.Value.ValueKind == JsonValueKind.Array && option.Repeatable
                    ? property.Value.EnumerateArray().Select(Scalar).ToList()
                    : [Scalar(property.Value)];
                if (values.Contains(null))
                {
                    error = $"--config: \"{property.Name}\" in {path} is not a text, a number or true";
                    return false;
                }

                into[option] = values!;
            }
        }

        return true;
    }

    private static string? Scalar(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        _ => null,
    };

    private static string? Port(string value, Action<int> set) => Whole(value, 0, 65535, set) is null ? null : $"{value} is not a port (0-65535)";

    private static string? Whole(string value, int min, int max, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{value} is not a whole number from {min} to {max}");
        }

        set(n);
        return null;
    }

    private static string? Text(string value, Action<string> set)
    {
        if (value.Length == 0)
        {
            return "is empty";
        }

        set(value);
        return null;
    }

    private static string MakeUsage()
    {
        var text = new StringBuilder("""
            KickDuel room server

            Usage: KickDuel.RoomServer [options]

            """);
        foreach (var o in Options)
        {
            text.Append(("  --" + o.Name + " " + o.Argument).PadRight(36)).AppendLine(o.Help);
        }

        text.Append("""
              --help                            show this text

            Each option may also come from the environment, KICKDUEL_ROOMSERVER_ and its name in capitals with
            underscores (KICKDUEL_ROOMSERVER_HTTP_PORT=off), or from a JSON options file: one object of names and
            values ({"port": 5055, "http-port": "off", "version": ["a", "b"]}). The command line wins over the
            environment, the environment over the file. The secret never goes on the command line or in a file
            given here: --auth-secret-file or env KICKDUEL_ROOM_AUTH_SECRET.

            SIGTERM or Ctrl+C stop the server: its clients are told it is restarting, results already decided
            still reach the platform, and it exits with 0. On Linux, SIGUSR1 logs one line with its memory.
            Exit code 2: an unusable option, address or port (one line on stderr says which and why).
            """);
        return text.ToString();
    }
}
