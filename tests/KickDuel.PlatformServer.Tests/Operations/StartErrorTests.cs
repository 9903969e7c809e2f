/*
 * Checks that a server that cannot start says so in a single error line and exits with code 2. The
 * theory calls RunAsync in the test process for each named case and compares both writers; the
 * second test starts the real program to see its actual console output. A running ServerFixture
 * supplies the port that is already taken.
 */
namespace KickDuel.PlatformServer.Tests.Operations;

public sealed class StartErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kd-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Static data cannot know the temporary folder or the busy port, so each row holds a case
    /// name, which the test's switch turns into arguments, and a line with {dir} and {port} to fill
    /// in.
    /// </summary>
    public static TheoryData<string, string> Starts => new()
    {
        { "missing folder", "error: --db: the folder {dir}/none does not exist" },
        { "folder is a file", "error: --db: {dir}/file is a file, not a folder" },
        // sysfs refuses new files to root as well: a folder the server may not write to.
        { "no right to write", "error: --db: database /sys/kd-platform-test.db cannot be opened: Access to the path '/sys/kd-platform-test.db' is denied." },
        { "https without certificate", "error: --cert: an https:// address in --urls needs a certificate" },
        { "missing certificate", "error: --cert: {dir}/none.pem: no such file" },
        { "not a certificate", "error: --cert: not a PEM certificate with its private key (give the key with --cert-key if it is in another file)" },
        { "missing secret file", "error: --auth-secret-file: {dir}/none: no such file" },
        { "address of another machine", "error: --urls: cannot listen on http://192.0.2.1:0: the address is not one of this machine's" },
        { "busy port", "error: --urls: cannot listen on http://127.0.0.1:{port}: the port is in use by another program" },
        { "busy ops port", "error: --ops-urls: cannot listen on http://127.0.0.1:{port}: the port is in use by another program" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task AStartThatCannotWorkIsOneLineAndExit2(string start, string line)
    {
        using var busy = new ServerFixture();
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        // Has the PEM markers but no valid content, so the file is found and the failure comes
        // from reading it as a certificate.
        File.WriteAllText(Path.Combine(_dir, "garbage.pem"), "-----BEGIN CERTIFICATE-----\nnot base64\n-----END CERTIFICATE-----\n");
        var db = Path.Combine(_dir, "p.db");
        string[] args = start switch
        {
            "missing folder" => ["--db", Path.Combine(_dir, "none", "p.db")],
            "folder is a file" => ["--db", Path.Combine(_dir, "file", "p.db")],
            "no right to write" => ["--db", "/sys/kd-platform-test.db"],
            "https without certificate" => ["--urls", "https://127.0.0.1:0", "--db", db],
            "missing certificate" => ["--urls", "https://127.0.0.1:0", "--cert", Path.Combine(_dir, "none.pem"), "--db", db],
            "not a certificate" => ["--urls", "https://127.0.0.1:0", "--cert", Path.Combine(_dir, "garbage.pem"), "--db", db],
            "missing secret file" => ["--auth-secret-file", Path.Combine(_dir, "none"), "--db", db],
            "address of another machine" => ["--urls", "http://192.0.2.1:0", "--db", db],
            "busy port" => ["--urls", $"http://127.0.0.1:{busy.Host.Port}", "--db", db],
            "busy ops port" => ["--urls", "http://127.0.0.1:0", "--ops-urls", $"http://127.0.0.1:{busy.Host.Port}", "--db", db],
            _ => throw new ArgumentOutOfRangeException(nameof(start)),
        };
        var output = new LineWriter();
        var errors = new LineWriter();

        // No token or signal would stop a server that did start, so the time limit turns an
        // unexpected success into a failure.
        var exit = await PlatformCommandLine.RunAsync(args, output, errors, new Dictionary<string, string>(), takeSignals: false, CancellationToken.None)
            .WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, exit);
        // Assert.Single demands exactly one error line and returns it. The comparison covers the
        // whole line, so no timestamp or level may stand before "error:".
        Assert.Equal(line.Replace("{dir}", _dir, StringComparison.Ordinal).Replace("{port}", busy.Host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), Assert.Single(errors.Lines));
        // Nothing may be reported on the output before the start has failed.
        Assert.Empty(output.Lines);
    }

    /// <summary>
    /// A process of its own also shows what the runtime would print for an unhandled exception,
    /// which the writers of the theory above cannot catch.
    /// </summary>
    [Fact]
    public void TheProgramSaysABadOptionAndABusyPortInOneLineWithoutAStackTrace()
    {
        using var busy = new ServerFixture();
        // The first two cases fail while the options are read, the third only when the server
        // tries to listen.
        foreach (var (args, line) in new (string[], string)[]
        {
            (["--port", "70000"], "error: --port: unknown option (see --help)"),
            (["--urls", "notaurl"], "error: --urls: \"notaurl\": not an address (it must start with http:// or https://)"),
            (["--urls", $"http://127.0.0.1:{busy.Host.Port}", "--db", Path.Combine(_dir, "p.db")], $"error: --urls: cannot listen on http://127.0.0.1:{busy.Host.Port}: the port is in use by another program"),
        })
        {
            using var program = new ServerProcess("KickDuel.PlatformServer.dll", args);
            // The exit code can be read only once the process has ended.
            Assert.True(program.WaitForExit(TimeSpan.FromSeconds(30)), program.Log);
            Assert.Equal(2, program.ExitCode);
            // The whole list is compared, so a stack trace after the expected line would fail.
            Assert.Equal([line], program.ErrorLines);
            Assert.Empty(program.OutputLines);
        }
    }
}
