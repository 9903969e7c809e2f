/*
 * Checks how OptionsParser.Parse turns a command line, environment values and an options file into
 * one DesktopOptions, or refuses them with an OptionsException. The theories take their cases from
 * the tables and inline rows, where each row is one run of the test. Environment and default file
 * are passed in as arguments, so the tests do not depend on the variables or files of the machine
 * they run on. Tests that need a real file write it to a temporary folder, which is deleted after
 * each case.
 */
using KickDuel.Desktop.CommandLine;

namespace KickDuel.Desktop.Tests.CommandLine;

public sealed class OptionsParserTests : IDisposable
{
    /// <summary>
    /// Shared by many tests, so it must stay empty; a test that needs a variable builds its own
    /// dictionary.
    /// </summary>
    private static readonly Dictionary<string, string> NoEnvironment = [];
    /// <summary>
    /// xUnit creates the class anew for each case, so each one gets its own folder and files cannot
    /// leak between them.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-options-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row pairs a command line with the text Describe makes of the result. The first row
    /// fixes the defaults: 30 frames, and no screen, screenshot or size. Others show that
    /// "--name=value" works like "--name value", that a capital X is taken in a size, and that a
    /// value may hold spaces and umlauts.
    /// </summary>
    public static TheoryData<string[], string> Accepted => new()
    {
        { [], "screen= shot= frames=30 size=" },
        { ["--screen", "IngameScene"], "screen=IngameScene shot= frames=30 size=" },
        { ["--screenshot", "a.png", "--frames", "5", "--size", "800x450"], "screen= shot=a.png frames=5 size=800x450" },
        { ["--size=1024X600", "--screenshot=b.png"], "screen= shot=b.png frames=30 size=1024x600" },
        { ["--screen", "Menü Zwei"], "screen=Menü Zwei shot= frames=30 size=" },
    };

    /// <summary>
    /// The second column is a part of the message, not all of it, so a row can leave out what it
    /// does not care about, such as the list of popup names. "--screen --size" shows that an
    /// option's name is not swallowed as the value before it, while "-3" after --frames is read as
    /// a value and then refused as a count. Player numbers fail in two ways: 5 is in range but odd,
    /// 0 and 28 are outside 2 to 26.
    /// </summary>
    public static TheoryData<string[], string> Rejected => new()
    {
        { ["--bogus"], "unknown option \"--bogus\"" },
        { ["stray"], "unexpected argument \"stray\"" },
        { ["--screen"], "--screen needs a value" },
        { ["--screen", "--size", "800x450"], "--screen needs a value" },
        { ["--screenshot="], "--screenshot: needs a file path" },
        { ["--screenshot", "a.png", "--frames", "0"], "--frames: \"0\" is not a frame count" },
        { ["--screenshot", "a.png", "--frames", "-3"], "--frames: \"-3\" is not a frame count" },
        { ["--size", "800"], "--size: \"800\" is not a size like 1280x720" },
        { ["--size", "100x100"], "--size: \"100x100\" is out of range" },
        { ["--frames", "5"], "--frames only goes with --screenshot" },
        { ["--screen", "a", "--screen", "b"], "--screen is given twice" },
        { ["--config", "/nowhere/options.json"], "options file /nowhere/options.json does not exist" },
        { ["--seed", "5"], "--seed only goes with --simulate-match" },
        { ["--simulate-match", "--seed", "x"], "--seed: \"x\" is not a whole number" },
        { ["--simulate-match", "--screenshot", "a.png"], "--simulate-match opens no window" },
        { ["--simulate-match=yes"], "--simulate-match takes no value" },
        { ["--simulate-match", "--players", "5"], "--players: 5 players cannot all meet in pairs: one would wait alone; give an even number" },
        { ["--simulate-match", "--players", "0"], "--players: \"0\" is not a number of players (an even number from 2 to 26)" },
        { ["--simulate-match", "--players", "28"], "is not a number of players" },
        { ["--simulate-match", "--players", "six"], "is not a number of players" },
        { ["--players", "4"], "--players and --friend only go with --simulate-match" },
        { ["--friend"], "--players and --friend only go with --simulate-match" },
        { ["--simulate-match", "--players", "4", "--friend"], "--players plays the penalty match only" },
        { ["--simulate-match", "--players", "4", "--mode", "sumo"], "--players plays the penalty match only" },
        { ["--bot", "one"], "--bot: \"one\" is not a whole number" },
        { ["--bot", "1", "--screenshot", "a.png"], "--bot and --shot-screenshot only go with a playing window" },
        { ["--shot-screenshot", "a.png", "--simulate-match"], "--bot and --shot-screenshot only go with a playing window" },
        { ["--shot-screenshot="], "--shot-screenshot: needs a file path" },
        { ["--mode", "sumo"], "--mode only goes with --simulate-match" },
        { ["--rematch"], "--rematch only goes with --simulate-match or --bot" },
        { ["--simulate-match", "--rematch", "--misreport"], "--rematch plays fair matches on a reliable platform" },
        { ["--simulate-match", "--rematch", "--friend"], "--rematch plays one pair's two matches" },
        { ["--simulate-match", "--mode", "chess"], "--mode: \"chess\" is not a mode (penalty, sumo)" },
        { ["--platform-url", "http://platform.example/"], "--platform-url: a platform server on another machine needs https://" },
        { ["--platform-port", "0"], "--platform-port: \"0\" is not a port" },
        { ["--install", "--uninstall"], "each run alone" },
        { ["--install", "--screenshot", "a.png"], "each run alone" },
        { ["--install", "--bot", "1"], "--bot and --shot-screenshot only go with a playing window" },
        { ["--install=yes"], "--install takes no value" },
        { ["--browser", "-x"], "--browser: needs a program name or path" },
        { ["--browser", "/usr/bin/true", "--screenshot", "a.png"], "--browser only goes with a playing window" },
        { ["--popup", "Nope"], "--popup: \"Nope\" is not a popup (" },
    };

