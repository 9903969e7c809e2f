/*
 * Runs the platform server inside the test process, once per log format, and checks every line it
 * writes. The test waits for the address line, sends one sign-up there, cancels the token and
 * waits for the run to end; only then does it read both writers. Lines are matched against
 * TextLine or parsed as JSON, depending on the format. The database lies in a temporary folder
 * that Dispose removes.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace KickDuel.PlatformServer.Tests.Operations;

public sealed partial class LogLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kd-logs-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would make the delete
        // below fail, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    public async Task EveryLineHasAUtcTimestampAndALevelAndTheSecretNeverShows(string format)
    {
        const string Secret = "room-secret-from-the-environment";
        var output = new LineWriter();
        var errors = new LineWriter();
        using var stop = new CancellationTokenSource();
        var environment = new Dictionary<string, string>
        {
            ["KICKDUEL_PLATFORMSERVER_LOG_FORMAT"] = format,
            [PlatformCommandLine.SecretVariable] = Secret,
        };

        var run = PlatformCommandLine.RunAsync(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(_dir, "p.db"), "--allow-unpaired-stakes"], output, errors, environment, takeSignals: false, stop.Token);
        // A run that ends early also ends the wait, so a failed start does not cost the full 30
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => output.Has("platform server at ") || run.IsCompleted, TimeSpan.FromSeconds(30)), errors.ToString());
        var at = output.Lines.First(l => l.Contains("platform server at ", StringComparison.Ordinal));
        // Port 0 means a free port is picked, so the address is known only from this line. The
        // match ends at the last slash, which lets "signup" be appended directly.
        var baseUrl = Regex.Match(at, @"platform server at (http://\S+/)").Groups[1].Value;
        using (var http = new HttpClient())
        {
            var signup = await http.PostAsync(baseUrl + "signup", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "logged", ["password"] = "password-logged" }));
            Assert.True(signup.IsSuccessStatusCode);
        }

        await stop.CancelAsync();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));

        var lines = output.Lines.Concat(errors.Lines).ToList();
        Assert.Contains(lines, l => l.Contains("room token check on", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("platform server stopped", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(Secret, StringComparison.Ordinal) || l.Contains("password-logged", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            if (format == "text")
            {
                Assert.Matches(TextLine(), line);
            }
            else
            {
                // Parse throws unless the line is one complete JSON value by itself.
                using var doc = JsonDocument.Parse(line);
                Assert.Matches(JsonTimestamp(), doc.RootElement.GetProperty("Timestamp").GetString());
                Assert.Contains(doc.RootElement.GetProperty("LogLevel").GetString(), new[] { "Information", "Warning", "Error" });
                Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("Message").GetString()));
            }
        }

        // Warnings (here the one of --allow-unpaired-stakes) go to the error stream, the rest to the output.
        Assert.All(errors.Lines, l => Assert.Contains(format == "text" ? " warn: " : "\"Warning\"", l, StringComparison.Ordinal));
        // Assert.All passes on an empty list, so this makes sure a warning was really seen.
        Assert.NotEmpty(errors.Lines);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info|warn|fail|crit): KickDuel\.PlatformServer\[0\] \S")]
    private static partial Regex TextLine();

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$")]
    private static partial Regex JsonTimestamp();
}
