using System.Globalization;

namespace KickDuel.PlatformServer.Tests;

/// <summary>The --db-provider option and what the standalone server says when PostgreSQL cannot be used.</summary>
public sealed class DatabaseProviderOptionTests
{
    private const string Password = "pw-that-must-not-show";

    public static TheoryData<string[], string> Refusals => new()
    {
        { ["--db-provider", "mysql"], "--db-provider" },
        { ["--db-provider", "postgres", "--db", "Host=127.0.0.1", "--backup", "copy.db"], "pg_dump" },
        { ["--db-provider", "postgres", "--db", "Hoast=127.0.0.1;Password=" + Password], "error: --db: not a PostgreSQL connection string" },
        { ["--db-provider", "postgres", "--db", "Database=kd;Password=" + Password], "error: --db: the PostgreSQL connection string names no Host" },
        { ["--db-provider", "postgres", "--db", string.Create(CultureInfo.InvariantCulture, $"Host=127.0.0.1;Port={FreePort.Tcp()};Database=kd;Username=kd;Password={Password}")], "error: --db: cannot use postgres 127.0.0.1:" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnUnusableChoiceStopsTheStartWithExit2AndNamesTheCauseWithoutThePassword(string[] args, string says)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, await PlatformCommandLine.RunAsync(["--urls", "http://127.0.0.1:0", .. args], output, errors));
        Assert.Contains(says, errors.ToString());
        Assert.DoesNotContain(Password, output.ToString() + errors.ToString());
        if (says.StartsWith("error: ", StringComparison.Ordinal))
        {
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void TheProviderIsReadFromTheCommandLine()
    {
        var options = new PlatformServerOptions();
        Assert.Null(PlatformCommandLine.Parse(["--db-provider", "postgres", "--db", "Host=db;Database=kd"], options, TextWriter.Null, TextWriter.Null, out _));
        Assert.Equal(DatabaseProvider.Postgres, options.DatabaseProvider);
        Assert.Equal("Host=db;Database=kd", options.DatabasePath);
        Assert.Equal(DatabaseProvider.Sqlite, new PlatformServerOptions().DatabaseProvider);
    }
}
