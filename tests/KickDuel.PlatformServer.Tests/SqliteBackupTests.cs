/*
 * Tests the command line's SQLite backup by running it in process against the database of a live
 * server fixture. One test copies while matches are being staked and settled, then checks the
 * copy's pages, ledger and file mode and starts a second server on it. The other provokes two
 * refusals, an existing target and a missing source. Both use a target path unique to the test
 * instance, which Dispose removes once the fixture is down.
 */
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Tests;

public sealed class SqliteBackupTests : IDisposable
{
    private readonly ServerFixture _s = new(provider: DatabaseProvider.Sqlite);
    private readonly string _target = Path.Combine(Path.GetTempPath(), "kd-backup-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        _s.Dispose();
        // Pooled connections keep their files open after disposal, and Windows refuses to delete
        // an open file, so the pools are emptied before the delete.
        SqliteConnection.ClearAllPools();
        File.Delete(_target);
    }

    private static async Task<(int Exit, string Output, string Errors)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = await PlatformCommandLine.RunAsync(args, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task ACopyTakenWhileTheServerWritesRestoresToABalancedSoundDatabase()
    {
        var (p1, p2) = await _s.ReadyPair();
        var settled = await _s.Register(p1, p2);
        await _s.Report(p1, settled, p2.Id);
        await _s.Report(p2, settled, p2.Id);
        await _s.Balance(p1);
        await _s.Balance(p2);
        var open = await _s.Register(p1, p2);

        // Matches keep being staked and settled while the copy is taken.
        using var stop = new CancellationTokenSource();
        var traffic = Task.Run(async () =>
        {
            // The token is checked only between matches and not passed on, so a match once begun
            // gets both reports and cancelling raises no exception in the task.
            while (!stop.IsCancellationRequested)
            {
                var (a, b) = await _s.ReadyPair();
                var id = await _s.Register(a, b);
                await _s.Report(a, id, b.Id);
                await _s.Report(b, id, b.Id);
            }
        });
        var (exit, output, errors) = await Run("--db", _s.DatabasePath, "--backup", _target);
        await stop.CancelAsync();
        // Awaiting the task rethrows any failure of the traffic, which would otherwise go
        // unnoticed.
        await traffic;

        Assert.Equal(0, exit);
        Assert.Empty(errors);
        Assert.Contains($"written to {_target}", output, StringComparison.Ordinal);
        using (var conn = new SqliteConnection($"Data Source={_target};Mode=ReadOnly;Pooling=False"))
        {
            conn.Open();
            using var check = conn.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            // SQLite answers a single "ok" row when it finds nothing wrong, and descriptions of
            // the problems otherwise.
            Assert.Equal("ok", check.ExecuteScalar());
        }

        LedgerAudit.AssertBooksBalance(_target);
        // Unix file modes are not supported on Windows. Elsewhere the copy must be readable and
        // writable by its owner alone, as it holds the accounts.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_target));
        }

        // Restored: the server starts on the copy and its players and open match are there.
        await using var restored = await PlatformServerHost.StartAsync(new PlatformServerOptions { Urls = "http://127.0.0.1:0", DatabasePath = _target, PasswordIterations = 1000, AllowUnpairedStakes = true, Time = _s.Clock });
        using var http = new HttpClient();
        var login = await http.PostAsync(restored.BaseUrl + "login/callback-server", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = p1.Name, ["password"] = "password-" + p1.Name }));
        var token = System.Text.Json.JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("accessToken").GetString();
        using var info = new HttpRequestMessage(HttpMethod.Get, restored.BaseUrl + "get-gameinfo/" + open);
        info.Headers.Add("x-access-token", token);
        var match = System.Text.Json.JsonDocument.Parse(await (await http.SendAsync(info)).Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        // This match was registered before the copy began and never reported, so the copy must
        // hold it unsettled.
        Assert.Equal("open", match.GetProperty("state").GetString());
    }

    [Fact]
    public async Task ABackupNeverOverwritesAndNeverCopiesWhatIsNotThere()
    {
        await File.WriteAllTextAsync(_target, "keep me");
        var (exit, _, errors) = await Run("--db", _s.DatabasePath, "--backup", _target);
        Assert.Equal(2, exit);
        Assert.Equal($"platform server: backup not made: {_target} already exists; a backup never overwrites a file", errors.Trim());
        Assert.Equal("keep me", await File.ReadAllTextAsync(_target));
        // With the target gone, the next refusal can only come from the missing source.
        File.Delete(_target);

        var missing = _s.DatabasePath + ".missing";
        (exit, _, errors) = await Run("--db", missing, "--backup", _target);
        Assert.Equal(2, exit);
        Assert.Equal($"platform server: backup not made: database {missing} does not exist or is not a file", errors.Trim());
        // Opening an SQLite path can create the file, so a refused backup must not leave an empty
        // source behind.
        Assert.False(File.Exists(missing));
        Assert.False(File.Exists(_target));
    }
}
