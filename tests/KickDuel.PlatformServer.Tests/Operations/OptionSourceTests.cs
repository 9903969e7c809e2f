/*
 * Checks how PlatformCommandLine.Resolve combines the command line, environment variables and a
 * JSON file, and how it refuses bad input. Resolve is called directly and no server starts: it
 * fills the options object it is given and returns further settings, or null when help is asked
 * for. Two tables feed the theories; Environment turns a row's text into a dictionary, and File
 * writes a row's JSON to the temporary folder, from where a variable or --config points to it.
 * Refusals come as an OptionError whose Line is compared in full.
 */
using KickDuel.PlatformServer.Operations;

namespace KickDuel.PlatformServer.Tests.Operations;

public sealed class OptionSourceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kd-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes to the same options.json on each call, so a second call in one test replaces the
    /// first file. The method's name hides System.IO.File within the class, which is why that type
    /// is written out in full.
    /// </summary>
    private string File(string json)
    {
        var path = Path.Combine(_dir, "options.json");
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The rows climb in precedence: defaults only, file over defaults, environment over file,
    /// command line over both. The fifth shows that "yes" counts as true and that a variable
    /// without the prefix is ignored. In the last, a blank URLS and an empty CREATE_DB count as not
    /// set, so the file's values stay in force.
    /// </summary>
    public static TheoryData<string[], string, string?, string, bool> Precedence => new()
    {
        // args, environment (NAME=VALUE;...), file, then the urls and create-db that result
        { [], "", null, "http://127.0.0.1:5080", false },
        { [], "", """{"urls": "http://127.0.0.1:1001", "create-db": true}""", "http://127.0.0.1:1001", true },
        { [], "KICKDUEL_PLATFORMSERVER_URLS=http://127.0.0.1:1002;KICKDUEL_PLATFORMSERVER_CREATE_DB=false", """{"urls": "http://127.0.0.1:1001", "create-db": true}""", "http://127.0.0.1:1002", false },
        { ["--urls", "http://127.0.0.1:1003", "--create-db"], "KICKDUEL_PLATFORMSERVER_URLS=http://127.0.0.1:1002;KICKDUEL_PLATFORMSERVER_CREATE_DB=0", """{"urls": "http://127.0.0.1:1001"}""", "http://127.0.0.1:1003", true },
        { [], "KICKDUEL_PLATFORMSERVER_CREATE_DB=yes;OTHER_URLS=http://x", null, "http://127.0.0.1:5080", true },
        { [], "KICKDUEL_PLATFORMSERVER_URLS= ;KICKDUEL_PLATFORMSERVER_CREATE_DB=", """{"urls": "http://127.0.0.1:1001", "create-db": true}""", "http://127.0.0.1:1001", true },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void TheCommandLineWinsOverTheEnvironmentAndTheEnvironmentOverTheFile(string[] args, string environment, string? file, string urls, bool createDb)
    {
        var env = Environment(environment);
        if (file is not null)
        {
            // The file is handed over by variable, so the row's arguments reach Resolve unchanged.
            env["KICKDUEL_PLATFORMSERVER_CONFIG"] = File(file);
        }

        var options = new PlatformServerOptions();
        Assert.NotNull(PlatformCommandLine.Resolve(args, env, options));

        Assert.Equal(urls, options.Urls);
        // The option is called create-db, but the property it sets is ReplaceUnusableDatabase.
        Assert.Equal(createDb, options.ReplaceUnusableDatabase);
    }

    [Fact]
    public void EveryOptionHasItsVariableAndFileNameAndAConfigOnTheCommandLineWinsOverTheVariable()
    {
        // A different db value marks this file: if the variable won over --config, DatabasePath
        // would be /elsewhere/p.db.
        var elsewhere = File("""{"db": "/elsewhere/p.db"}""");
        var file = Path.Combine(_dir, "all.json");
        // Written under its own name, because File would overwrite the one made above. The // line
        // is part of the content and must be skipped by the reader; the timeout is given as a JSON
        // number, not as text.
        System.IO.File.WriteAllText(file, """
            // comments are allowed
            {"urls": "http://0.0.0.0:1001", "db": "/srv/p.db", "base-path": "/api/v2/", "game-type": "abc", "allow-unpaired-stakes": true,
             "log-format": "json", "shutdown-timeout": 7, "cert": "/c.pem", "cert-key": "/k.pem", "auth-secret-file": "/s"}
            """);
        var options = new PlatformServerOptions();

        var settings = PlatformCommandLine.Resolve(["--config", file], new Dictionary<string, string> { ["KICKDUEL_PLATFORMSERVER_CONFIG"] = elsewhere }, options)!;

        Assert.Equal(("http://0.0.0.0:1001", "/srv/p.db", "/api/v2/", "abc", true), (options.Urls, options.DatabasePath, options.BasePath, options.GameTypeId, options.AllowUnpairedStakes));
        Assert.Equal(("/c.pem", "/k.pem", TimeSpan.FromSeconds(7)), (options.CertificatePath, options.CertificateKeyPath, options.ShutdownTimeout));
        // The secret file and the log format are returned in the settings, not stored in the
        // options object.
        Assert.Equal(("/s", LogFormat.Json), (settings.SecretFile, settings.Format));
        // The pattern allows only capitals and underscores after the prefix, so a hyphen left over
        // from an option name would fail here. For example, auth-secret-file must become
        // AUTH_SECRET_FILE.
        Assert.All(PlatformCommandLine.Options, o => Assert.Matches("^KICKDUEL_PLATFORMSERVER_[A-Z_]+$", o.EnvironmentName));
        Assert.Equal("KICKDUEL_PLATFORMSERVER_AUTH_SECRET_FILE", PlatformCommandLine.Options.Single(o => o.Name == "auth-secret-file").EnvironmentName);
    }

    /// <summary>
    /// Columns are arguments, environment, file content and the expected line, where {file} stands
    /// for the path known only at run time. The line shows the source of a bad value: "--urls"
    /// alone for the command line, "--urls (VARIABLE)" for the environment, "--urls (in path)" for
    /// the file. A name that is unknown or allowed only on the command line is reported under the
    /// variable itself or under --config. A following option is not taken as a value, so --urls
    /// --db x.db fails at --urls.
    /// </summary>
    public static TheoryData<string[], string, string?, string> Refusals => new()
    {
        { ["--bogus"], "", null, "error: --bogus: unknown option (see --help)" },
        { ["stray"], "", null, "error: stray: not an option (see --help)" },
        { ["--urls"], "", null, "error: --urls: needs a value" },
        { ["--urls", "--db", "x.db"], "", null, "error: --urls: needs a value" },
        { ["--db", " "], "", null, "error: --db: needs a value" },
        { ["--urls", "notaurl"], "", null, "error: --urls: \"notaurl\": not an address (it must start with http:// or https://)" },
        { ["--urls", "http://example.org:80"], "", null, "error: --urls: \"http://example.org:80\": the host \"example.org\" is not an IP address, localhost, * or +" },
        { ["--urls", "http://999.0.0.1:80"], "", null, "error: --urls: \"http://999.0.0.1:80\": the host \"999.0.0.1\" is not an IP address, localhost, * or +" },
        { ["--urls", "http://127.0.0.1:70000"], "", null, "error: --urls: \"http://127.0.0.1:70000\": the port 70000 is out of range (0 to 65535; 0 picks a free one)" },
        { ["--urls", "http://127.0.0.1:80;http://[::1:80"], "", null, "error: --urls: \"http://[::1:80\": the IPv6 address has no closing ']'" },
        { ["--urls", "http://localhost:0"], "", null, "error: --urls: \"http://localhost:0\": port 0 (a free port) needs an IP address: 127.0.0.1:0 or [::1]:0, not localhost" },
        { ["--urls", "http://127.0.0.1:8o"], "", null, "error: --urls: \"http://127.0.0.1:8o\": the port \"8o\" is not a number" },
        { ["--urls", "http://127.0.0.1:80/api"], "", null, "error: --urls: \"http://127.0.0.1:80/api\": an address to listen on has no path (the API's path is --base-path)" },
        { ["--ops-urls", "https://127.0.0.1:9100"], "", null, "error: --ops-urls: health and metrics are plain http (keep them on a private address)" },
        { ["--ops-urls", "127.0.0.1:9100"], "", null, "error: --ops-urls: \"127.0.0.1:9100\": not an address (it must start with http:// or https://)" },
        { ["--base-path", "/api/{id}/"], "", null, "error: --base-path: only letters, digits and / - _ . ~ may appear in it" },
        { ["--base-path", "/api/../x"], "", null, "error: --base-path: no \".\" or \"..\" in it" },
        { ["--game-type", "a_b"], "", null, "error: --game-type: a game type id has no '_' (that is a game version)" },
        { ["--log-format", "xml"], "", null, "error: --log-format: \"xml\" is not a log format (text or json)" },
        { ["--shutdown-timeout", "0"], "", null, "error: --shutdown-timeout: \"0\" is not a whole number of seconds from 1 to 60" },
        { ["--shutdown-timeout", "2.5"], "", null, "error: --shutdown-timeout: \"2.5\" is not a whole number of seconds from 1 to 60" },
        { [], "KICKDUEL_PLATFORMSERVER_URLS=notaurl", null, "error: --urls (KICKDUEL_PLATFORMSERVER_URLS): \"notaurl\": not an address (it must start with http:// or https://)" },
        { [], "KICKDUEL_PLATFORMSERVER_PORT=1", null, "error: KICKDUEL_PLATFORMSERVER_PORT: unknown option" },
        { [], "KICKDUEL_PLATFORMSERVER_BACKUP=/tmp/b.db", null, "error: KICKDUEL_PLATFORMSERVER_BACKUP: --backup is for the command line only" },
        { [], "KICKDUEL_PLATFORMSERVER_CREATE_DB=maybe", null, "error: KICKDUEL_PLATFORMSERVER_CREATE_DB: --create-db is on or off: true or false" },
        { [], "", "{\"urls\": ", "error: --config: {file}: not JSON (line 1)" },
        { [], "", "[\"--urls\"]", "error: --config: {file}: must be one JSON object of options" },
        { [], "", "{\"port\": 1}", "error: --config: {file}: unknown option \"port\"" },
        { [], "", "{\"backup\": \"/tmp/b.db\"}", "error: --config: {file}: --backup is for the command line only" },
        { [], "", "{\"create-db\": \"yes\"}", "error: --create-db (in {file}): must be true or false" },
        { [], "", "{\"urls\": [\"http://127.0.0.1:1\"]}", "error: --urls (in {file}): must be text or a number" },
        { [], "", "{\"shutdown-timeout\": 99}", "error: --shutdown-timeout (in {file}): \"99\" is not a whole number of seconds from 1 to 60" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABadOptionIsOneLineNamingTheOptionAndItsSource(string[] args, string environment, string? file, string line)
    {
        var env = Environment(environment);
        var path = file is null ? null : File(file);
        if (path is not null)
        {
            env["KICKDUEL_PLATFORMSERVER_CONFIG"] = path;
        }

        // Assert.Throws accepts exactly OptionError, so any other exception, even a derived one,
        // fails the row.
        var error = Assert.Throws<OptionError>(() => PlatformCommandLine.Resolve(args, env, new PlatformServerOptions()));

        // In rows without a file the path is null, but their expected lines contain no {file}, so
        // nothing is replaced.
        Assert.Equal(line.Replace("{file}", path, StringComparison.Ordinal), error.Line);
    }

    [Fact]
    public void AMissingConfigFileIsRefusedAndHelpWinsOverEverything()
    {
        var missing = Path.Combine(_dir, "none.json");
        var error = Assert.Throws<OptionError>(() => PlatformCommandLine.Resolve(["--config", missing], new Dictionary<string, string>(), new PlatformServerOptions()));
        Assert.Equal($"error: --config: {missing}: no such file", error.Line);

        // The unknown option and the unknown variable would each be refused alone. A null result
        // instead of an exception shows that help is looked for before anything is refused, even
        // when it comes after the bad option.
        Assert.Null(PlatformCommandLine.Resolve(["--bogus", "--help"], new Dictionary<string, string> { ["KICKDUEL_PLATFORMSERVER_PORT"] = "1" }, new PlatformServerOptions()));
    }

    /// <summary>
    /// Splits at ';' first and then at the first '=' only, so a value may contain '=' but not ';'.
    /// "A=" gives an empty value, and an empty text gives an empty dictionary. Each entry needs an
    /// '=' and a name of its own, or the conversion throws.
    /// </summary>
    private static Dictionary<string, string> Environment(string pairs) =>
        pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
}