    /// <summary>
    /// The capital KICKDUEL is still recognised as a link and refused for its wrong host, not as a
    /// stray argument. Tokens in this table must begin with "s", because the test searches the
    /// message for "token=s".
    /// </summary>
    public static TheoryData<string[], string> RejectedLinks => new()
    {
        { ["kickduel://kickduel?token=s1", "kickduel://kickduel?token=s2"], "only one link argument can be given" },
        { ["KICKDUEL://elsewhere?token=s1"], "a link argument must start with kickduel://kickduel" },
        { ["kickduel://kickduel?token=s1", "--screenshot", "a.png"], "a link argument only goes with a playing window" },
        { ["--register-scheme", "kickduel://kickduel?token=s1"], "a link argument only goes with a playing window" },
    };

    [Fact]
    public void A_link_argument_opens_a_playing_window_with_it()
    {
        var o = OptionsParser.Parse(["kickduel://kickduel?token=Ab_1-x", "--size", "800x450"], NoEnvironment, defaultFile: null);
        // The link is kept letter for letter, mixed case and punctuation included.
        Assert.Equal("kickduel://kickduel?token=Ab_1-x", o.DeepLink);
        Assert.True(o.IsPlay);
        // Registering the link scheme is a task of its own and does not count as playing.
        Assert.False(OptionsParser.Parse(["--register-scheme"], NoEnvironment, defaultFile: null).IsPlay);
    }

