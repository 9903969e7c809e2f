/*
 * Turns raw arguments, environment variables and a JSON file into one DesktopOptions, or throws
 * OptionsException with a message for the player. Parse splits the arguments first, because they
 * may name the file, then applies file, environment and arguments in that order, so a later source
 * can override an earlier one. The Rules table gives the three sources the same names and value
 * checks: Find picks a row, and Apply runs it and puts the source in front of its error. The value
 * helpers judge one value alone; conflicts between options are checked at the end of Parse, on the
 * merged result.
 */
using System.Globalization;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Testing;

namespace KickDuel.Desktop.CommandLine;

/// <summary>
/// Reads the options from the command line, the environment (KICKDUEL_*) and an optional JSON
/// options file; the command line wins over the environment, the environment over the file.
/// A new option is one more row in <see cref="Rules"/>.
/// </summary>
internal static partial class OptionsParser
{
    /// <summary>
    /// Shared by the row in Rules and by FileToRead, which looks the option up by this name. The
    /// row is not configurable, so an options file cannot point to another file.
    /// </summary>
    public const string ConfigOption = "config";
    /// <summary>
    /// Read directly by FileToRead, because the environment loop in Parse skips rows that are not
    /// configurable and runs after the file has been applied.
    /// </summary>
    public const string ConfigVariable = "KICKDUEL_CONFIG";

