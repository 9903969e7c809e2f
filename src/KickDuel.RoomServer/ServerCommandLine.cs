using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer;

/// <summary>The standalone server's command line: options, then run until Ctrl+C.</summary>
public static class ServerCommandLine
{
    public const string Usage = """
        KickDuel room server

        Usage: KickDuel.RoomServer [options]
          --port N         UDP port to listen on (default 5055)
          --bind ADDRESS   address to bind (default 127.0.0.1)
          --key KEY        connection key (default: KICKDUEL_ROOM_KEY, else the built-in default)
          --version V      game version to serve (repeatable; default _PRODUCT_PENALTY_1.0.0)
          --listeners N    sockets sharing the port, each with its own threads (default 1)
          --help           show this text
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var port = RoomServerOptions.DefaultPort;
        var bind = "127.0.0.1";
        var key = Environment.GetEnvironmentVariable("KICKDUEL_ROOM_KEY") is { Length: > 0 } k ? k : RoomServerOptions.DefaultConnectionKey;
        var versions = new List<string>();
        var listeners = 1;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--listeners" when int.TryParse(value, out var l) && l is >= 1 and <= 64:
                    listeners = l;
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
                case "--version" when value is not null:
                    versions.Add(value);
                    i++;
                    break;
                default:
                    errors.WriteLine($"Unknown or incomplete option: {args[i]}");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }

        var log = TextWriter.Synchronized(output);
        var core = new RoomCoreOptions
        {
            AcceptedVersions = versions.Count > 0 ? versions : [RoomCoreOptions.DefaultGameVersion],
            Log = log.WriteLine,
        };
        using var host = new RoomServerHost(new RoomServerOptions { BindAddress = bind, ConnectionKey = key, Core = core, Log = log.WriteLine, Listeners = listeners });
        host.Start(port);
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        return 0;
    }
}
