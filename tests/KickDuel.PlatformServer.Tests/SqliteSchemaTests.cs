/*
 * Tests what happens to an SQLite file between one server start and the next. An account must
 * survive a restart on a copied file, a file taken back to schema version 1 must be brought up to
 * 3, and one of version 99 must be refused. A last test covers TryStart on a port already in use.
 * The tests look into or change the files over raw unpooled connections, and clear the pools
 * before a file is reused or deleted, because the servers run in the same process.
 */
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Tests;

public sealed class SqliteSchemaTests
{
    [Fact]
    public async Task AccountsSurviveARestartAndTheFileIsInWalModeWithItsSchemaVersion()
    {
        string path;
        Account who;
        using (var s = new ServerFixture(provider: DatabaseProvider.Sqlite))
        {
            who = await s.SignUp("keeper");
            path = s.DatabasePath;
            var copy = Path.Combine(Path.GetTempPath(), "kd-restart-" + Guid.NewGuid().ToString("N") + ".db");
            // Only the main file is copied, not a write-ahead log beside it, so the server is
            // stopped first.
            s.Host.Dispose();
            File.Copy(path, copy);
            path = copy;
        }

        try
        {
            using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                conn.Open();
                // SQLite integers arrive as long, so the expected value must be 3L; a boxed int
                // would not match the type.
                Assert.Equal(3L, LedgerAudit.Scalar(conn, "SELECT version FROM schema_version"));
                using var cmd = conn.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode;";
                // WAL mode is stored in the file itself, so a new connection reports it without
                // having set it.
                Assert.Equal("wal", cmd.ExecuteScalar());
            }

            await using var again = await PlatformServerHost.StartAsync(new PlatformServerOptions { Urls = "http://127.0.0.1:0", DatabasePath = path, PasswordIterations = 1000 });
            using var http = new HttpClient();
            var reply = await http.PostAsync(again.BaseUrl + "login/callback-server", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "keeper", ["password"] = "password-keeper" }));
            // Finding the old id in the login reply shows it is the same account and not a new one
            // with the same name.
            Assert.Contains(who.Id, await reply.Content.ReadAsStringAsync());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }

    [Fact]
    public async Task AFileOfTheFirstVersionGetsWhoSettledEachClosedMatch()
    {
        using var s = new ServerFixture(provider: DatabaseProvider.Sqlite);
        var (p1, p2) = await s.ReadyPair();
        // Three matches cover the outcomes the upgrade must tell apart. In this one both players
        // send the same report, so the players settle it.
        var byPlayers = await s.Register(p1, p2);
        await s.Report(p1, byPlayers, "null");
        await s.Report(p2, byPlayers, "null");
        await s.Balance(p1);
        await s.Balance(p2);
        // Here only one player reports before the report window runs out, so the match is closed
        // by timeout.
        var byTimeout = await s.Register(p1, p2);
        await s.Report(p1, byTimeout, p2.Id);
        s.Clock.Advance(s.Options.ReportWindow);
        await s.Balance(p1);
        await s.Balance(p2);
        // Nobody reports this one, so it is still open when the server stops and must have no
        // settler after the upgrade.
        var open = await s.Register(p1, p2);
        s.Host.Dispose();

        // Back to the first version's shape, as a file written before the referee columns existed.
        using (var conn = new SqliteConnection($"Data Source={s.DatabasePath};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // The two indexes go before the columns pair_nonce and request_id, since SQLite
            // refuses to drop an indexed column. With settled_by gone, the values checked below
            // can only come from the upgrade, which the version set to 1 calls for.
            cmd.CommandText = """
                ALTER TABLE matches DROP COLUMN refereed_at; ALTER TABLE matches DROP COLUMN referee_report;
                ALTER TABLE matches DROP COLUMN referee_reason; ALTER TABLE matches DROP COLUMN referee_report_at;
                ALTER TABLE matches DROP COLUMN settled_by;
                DROP INDEX matches_pair_nonce; DROP INDEX matches_request;
                ALTER TABLE matches DROP COLUMN pair_nonce; ALTER TABLE matches DROP COLUMN request_id;
                ALTER TABLE play_intents DROP COLUMN game_type_id; ALTER TABLE play_intents DROP COLUMN amount;
                UPDATE schema_version SET version = 1;
                """;
            cmd.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
        await using var again = await PlatformServerHost.StartAsync(s.Options);
        using (var conn = new SqliteConnection($"Data Source={s.DatabasePath};Mode=ReadOnly;Pooling=False"))
        {
            conn.Open();
            Assert.Equal(3L, LedgerAudit.Scalar(conn, "SELECT version FROM schema_version"));
            string? SettledBy(string id)
            {
                using var cmd = conn.CreateCommand();
                cmd.CommandText = "SELECT settled_by FROM matches WHERE id = $id";
                cmd.Parameters.AddWithValue("$id", id);
                // A NULL column comes back as DBNull, which the "as" turns into a plain null for
                // the assertion on the open match.
                return cmd.ExecuteScalar() as string;
            }

            Assert.Equal("players", SettledBy(byPlayers));
            Assert.Equal("timeout", SettledBy(byTimeout));
            Assert.Null(SettledBy(open));
        }
    }

    [Fact]
    public void AFileFromANewerServerIsNotTouched()
    {
        var path = Path.Combine(Path.GetTempPath(), "kd-newer-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                conn.Open();
                using var cmd = conn.CreateCommand();
                // The version table is all the file contains, and 99 is above the 3 this server
                // writes.
                cmd.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (99);";
                cmd.ExecuteNonQuery();
            }

            var ex = Assert.Throws<KickDuel.PlatformServer.Data.UnusableDatabaseException>(() => PlatformServerHost.Start(new PlatformServerOptions { Urls = "http://127.0.0.1:0", DatabasePath = path }));
            Assert.Contains("schema version 99", ex.Message);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }

    [Fact]
    public void TryStartSaysFalseWhenThePortIsTaken()
    {
        using var first = new ServerFixture(provider: DatabaseProvider.Sqlite);
        var dir = Path.Combine(Path.GetTempPath(), "kd-port-" + Guid.NewGuid().ToString("N"));
        // The folder is not created here, yet deleting it below would throw if it were absent:
        // TryStart has already made it when it reports the taken port.
        Assert.False(PlatformServerHost.TryStart(new PlatformServerOptions { Urls = $"http://127.0.0.1:{first.Host.Port}", DatabasePath = Path.Combine(dir, "p.db") }, out var host));
        Assert.Null(host);
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }
}