    /// <summary>
    /// A row's function returns a changed copy of the options and throws OptionsException without
    /// naming the source, which Apply adds. A null value name makes the row a switch, whose
    /// function ignores the value it gets. Names must be unique, since Find returns the first
    /// match. The config row changes nothing, because FileToRead has already used its value before
    /// a row is applied.
    /// </summary>
    public static readonly IReadOnlyList<OptionRule> Rules =
    [
        new("screen", "NAME", "open this screen first", Configurable: true,
            (o, v) => o with { Screen = NonEmpty(v, "a screen name") }),
        new("popup", "NAME", "open this popup over the first screen: " + string.Join(", ", KickDuel.Game.Screens.ScreenPopups.Names), Configurable: false,
            (o, v) => o with { Popup = PopupName(v) }),
        new("size", "WxH", "window size in pixels (default: the last size, or 1280x720)", Configurable: true,
            (o, v) => o with { Size = WindowSize.TryParse(v, out var error) ?? throw new OptionsException(error!) }),
        new("screenshot", "PATH", "render without user input, save a PNG to PATH and exit", Configurable: false,
            (o, v) => o with { ScreenshotPath = NonEmpty(v, "a file path") }),
        new("frames", "N", $"frames to render before the screenshot (default {DesktopOptions.DefaultFrames})", Configurable: false,
            (o, v) => o with { Frames = Frames(v) }),
        new("room-server", "HOST:PORT", "play through this standalone room server (default: start one in the window, or join the one another window started)", Configurable: true,
            (o, v) => v.Contains(',', StringComparison.Ordinal)
                ? o with { RoomServers = RoomServerAddress.TryParseList(v, out var errors) ?? throw new OptionsException(errors!) }
                : o with { RoomServer = RoomServerAddress.TryParse(v, out var error) ?? throw new OptionsException(error!) }),
        new("room-port", "N", $"loopback port of the room server a window starts or joins (default {KickDuel.RoomServer.RoomServerOptions.DefaultPort})", Configurable: true,
            (o, v) => o with { RoomPort = Port(v) }),
        new("room-key", "KEY", "the room server's connection key (default: the built-in one, which the server shares)", Configurable: true,
            (o, v) => o with { RoomKey = NonEmpty(v, "a key") }),
        new("platform-url", "URL", "play through this standalone platform server, e.g. https://platform.example/api/v1/ (default: start one in the window, or use the one another window started; plain http only to this machine)", Configurable: true,
            (o, v) => o with { PlatformUrl = PlatformAddress.TryParse(v, out var error) ?? throw new OptionsException(error!) }),
        new("platform-port", "N", $"loopback port of the platform server a window starts or uses (default {DesktopOptions.DefaultPlatformPort})", Configurable: true,
            (o, v) => o with { PlatformPort = Port(v) }),
        new("simulate-match", null, "play one match between two simulated devices without a window (the penalty match staked on a platform server of its own), print one JSON line per device with both balances and exit (0: both agree, and the stake went as the result says)", Configurable: false,
            (o, _) => o with { SimulateMatch = true }),
        new("mode", "NAME", "which duel --simulate-match plays: penalty (default, staked) or sumo", Configurable: false,
            (o, v) => o with { Mode = Mode(v) }),
        new("seed", "N", "seed of the simulated players' picks (with --simulate-match)", Configurable: false,
            (o, v) => o with { Seed = Seed(v) }),
        new("players", "N", "with --simulate-match: N simulated players (an even number, default 2) press Play within the same 100 ms and must all meet in pairs and play their staked matches out; one JSON line per device, exit 0 only when every one played a whole match with one opponent that saw it the same way", Configurable: false,
            (o, v) => o with { Players = Players(v) }),
        new("friend", null, "with --simulate-match: one device makes a private room, another joins it by its code while a third presses Play; exit 0 only when the two play it out and the third is kept out of their room", Configurable: false,
            (o, _) => o with { Friend = true }),
        new("misreport", null, "with --simulate-match: both devices report themselves the winner, as modified clients would; the room's referee still settles the stake by the real result", Configurable: false,
            (o, _) => o with { Misreport = true }),
        new("rematch", null, "with --simulate-match: both press Rematch at the result and play a second match in the same room (four JSON lines, two per match); with --bot: press Rematch once at the result", Configurable: false,
            (o, _) => o with { Rematch = true }),
        new("platform-faults", "SEED", "with --simulate-match: registrations and reports to the platform server are lost at random (seeded; some never arrive, some lose their reply after the server acted); exit 0 still only when the balances end as the result says", Configurable: false,
            (o, v) => o with { PlatformFaults = Seed(v) }),
        new("bot", "SEED", "play by itself: a bot's pointer replaces the mouse, signs up a fresh account (or logs in as KICKDUEL_BOT_USER with KICKDUEL_BOT_PASSWORD), picks spots from SEED and logs one JSON line at the result", Configurable: false,
            (o, v) => o with { Bot = Seed(v) }),
        new("shot-screenshot", "PATH", "while playing, save a PNG of the window half-way through the first shot", Configurable: false,
            (o, v) => o with { ShotScreenshotPath = NonEmpty(v, "a file path") }),
        new("browser", "PROGRAM", "open the login page and other addresses with PROGRAM (given the address as its one argument) instead of xdg-open", Configurable: false,
            (o, v) => o with { Browser = Executable(v) }),
        new("register-scheme", null, "make this program the user's app for kickduel: links (a launch entry and xdg-mime) and exit", Configurable: false,
            (o, _) => o with { RegisterScheme = true }),
        new("install", null, "put KickDuel into the user's application menu (a launch entry with its icon) and make it the app for kickduel: links, then exit", Configurable: false,
            (o, _) => o with { Install = true }),
        new("uninstall", null, "remove what --install wrote (and the kickduel: link default, when it names the game) and exit", Configurable: false,
            (o, _) => o with { Uninstall = true }),
        new("serve-embedded", null, "run the room and platform servers that windows share, in the background, and exit after --servers-idle with no window connected and no match open (a window starts this itself; its log is servers.log in the data folder)", Configurable: false,
            (o, _) => o with { ServeEmbedded = true }),
        new("servers-idle", "SECONDS", $"how long the background servers stay with no window connected and no match open (default {(int)DesktopOptions.DefaultServersIdle.TotalSeconds})", Configurable: true,
            (o, v) => o with { ServersIdle = TimeSpan.FromSeconds(IdleSeconds(v)) }),
        new("in-process-servers", null, "start the servers inside this window's process instead of the background: they stop when it closes", Configurable: false,
            (o, _) => o with { InProcessServers = true }),
        new(ConfigOption, "PATH", $"options file (JSON, keys are option names; default: {DefaultFileHint}; also {ConfigVariable})", Configurable: false,
            (o, _) => o),
        new("help", null, "show this help and exit", Configurable: false,
            (o, _) => o with { Help = true }),
    ];

