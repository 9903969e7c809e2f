/*
 * Feeds arguments, environment variables and option files to ServerCommandLine and checks the
 * settings or the error text that come out. TryRead is called directly where the parsed settings
 * matter, while the Run helper also captures the exit code and both outputs. The environment is
 * passed as a function from name to value or null, so these tests neither depend on nor change the
 * real variables of the process. Option files live in a temporary folder made for each test case,
 * and the port tests hold real loopback sockets while the program tries to bind.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using KickDuel.RoomServer;

namespace KickDuel.Net.Tests.Server;

/// <summary>The standalone program's options from its three sources, and the one line it ends with when one is unusable.</summary>
public sealed class ServerOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not share files, and Dispose
    /// removes the folder after each.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-options-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The arguments are split at single spaces, so no value here can contain one; the line feed in
    /// the forged case stays inside its argument. The expected text is only the start of the line,
    /// since the unreadable file's message ends with a reason that is not fixed here.
    /// </summary>
    [Theory]
    [InlineData("--port 70000", "error: --port: 70000 is not a port (0-65535)")]
    [InlineData("--port -1", "error: --port: -1 is not a port (0-65535)")]
    [InlineData("--port", "error: --port: needs a value (N)")]
    [InlineData("--port=", "error: --port: needs a value (N)")]
    [InlineData("--bind 1.2.3", "error: --bind: \"1.2.3\" is not an IPv4 address")]
    [InlineData("--bind ::1", "error: --bind: \"::1\" is not an IPv4 address")]
    [InlineData("--bind 10.255.254.253", "error: --bind: 10.255.254.253 is not an address of this machine")]
    [InlineData("--http-port abc", "error: --http-port: abc is not a port (0-65535)")]
    [InlineData("--log-format xml", "error: --log-format: \"xml\" is neither text nor json")]
    [InlineData("--listeners 65", "error: --listeners: 65 is not a whole number from 1 to 64")]
    [InlineData("--max-empty-ttl 600001", "error: --max-empty-ttl: 600001 is not a whole number from 0 to 600000")]
    [InlineData("--frob 1", "error: --frob: unknown option (see --help)")]
    [InlineData("--bind 1.2.3.4\nerror:forged", "error: --bind: \"1.2.3.4\\u000Aerror:forged\" is not an IPv4 address")]
    [InlineData("stray", "error: stray: unexpected argument (see --help)")]
    [InlineData("--platform-url ftp://x/", "error: --platform-url: \"ftp://x/\" is not an http(s) address")]
    [InlineData("--platform-url http://127.0.0.1:9/api/v1/", "error: --platform-url: needs the shared secret: --auth-secret-file PATH or env KICKDUEL_ROOM_AUTH_SECRET")]
    [InlineData("--auth-secret-file /x", "error: --auth-secret-file: needs --platform-url")]
    [InlineData("--config /nonexistent/kickduel.json", "error: --config: cannot read /nonexistent/kickduel.json: ")]
    public void An_unusable_option_is_one_line_naming_it_and_exit_2(string args, string line)
    {
        var (code, output, errors) = Run(args.Split(' '), _ => null);
        Assert.Equal(2, code);
        Assert.StartsWith(line, errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        // Stack trace lines in .NET begin this way, so a printed exception fails the test on
        // either output.
        Assert.DoesNotContain("   at ", output + errors);
    }

    [Fact]
    public void Help_lists_every_option_and_where_else_it_may_come_from()
    {
        var (code, output, _) = Run(["--help"], _ => null);
        Assert.Equal(0, code);
        // The space after the name keeps a longer option with the same beginning from satisfying
        // the check.
        Assert.All(ServerCommandLine.Options, o => Assert.Contains("--" + o.Name + " ", output));
        // One variable shows the naming pattern: http-port becomes HTTP_PORT after the prefix.
        Assert.Contains("KICKDUEL_ROOMSERVER_HTTP_PORT", output);
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_file()
    {
        var file = Path.Combine(_folder, "room.json");
        // The file sets every option checked below, so each one shows which source overrode it.
        // The key "httpport" is accepted without its dash, and "off" ends up as a null HttpPort.
        File.WriteAllText(file, """{ "port": 6001, "bind": "127.0.0.2", "httpport": "off", "version": ["a", "b"], "log-format": "json", "key": "from-file" }""");
        var env = new Dictionary<string, string>
        {
            [ServerCommandLine.ConfigVariable] = file,
            ["KICKDUEL_ROOMSERVER_PORT"] = "6002",
            ["KICKDUEL_ROOMSERVER_VERSION"] = "c, d",
            ["KICKDUEL_ROOMSERVER_KEY"] = "from-env",
            ["KICKDUEL_ROOM_KEY"] = "from-old-env",
        };
        // The port is set in all three sources and 6003 must win. The two --version spellings add
        // up to e and f, and they replace the lists from the environment and the file instead of
        // extending them.
        Assert.True(ServerCommandLine.TryRead(["--port", "6003", "--version", "e", "--version=f"], env.GetValueOrDefault, out var s, out var error), error);
        Assert.Equal(6003, s.Port);
        Assert.Equal(["e", "f"], s.Versions);
        // No argument sets the key, so the environment decides, and KICKDUEL_ROOMSERVER_KEY goes
        // before KICKDUEL_ROOM_KEY.
        Assert.Equal("from-env", s.Key);
        // Sources are merged option by option: bind, HTTP port and log format appear only in the
        // file and still apply.
        Assert.Equal("127.0.0.2", s.Bind);
        Assert.Null(s.HttpPort);
        Assert.True(s.JsonLogs);

        // Without the command line and the new variables: the older variable, then the file.
        env.Remove("KICKDUEL_ROOMSERVER_KEY");
        Assert.True(ServerCommandLine.TryRead([], env.GetValueOrDefault, out s, out error), error);
        Assert.Equal((6002, "from-old-env"), (s.Port, s.Key));
        // The variable's text "c, d" is split at the comma and the space is trimmed.
        Assert.Equal(["c", "d"], s.Versions);
        env.Remove("KICKDUEL_ROOM_KEY");
        env.Remove("KICKDUEL_ROOMSERVER_PORT");
        env.Remove("KICKDUEL_ROOMSERVER_VERSION");
        // With the three variables gone only the file can supply these values; here its path comes
        // from the argument as well.
        Assert.True(ServerCommandLine.TryRead(["--config", file], env.GetValueOrDefault, out s, out error), error);
        Assert.Equal((6001, "from-file"), (s.Port, s.Key));
        Assert.Equal(["a", "b"], s.Versions);

        // Nothing anywhere: the defaults, HTTP on.
        Assert.True(ServerCommandLine.TryRead([], _ => null, out s, out _));
        Assert.Equal((5055, RoomServerSettings.DefaultHttpPort, "127.0.0.1"), (s.Port, s.HttpPort, s.Bind));

        // A variable's bad value names the variable.
        var (code, _, errors) = Run([], v => v == "KICKDUEL_ROOMSERVER_HTTP_PORT" ? "65536" : null);
        // 65536 is one above the highest port. The message still starts with the option's name and
        // adds the variable at the end.
        Assert.Equal(2, code);
        Assert.Equal("error: --http-port: 65536 is not a port (0-65535) (from KICKDUEL_ROOMSERVER_HTTP_PORT)\n", errors);
    }

    /// <summary>
    /// FILE stands for the temporary path, which is known only at run time and is put in before
    /// comparing. The last case ends in a colon because the parser's own words follow.
    /// </summary>
    [Theory]
    [InlineData("""{ "port": 70000 }""", "error: --port: 70000 is not a port (0-65535) (from FILE)")]
    [InlineData("""{ "prot": 1 }""", "error: --config: \"prot\" in FILE is not an option")]
    [InlineData("""{ "port": null }""", "error: --config: \"port\" in FILE is not a text, a number or true")]
    [InlineData("""[1]""", "error: --config: FILE holds no JSON object of options")]
    [InlineData("""{ "port": """, "error: --config: FILE is not JSON: ")]
    public void A_bad_options_file_is_named_in_the_error(string json, string line)
    {
        var file = Path.Combine(_folder, "bad.json");
        File.WriteAllText(file, json);
        var (code, _, errors) = Run(["--config", file], _ => null);
        Assert.Equal(2, code);
        Assert.StartsWith(line.Replace("FILE", file, StringComparison.Ordinal), errors);
    }

    [Fact]
    public void A_port_in_use_is_named_for_udp_and_for_http()
    {
        // The socket below holds this port while the program runs. HTTP is off, so UDP is the only
        // bind that can fail.
        var udp = FreePort.Udp();
        using (var taken = new UdpClient(new IPEndPoint(IPAddress.Loopback, udp)))
        {
            var (code, _, errors) = Run(["--port", Text(udp), "--http-port", "off"], _ => null);
            Assert.Equal(2, code);
            Assert.Equal($"error: --port: UDP port {udp} on 127.0.0.1 is in use\n", errors);
        }

        var tcp = FreePort.Tcp();
        var listener = new TcpListener(IPAddress.Loopback, tcp);
        listener.Start();
        try
        {
            // The game port is a fresh free one, so the failure must come from the HTTP port held
            // by the listener.
            var (code, _, errors) = Run(["--port", Text(FreePort.Udp()), "--http-port", Text(tcp)], _ => null);
            Assert.Equal(2, code);
            Assert.Equal($"error: --http-port: TCP port {tcp} on 127.0.0.1 is in use\n", errors);
        }
        finally
        {
            // Frees the port even when an assertion above throws.
            listener.Stop();
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static (int Code, string Output, string Errors) Run(string[] args, Func<string, string?> environment)
    {
        var output = new StringWriter();
        // A fixed line feed keeps the exact comparisons true on systems whose default line end
        // differs. The other output is only searched for text, so it needs no such setting.
        var errors = new StringWriter { NewLine = "\n" };
        var code = ServerCommandLine.Run(args, environment, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
