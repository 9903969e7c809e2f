/*
 * Runs the server's command line in-process to check which database it picks and how it refuses
 * one it cannot use. Each row of Refusals is one argument list, which the theory passes to
 * RunAsync before it inspects the exit code and the two captured writers. The other test calls
 * Parse alone and looks at the options it filled.
 */
using System.Globalization;

namespace KickDuel.PlatformServer.Tests;

/// <summary>The --db-provider option and what the standalone server says when PostgreSQL cannot be used.</summary>
public sealed class DatabaseProviderOptionTests
{
    /// <summary>
    /// Goes into the connection strings of the rows and is then searched for in both writers, so it
    /// must stay a text that no message would hold by chance.
    /// </summary>
    private const string Password = "pw-that-must-not-show";

    /// <summary>The arguments, what the error line says, and whether a password on the command line is warned about first.</summary>
    public static TheoryData<string[], string, bool> Refusals => new()
    {
        { ["--db-provider", "mysql"], "--db-provider", false },
        { ["--db-provider", "postgres", "--db", "Host=127.0.0.1", "--backup", "copy.db"], "error: --backup: copies SQLite files only; back a PostgreSQL database up with pg_dump", false },
        { ["--db-provider", "postgres", "--db", "Hoast=127.0.0.1;Password=" + Password], "error: --db: not a PostgreSQL connection string", false },
        { ["--db-provider", "postgres", "--db", "Database=kd;Password=" + Password], "error: --db: the PostgreSQL connection string names no Host", true },
        { ["--db-provider", "postgres", "--db", string.Create(CultureInfo.InvariantCulture, $"Host=127.0.0.1;Port={FreePort.Tcp()};Database=kd;Username=kd;Password={Password}")], "error: --db: cannot use postgres 127.0.0.1:", true },
        { ["--db-provider", "postgres", "--db", string.Create(CultureInfo.InvariantCulture, $"Host=127.0.0.1;Port={FreePort.Tcp()};Database=kd;Username=kd")], "error: --db: cannot use postgres 127.0.0.1:", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnUnusableChoiceStopsTheStartWithExit2AndNamesTheCauseWithoutThePassword(string[] args, string says, bool warnsOfPassword)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Port 0 lets the system pick a free port, so a taken HTTP port cannot be the reason for
        // the 2.
        Assert.Equal(2, await PlatformCommandLine.RunAsync(["--urls", "http://127.0.0.1:0", .. args], output, errors));
        Assert.Contains(says, errors.ToString());
        Assert.DoesNotContain(Password, output.ToString() + errors.ToString());
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The "Hoast" row holds a password yet expects no warning, because a string that cannot be
        // read gets its error line only.
        Assert.Equal(warnsOfPassword, lines.Any(l => l.StartsWith("warning: --db: the connection string on the command line holds a password", StringComparison.Ordinal)));
        // The "mysql" row gives only the option's name and skips the strict count. The others must
        // print one error line, with the warning as the only other line: two lines or one.
        if (says.StartsWith("error: ", StringComparison.Ordinal))
        {
            Assert.Single(lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
            Assert.Equal(warnsOfPassword ? 2 : 1, lines.Length);
        }
    }

    [Fact]
    public void TheProviderIsReadFromTheCommandLine()
    {
        var options = new PlatformServerOptions();
        Assert.Null(PlatformCommandLine.Parse(["--db-provider", "postgres", "--db", "Host=db;Database=kd"], options, TextWriter.Null, TextWriter.Null, out _));
        Assert.Equal(DatabaseProvider.Postgres, options.DatabaseProvider);
        Assert.Equal("Host=db;Database=kd", options.DatabasePath);
        // Fresh options show the default that applies when --db-provider is not given.
        Assert.Equal(DatabaseProvider.Sqlite, new PlatformServerOptions().DatabaseProvider);
    }
}