    [Theory]
    [MemberData(nameof(RejectedLinks))]
    public void A_bad_link_argument_is_refused_without_repeating_its_code(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => OptionsParser.Parse(args, NoEnvironment, defaultFile: null));
        Assert.Contains(message, e.Message);
        // The token is a sign-in code, so the error must not echo the link it refuses.
        Assert.DoesNotContain("token=s", e.Message);
    }

    /// <summary>
    /// The columns are the arguments, the KICKDUEL_ROOM_SERVER value and the expected result.
    /// RoomPort is separate from the port inside a server address, so it stays 5055 even with
    /// "rooms.example.org:6000". The last row sets both sources, and the command line wins.
    /// </summary>
    public static TheoryData<string[], string, string> RoomServerChoices => new()
    {
        { [], "", "server= port=5055 key=default" },
        { ["--room-server", "rooms.example.org:6000"], "", "server=rooms.example.org:6000 port=5055 key=default" },
        { ["--room-server=[::1]:5055", "--room-key", "k2"], "", "server=[::1]:5055 port=5055 key=set" },
        { ["--room-port", "6123"], "", "server= port=6123 key=default" },
        { [], "10.0.0.2:7000", "server=10.0.0.2:7000 port=5055 key=default" },
        { ["--room-server", "127.0.0.1:5056"], "10.0.0.2:7000", "server=127.0.0.1:5056 port=5055 key=default" },
    };

    [Theory]
    [MemberData(nameof(RoomServerChoices))]
    public void Reads_the_room_server_from_the_command_line_or_the_environment(string[] args, string variable, string expected)
    {
        // An empty string in the table means that the variable is absent, not that it is set to
        // nothing.
        var environment = variable.Length == 0 ? NoEnvironment : new Dictionary<string, string> { ["KICKDUEL_ROOM_SERVER"] = variable };
        var o = OptionsParser.Parse(args, environment, defaultFile: null);
        // A null RoomKey means that no key was given; the text shows only whether there is one.
        Assert.Equal(expected, $"server={o.RoomServer} port={o.RoomPort} key={(o.RoomKey is null ? "default" : "set")}");
    }

    [Theory]
    [InlineData("--room-server", "localhost", "is not an address like 127.0.0.1:5055")]
    [InlineData("--room-server", ":5055", "is not an address like 127.0.0.1:5055")]
    [InlineData("--room-server", "::1:5055", "is not an address like 127.0.0.1:5055")]
    [InlineData("--room-server", "host:0", "needs a port from 1 to 65535")]
    [InlineData("--room-server", "host:70000", "needs a port from 1 to 65535")]
    [InlineData("--room-server", "host:port", "needs a port from 1 to 65535")]
    [InlineData("--room-server", "127.0.0.1:5055,host:0", "needs a port from 1 to 65535")]
    [InlineData("--room-server", "127.0.0.1:5055,127.0.0.1:5056", "with several servers (A,B) only goes with --simulate-match of one penalty match")]
    [InlineData("--room-port", "0", "\"0\" is not a port")]
    [InlineData("--room-key", " ", "--room-key: needs a key")]
    public void Rejects_a_bad_room_server_setting(string option, string value, string message)
    {
        var e = Assert.Throws<OptionsException>(() => OptionsParser.Parse([option, value], NoEnvironment, defaultFile: null));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Several_room_servers_are_the_cluster_of_a_simulated_match()
    {
        var options = OptionsParser.Parse(["--simulate-match", "--room-server", "127.0.0.1:5055,[::1]:5056"], NoEnvironment, defaultFile: null);
        // A list fills RoomServers in the order given and leaves the single RoomServer null, so
        // code that reads only the latter sees no server.
        Assert.Equal(["127.0.0.1:5055", "[::1]:5056"], options.RoomServers!.Select(a => a.ToString()));
        Assert.Null(options.RoomServer);
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_the_command_line(string[] args, string expected) =>
        Assert.Equal(expected, Describe(OptionsParser.Parse(args, NoEnvironment, defaultFile: null)));

    /// <summary>
    /// Each case must fail with an OptionsException; any other exception type fails the test, even
    /// with a fitting message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rejected))]
    public void Rejects_bad_options_with_a_clear_message(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => OptionsParser.Parse(args, NoEnvironment, defaultFile: null));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(new[] { "--simulate-match" }, null)]
    [InlineData(new[] { "--simulate-match", "--seed", "-3" }, -3)]
    public void A_simulation_is_no_play_and_starts_no_room_server(string[] args, int? seed)
    {
        var o = OptionsParser.Parse(args, NoEnvironment, defaultFile: null);
        // Without --seed the seed stays null rather than 0, so a caller can tell "none given" from
        // a chosen seed. Negative seeds are allowed.
        Assert.Equal((true, seed, false), (o.SimulateMatch, o.Seed, o.IsPlay));
    }

    [Theory]
    [InlineData("--install")]
    [InlineData("--uninstall")]
    public void An_install_or_uninstall_opens_no_window_and_starts_no_server(string option)
    {
        var o = OptionsParser.Parse([option], NoEnvironment, defaultFile: null);
        // Comparing both flags at once also proves that one option does not set the other.
        Assert.Equal((option == "--install", option == "--uninstall", false), (o.Install, o.Uninstall, o.IsPlay));
    }

    /// <summary>
    /// Two players are the default, and --misreport does not change that. The last row joins
    /// --friend with sumo, which is allowed, whereas Rejected shows that --players refuses both.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--simulate-match" }, 2, false)]
    [InlineData(new[] { "--simulate-match", "--players", "2", "--misreport" }, 2, false)]
    [InlineData(new[] { "--simulate-match", "--players=6" }, 6, false)]
    [InlineData(new[] { "--simulate-match", "--friend", "--mode", "sumo" }, 2, true)]
    public void A_simulation_takes_its_players_or_a_friend(string[] args, int players, bool friend)
    {
        var o = OptionsParser.Parse(args, NoEnvironment, defaultFile: null);
        Assert.Equal((players, friend), (o.Players, o.Friend));
    }

    [Fact]
    public void A_bot_window_still_plays_and_names_its_mid_shot_picture()
    {
        var options = OptionsParser.Parse(["--bot", "-4", "--shot-screenshot", "s.png"], NoEnvironment, defaultFile: null);
        // "-4" starts with a dash but is read as the value of --bot. A bot's window still counts
        // as playing, unlike a simulated match.
        Assert.Equal((-4, "s.png", true), (options.Bot, options.ShotScreenshotPath, options.IsPlay));
    }

    [Fact]
    public void A_browser_program_replaces_xdg_open_for_a_playing_window()
    {
        var options = OptionsParser.Parse(["--browser", "/opt/b r/open"], NoEnvironment, defaultFile: null);
        // The path holds a space and must come through whole, with no splitting into program and
        // arguments.
        Assert.Equal(("/opt/b r/open", true), (options.Browser, options.IsPlay));
        Assert.Null(OptionsParser.Parse([], NoEnvironment, defaultFile: null).Browser);
    }

    /// <summary>
    /// The unknown option comes first and would be refused alone, as Rejected shows, so the parser
    /// must not give up before it has seen --help.
    /// </summary>
    [Fact]
    public void Help_wins_over_everything_else() =>
        Assert.True(OptionsParser.Parse(["--bogus", "--help"], NoEnvironment, null).Help);

    /// <summary>
    /// The columns are the values from file, environment and command line, then the winner. The row
    /// "File", "Env", null expects "Env".
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("File", null, null, "File")]
    [InlineData("File", "Env", null, "Env")]
    [InlineData("File", "Env", "Args", "Args")]
    [InlineData(null, "Env", "Args", "Args")]
    public void Command_line_beats_environment_beats_file(string? file, string? env, string? arg, string? expected)
    {
        var path = Path.Combine(_folder, "options.json");
        // With two dollar signs, single braces are plain JSON and the doubled ones insert the
        // value. A missing file value becomes an empty object, which is a valid options file.
        File.WriteAllText(path, file is null ? "{}" : $$"""{ "screen": "{{file}}", "size": "800x450" }""");
        var environment = env is null ? NoEnvironment : new Dictionary<string, string> { ["KICKDUEL_SCREEN"] = env };
        string[] args = arg is null ? [] : ["--screen", arg];

        var options = OptionsParser.Parse(args, environment, defaultFile: path);

        Assert.Equal(expected, options.Screen);
        // Only the file sets a size, so it must survive even where the screen is overridden:
        // sources are merged option by option, not replaced as a whole.
        Assert.Equal(file is null ? null : new WindowSize(800, 450), options.Size);
    }

    [Fact]
    public void A_named_options_file_replaces_the_default_one()
    {
        var fallback = Write("default.json", """{ "screen": "Default" }""");
        var named = Write("named.json", """{ "screen": "Named" }""");

        // The default file exists and would be valid, so "Named" proves that the chosen file was
        // read in its place, first by option and then by variable.
        Assert.Equal("Named", OptionsParser.Parse(["--config", named], NoEnvironment, fallback).Screen);
        Assert.Equal("Named", OptionsParser.Parse([], new Dictionary<string, string> { ["KICKDUEL_CONFIG"] = named }, fallback).Screen);
    }

    /// <summary>
    /// The rows go from broken JSON, through JSON that is not an object and a key that files may
    /// not set, to values of the wrong type or form.
    /// </summary>
    [Theory]
    [InlineData("""{ "screen": """, "cannot be read")]
    [InlineData("""[ "screen" ]""", "must hold one JSON object")]
    [InlineData("""{ "screenshot": "x.png" }""", "\"screenshot\" is not an option that a file can set")]
    [InlineData("""{ "size": true }""", "\"size\": the value must be text or a number")]
    [InlineData("""{ "size": "tiny" }""", "\"size\": \"tiny\" is not a size")]
    public void A_bad_options_file_is_named_in_the_error(string content, string message)
    {
        var path = Write("bad.json", content);
        var e = Assert.Throws<OptionsException>(() => OptionsParser.Parse([], NoEnvironment, path));
        // The path must appear because the user may not know that a default file was read at all.
        Assert.Contains(path, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_options_file_over_the_cap_or_a_directory_is_refused_unread_and_a_bom_is_taken()
    {
        // The 19 characters of JSON plus 1,048,576 spaces are just over the cap. Trailing spaces
        // are valid JSON, so only the size can be the reason for refusal.
        var big = Write("big.json", "{ \"screen\": \"Big\" }" + new string(' ', 1024 * 1024));
        var folder = Path.Combine(_folder, "folder.json");
        // A directory with a file's name, to be told apart from a file that does not exist.
        Directory.CreateDirectory(folder);
        var bom = Path.Combine(_folder, "bom.json");
        // WriteAllText adds no byte order mark by default, so the encoding must ask for one.
        File.WriteAllText(bom, """{ "screen": "Bom" }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal($"options file {big} is larger than 1 MB", Assert.Throws<OptionsException>(() => OptionsParser.Parse([], NoEnvironment, big)).Message);
        Assert.Equal($"options file {folder} is a directory", Assert.Throws<OptionsException>(() => OptionsParser.Parse(["--config", folder], NoEnvironment, null)).Message);
        // The default file gets the same check and message as one named with --config.
        Assert.Equal($"options file {folder} is a directory", Assert.Throws<OptionsException>(() => OptionsParser.Parse([], NoEnvironment, folder)).Message);
        Assert.Equal("Bom", OptionsParser.Parse([], NoEnvironment, bom).Screen);
    }

    [Fact]
    public void A_bad_environment_value_names_the_variable()
    {
        var e = Assert.Throws<OptionsException>(() =>
            OptionsParser.Parse([], new Dictionary<string, string> { ["KICKDUEL_SIZE"] = "huge" }, null));
        // The message begins with the variable, where a bad argument would be reported under
        // "--size".
        Assert.StartsWith("KICKDUEL_SIZE: \"huge\" is not a size", e.Message);
    }

    /// <summary>
    /// A room server elsewhere still leaves the platform to the background servers, so that row
    /// expects true; only with both given elsewhere is nothing left for them. A screenshot run and
    /// the server process itself do not use them either.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--in-process-servers" }, false)]
    [InlineData(new[] { "--room-server", "10.0.0.2:5055" }, true)]
    [InlineData(new[] { "--room-server", "10.0.0.2:5055", "--platform-url", "https://platform.example/" }, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--serve-embedded" }, false)]
    public void A_playing_window_uses_the_background_servers_for_what_is_not_standalone(string[] args, bool background) =>
        Assert.Equal(background, OptionsParser.Parse(args, NoEnvironment, defaultFile: null).UsesBackgroundServers);

    /// <summary>
    /// The idle time must be a whole number of seconds above zero, so both "0" and "1.5" are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--servers-idle", "0" }, "--servers-idle: \"0\" is not a number of seconds")]
    [InlineData(new[] { "--servers-idle", "1.5" }, "--servers-idle: \"1.5\" is not a number of seconds")]
    [InlineData(new[] { "--serve-embedded", "--size", "800x450" }, "--serve-embedded opens no window")]
    [InlineData(new[] { "--serve-embedded", "--in-process-servers" }, "--serve-embedded opens no window")]
    [InlineData(new[] { "--serve-embedded", "--screen", "Nickname" }, "--serve-embedded opens no window")]
    public void Refuses_server_options_that_cannot_work(string[] args, string message) =>
        Assert.Contains(message, Assert.Throws<OptionsException>(() => OptionsParser.Parse(args, NoEnvironment, defaultFile: null)).Message);

    [Fact]
    public void The_server_process_reads_back_what_the_window_asks_of_it_and_its_command_line_holds_no_secret()
    {
        // These two settings reach the window by environment alone, so the test can see which of
        // them is passed on as an argument.
        var environment = new Dictionary<string, string> { ["KICKDUEL_ROOM_KEY"] = "a-room-key", ["KICKDUEL_SERVERS_IDLE"] = "42" };
        var window = OptionsParser.Parse(["--room-port", "6001", "--platform-url", "http://127.0.0.1:7000/"], environment, defaultFile: null);

        var args = KickDuel.Desktop.Servers.BackgroundServers.ServerArguments(window);
        // Parsed without an environment, so whatever the server is to know must stand in its
        // arguments.
        var server = OptionsParser.Parse(args, NoEnvironment, defaultFile: null);

        Assert.True(server.ServeEmbedded);
        Assert.False(server.IsPlay);
        // The 42 seconds have moved from the variable into the arguments, and the platform address
        // has gained its "api/v1/" path. PlatformPort was not set, so the server is compared with
        // whatever the window has.
        Assert.Equal((6001, window.PlatformPort, "http://127.0.0.1:7000/api/v1/", TimeSpan.FromSeconds(42), (RoomServerAddress?)null),
            (server.RoomPort, server.PlatformPort, server.PlatformUrl, server.ServersIdle, server.RoomServer));
        // Other programs can list a process's arguments, so the room key must not be among them.
        Assert.DoesNotContain(args, a => a.Contains("a-room-key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the full path, which the tests hand to the parser and also expect in its messages.
    /// </summary>
    private string Write(string name, string content)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Null values print as nothing, so an option that was not given reads as "screen=" in the
    /// expected text.
    /// </summary>
    private static string Describe(DesktopOptions o) => $"screen={o.Screen} shot={o.ScreenshotPath} frames={o.Frames} size={o.Size}";
}