    /// <summary>
    /// Text for the help only: the variable in it is not expanded here, and the real path reaches
    /// Parse as defaultFile. It is computed on each call, so the initializer of Rules above can use
    /// it; a static field declared at this place would still be null then.
    /// </summary>
    public static string DefaultFileHint => "$XDG_CONFIG_HOME/kickduel/options.json";

    /// <param name="args">The command line.</param>
    /// <param name="environment">Environment variables (only KICKDUEL_* are read).</param>
    /// <param name="defaultFile">The options file read when none is named and it exists.</param>
    public static DesktopOptions Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment, string? defaultFile)
    {
        // Checked before anything is read, so a wrong argument or a broken options file cannot
        // keep the help from showing. It looks at each argument, even one in the place of a value:
        // "--screen -h" shows the help.
        if (args.Any(a => a is "--help" or "-h"))
        {
            return new DesktopOptions { Help = true };
        }

        // The arguments are read first but applied last: --config among them decides which file to
        // read, while their values must win over the file and the environment.
        var given = ReadArguments(args, out var link);
        var options = new DesktopOptions { DeepLink = link };

        var file = FileToRead(given, environment, defaultFile);
        if (file is not null)
        {
            foreach (var (name, value) in OptionsFile.Read(file))
            {
                var rule = Find(name);
                // Covers both an unknown name (null) and a known option that only the command line
                // may set, such as "bot". A misspelt name in the file is therefore an error, not
                // ignored.
                if (rule is not { Configurable: true })
                {
                    throw new OptionsException($"options file {file}: \"{name}\" is not an option that a file can set ({ConfigurableNames()})");
                }

                options = Apply(options, rule, value, $"options file {file}, \"{name}\"");
            }
        }

        // Only configurable rows are looked up, so KICKDUEL_ROOM_PORT is used while
        // KICKDUEL_FRAMES has no effect. A blank variable counts as not set and leaves the file's
        // value in place. A switch made configurable would be turned on by whatever non-blank
        // value it is given, even "0", because its function ignores the value.
        foreach (var rule in Rules.Where(s => s.Configurable))
        {
            if (environment.TryGetValue(rule.EnvironmentName, out var value) && !string.IsNullOrWhiteSpace(value))
            {
                options = Apply(options, rule, value, rule.EnvironmentName);
            }
        }

        // Values here replace those set above: with size 800x600 in the file and --size 1280x720
        // as an argument, the window gets 1280x720. Unlike a blank variable, an empty value here
        // is still applied, so its helper can refuse it.
        foreach (var (rule, value) in given)
        {
            options = Apply(options, rule, value, "--" + rule.Name);
        }

        // Asks whether --frames was given, not what its value is, because "--frames 30" leaves the
        // same number as the default and could not be told apart in the options. The checks below
        // use the given list for the same reason where an option has a default.
        if (options.ScreenshotPath is null && given.Any(g => g.Rule.Name == "frames"))
        {
            throw new OptionsException("--frames only goes with --screenshot");
        }

        if (!options.SimulateMatch && given.Any(g => g.Rule.Name == "seed"))
        {
            throw new OptionsException("--seed only goes with --simulate-match");
        }

        if (!options.SimulateMatch && given.Any(g => g.Rule.Name == "platform-faults"))
        {
            throw new OptionsException("--platform-faults only goes with --simulate-match");
        }

        if (!options.SimulateMatch && given.Any(g => g.Rule.Name == "misreport"))
        {
            throw new OptionsException("--misreport only goes with --simulate-match");
        }

        if (!options.SimulateMatch && given.Any(g => g.Rule.Name is "players" or "friend"))
        {
            throw new OptionsException("--players and --friend only go with --simulate-match");
        }

        // Compares the value, so "--players 2" counts as the ordinary one-match run and still goes
        // with --friend or --misreport. The first entry of GameBoot.Modes is taken as the penalty
        // match, so reordering that list would change what this check allows.
        if (options.Players != 2 && (options.Friend || options.Misreport || options.PlatformFaults is not null || options.Mode != GameBoot.Modes[0]))
        {
            throw new OptionsException("--players plays the penalty match only, without --friend, --misreport or --platform-faults");
        }

        if (!options.SimulateMatch && options.Bot is null && given.Any(g => g.Rule.Name == "rematch"))
        {
            throw new OptionsException("--rematch only goes with --simulate-match or --bot");
        }

        // Limited to the simulation, since --rematch also goes with --bot. Without
        // --simulate-match, the checks above have already refused --misreport and
        // --platform-faults.
        if (options.Rematch && options.SimulateMatch && (options.Misreport || options.PlatformFaults is not null))
        {
            throw new OptionsException("--rematch plays fair matches on a reliable platform: it takes no --misreport or --platform-faults");
        }

        if (options.Rematch && options.SimulateMatch && (options.Friend || options.Players != 2))
        {
            throw new OptionsException("--rematch plays one pair's two matches: it takes no --friend or --players");
        }

        if (!options.SimulateMatch && given.Any(g => g.Rule.Name == "mode"))
        {
            throw new OptionsException("--mode only goes with --simulate-match");
        }

        // Comes before the general check that such runs stand alone, so this pair gets a message
        // that gives the reason.
        if (options.SimulateMatch && options.IsScreenshot)
        {
            throw new OptionsException("--simulate-match opens no window, so it takes no --screenshot");
        }

        // IsPlay is false for each run that does something other than play, so this refuses
        // "--install --bot 1" as well as the two cases the message names.
        if (!options.IsPlay && (options.Bot is not null || options.ShotScreenshotPath is not null))
        {
            throw new OptionsException("--bot and --shot-screenshot only go with a playing window (not with --screenshot or --simulate-match)");
        }

        // Counts how many of these runs were asked for: none means playing, one is fine, two or
        // more are refused. A new option that replaces playing belongs in this list and in
        // DesktopOptions.IsPlay.
        if (new[] { options.Install, options.Uninstall, options.RegisterScheme, options.SimulateMatch, options.IsScreenshot, options.ServeEmbedded }.Count(b => b) > 1)
        {
            throw new OptionsException("--install, --uninstall, --register-scheme, --simulate-match, --screenshot and --serve-embedded each run alone");
        }

        if (options.Browser is not null && !options.IsPlay)
        {
            throw new OptionsException("--browser only goes with a playing window");
        }

        // Screen and Size are configurable, so the test on the merged options also sees values
        // that came from the file or the environment, not just from the arguments.
        if (options.ServeEmbedded && (options.Bot is not null || options.ShotScreenshotPath is not null || options.InProcessServers || options.IsScreenshot || options.SimulateMatch || options.RegisterScheme || options.DeepLink is not null || options.Screen is not null || options.Size is not null))
        {
            throw new OptionsException("--serve-embedded opens no window: it takes only the server options (--room-port, --platform-port, --room-key, --room-server, --platform-url, --servers-idle)");
        }

        // Only a value with a comma sets RoomServers, so a single "--room-server HOST:PORT" is not
        // held to these limits. The list may also come from the file or the environment, and the
        // same limits apply to it there.
        if (options.RoomServers is not null
            && (!options.SimulateMatch || options.Players > 2 || options.Friend || options.Rematch || options.Mode != GameBoot.Modes[0]))
        {
            throw new OptionsException("--room-server with several servers (A,B) only goes with --simulate-match of one penalty match");
        }

        // With --serve-embedded a link has already been refused above, under that option's own
        // message.
        if (options.DeepLink is not null && !options.IsPlay)
        {
            throw new OptionsException("a link argument only goes with a playing window");
        }

        return options;
    }

    /// <summary>
    /// Splits the command line into rows with their raw text, in the order given, plus at most one
    /// link. Values are not checked here, because the rows' functions run later in Parse, after the
    /// file and the environment. An option's value can be written as "--size 800x600" or
    /// "--size=800x600".
    /// </summary>
    private static List<(OptionRule Rule, string Value)> ReadArguments(IReadOnlyList<string> args, out string? link)
    {
        var given = new List<(OptionRule Rule, string Value)>();
        link = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Tested before the check for leading dashes, because a link comes as a bare argument
            // and would otherwise be refused as unexpected.
            if (GameUrl.NamesScheme(arg))
            {
                // The link carries a sign-in code, so the messages never repeat it.
                link = link is null
                    ? GameUrl.IsValid(arg) ? arg : throw new OptionsException($"a link argument must start with {GameUrl.Prefix}, hold no spaces and be at most {GameUrl.MaxLength} characters")
                    : throw new OptionsException("only one link argument can be given");
                continue;
            }

            // Refuses plain words, single-dash arguments and a bare "--", which has no name after
            // the dashes.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new OptionsException($"unexpected argument \"{arg}\" (see --help)");
            }

            var body = arg[2..];
            string? inline = null;
            // Splits at the first equals sign only, so a value may hold more of them:
            // "--room-key=a=b" gives the name "room-key" and the value "a=b".
            var eq = body.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                inline = body[(eq + 1)..];
                body = body[..eq];
            }

            var rule = Find(body) ?? throw new OptionsException($"unknown option \"--{body}\" (see --help)");
            // Repeating an option is an error instead of letting the last one win. This applies
            // within the command line only; an option may still be set in the file and the
            // environment too.
            if (given.Any(g => g.Rule == rule))
            {
                throw new OptionsException($"--{rule.Name} is given twice");
            }

            string value;
            if (rule.ValueName is null)
            {
                // Null means there was no equals sign, while "--friend=" gives an empty text and
                // is refused like other values on a switch.
                value = inline is null ? string.Empty : throw new OptionsException($"--{rule.Name} takes no value");
            }
            else if (inline is not null)
            {
                // May be empty, as in "--screen=", and is then left for the row's own function to
                // judge.
                value = inline;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Moves the index on as well, so that the loop does not read the value again as an
                // argument. Only a double dash marks the next option, so "--seed -5" works; a
                // value that itself starts with two dashes must use the equals form.
                value = args[++i];
            }
            else
            {
                throw new OptionsException($"--{rule.Name} needs a value: {rule.Usage}");
            }

            given.Add((rule, value));
        }

        return given;
    }

    /// <summary>
    /// Accepts a directory too, so that a path of the wrong kind still goes to OptionsFile.Read
    /// instead of counting as missing.
    /// </summary>
    private static bool Present(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// Picks the file in the order --config, KICKDUEL_CONFIG, default path. A named file must
    /// exist, or the run stops; a missing default file is normal and gives null, which makes Parse
    /// skip the file step.
    /// </summary>
    private static string? FileToRead(List<(OptionRule Rule, string Value)> given, IReadOnlyDictionary<string, string> environment, string? defaultFile)
    {
        // When --config is absent, FirstOrDefault gives a default tuple whose Value is null, so
        // the blank test below covers that case and an empty "--config=" alike.
        var named = given.FirstOrDefault(g => g.Rule.Name == ConfigOption).Value;
        if (string.IsNullOrWhiteSpace(named) && environment.TryGetValue(ConfigVariable, out var fromEnv))
        {
            named = fromEnv;
        }

        if (!string.IsNullOrWhiteSpace(named))
        {
            return Present(named) ? named : throw new OptionsException($"options file {named} does not exist");
        }

        // A directory in the file's place is reported by the read, not passed over in silence.
        return defaultFile is not null && Present(defaultFile) ? defaultFile : null;
    }

    /// <summary>
    /// Runs one row and puts the source in front of its error, so the player sees where a bad value
    /// came from: port 0 gives --room-port: "0" is not a port from 1 to 65535. Other exception
    /// types pass through unchanged.
    /// </summary>
    private static DesktopOptions Apply(DesktopOptions options, OptionRule rule, string value, string source)
    {
        try
        {
            return rule.Apply(options, value);
        }
        catch (OptionsException e)
        {
            throw new OptionsException($"{source}: {e.Message}");
        }
    }

    /// <summary>
    /// Takes the name without dashes and compares it exactly, case included, so "--Size" is
    /// unknown. Null means no such row, and each caller turns that into its own message.
    /// </summary>
    private static OptionRule? Find(string name) => Rules.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Built from the table for the error about the options file, so the list follows each change
    /// to the rows.
    /// </summary>
    private static string ConfigurableNames() => string.Join(", ", Rules.Where(s => s.Configurable).Select(s => s.Name));

    /// <summary>
    /// Returns the value as it came, without trimming it. The message has no subject because Apply
    /// puts the source before it, as in "--screen: needs a screen name".
    /// </summary>
    private static string NonEmpty(string value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"needs {what}") : value;

    /// <summary>A program to start: one that reads as an option would be taken for one by the tools that start it.</summary>
    private static string Executable(string value) =>
        string.IsNullOrWhiteSpace(value) || value.StartsWith('-') ? throw new OptionsException("needs a program name or path") : value;

    /// <summary>
    /// Takes negative numbers but no spaces or thousands separators, and the invariant culture
    /// keeps the result the same on every machine. A number beyond the range of int fails to parse
    /// and gets the same message. Also used for --platform-faults and --bot.
    /// </summary>
    private static int Seed(string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionsException($"\"{value}\" is not a whole number");

    /// <summary>A mode of the game that has a simulation, by its name.</summary>
    private static string PopupName(string value) =>
        KickDuel.Game.Screens.ScreenPopups.Openers.ContainsKey(value) ? value
        : throw new OptionsException($"\"{value}\" is not a popup ({string.Join(", ", KickDuel.Game.Screens.ScreenPopups.Names)})");

    /// <summary>
    /// Offers only the modes for which ModeSimulation.For returns something, both for the match and
    /// for the list in the error. Input is trimmed and put in lower case, so " Sumo" finds "sumo";
    /// a mode whose own name held capitals would never match.
    /// </summary>
    private static GameMode Mode(string value)
    {
        var simulated = GameBoot.Modes.Where(m => ModeSimulation.For(m) is not null).ToArray();
        var name = value.Trim().ToLowerInvariant();
        return Array.Find(simulated, m => m.Name == name)
            ?? throw new OptionsException($"\"{value}\" is not a mode ({string.Join(", ", simulated.Select(m => m.Name))})");
    }

    /// <summary>
    /// Digits only, so a sign or a space is refused along with values outside the range.
    /// </summary>
    private static int Players(string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 2 || n > MatchCrowd.MAX_PLAYERS)
        {
            throw new OptionsException($"\"{value}\" is not a number of players (an even number from 2 to {MatchCrowd.MAX_PLAYERS})");
        }

        // A separate test, so that an odd number inside the range, such as 5, gets the reason and
        // not just the range again.
        if (n % 2 != 0)
        {
            throw new OptionsException($"{n} players cannot all meet in pairs: one would wait alone; give an even number");
        }

        return n;
    }

    /// <summary>
    /// Port 0 is refused, as are signs, spaces and numbers too large for int, all with one message.
    /// Only the number is checked, not whether the port is free.
    /// </summary>
    private static int Port(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 65535
            ? n
            : throw new OptionsException($"\"{value}\" is not a port from 1 to 65535");

    /// <summary>
    /// The range runs from one second to one day (24 * 60 * 60 = 86400). Zero is refused, so the
    /// idle time given to the background servers is at least a second.
    /// </summary>
    private static int IdleSeconds(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 86_400
            ? n
            : throw new OptionsException($"\"{value}\" is not a number of seconds from 1 to 86400");

    /// <summary>
    /// At least one frame, so something is rendered before the screenshot; the upper limit keeps a
    /// mistyped number from running on for a very long time.
    /// </summary>
    private static int Frames(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 100_000
            ? n
            : throw new OptionsException($"\"{value}\" is not a frame count from 1 to 100000");
}
