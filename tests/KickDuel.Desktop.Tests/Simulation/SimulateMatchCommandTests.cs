/*
 * Checks the `--simulate-match` command at two levels. The program tests run it through
 * `ProgramRun.Start` in a throwaway folder, require exit code 0 and parse standard output as one
 * JSON object per device. They mostly compare the devices' lines with each other instead of
 * pinning exact scores. The table-driven tests skip the program and pass hand-built
 * `DeviceOutcome` values to `StakedSimulation.SettlementProblem` and
 * `SimulateMatchCommand.Report`, so they can set up disagreements and wrong balances directly.
 */
using System.Text.Json;
using KickDuel.Desktop.Simulation;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;

namespace KickDuel.Desktop.Tests.Simulation;

public sealed class SimulateMatchCommandTests : IDisposable
{
    /// <summary>
    /// The last record ends in 2 and 0, the same round wins the tests below give device A. Change
    /// both together, or the sample match contradicts itself.
    /// </summary>
    private static readonly RoundRecord[] FourRounds =
    [
        new(0, true, 1, 0), new(1, false, 1, 0), new(2, true, 2, 0), new(3, false, 2, 0),
    ];

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so program runs never share a
    /// folder, not even the two cases of one theory.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-simulate-").FullName;

    /// <summary>
    /// Runs after each case, passed or failed. The delete must be recursive because
    /// `Directory.Delete` otherwise throws on a folder that still holds files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_program_plays_a_seeded_match_and_both_devices_report_the_same_one()
    {
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "--simulate-match", "--seed", "11");

        // The program's error text is the assertion message, so a failed run shows its own
        // explanation instead of a bare exit code.
        Assert.True(code == 0, error);
        // Trimming drops the carriage return of a Windows line end, and removing empty entries
        // drops the piece after the last newline, so the count below is the number of reports.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        using var a = JsonDocument.Parse(lines[0]);
        using var b = JsonDocument.Parse(lines[1]);
        // These elements read from the documents above, which must stay undisposed until the last
        // assertion; `using var` holds them to the end of the method.
        var (ra, rb) = (a.RootElement, b.RootElement);
        Assert.Equal(11, ra.GetProperty("seed").GetInt32());
        // A range, not a number: the test does not depend on how long the match of seed 11 happens
        // to be.
        Assert.InRange(ra.GetProperty("roundsPlayed").GetInt32(), 4, 7);
        Assert.Equal(ra.GetProperty("roundsPlayed").GetInt32(), rb.GetProperty("roundsPlayed").GetInt32());
        // Wins are told from each device's own side, so A's wins have to equal B's opponent wins.
        // The rounds are not mirrored: both devices must write them from one shared point of view.
        Assert.Equal(ra.GetProperty("playerRoundWins").GetInt32(), rb.GetProperty("opponentRoundWins").GetInt32());
        // Raw text is compared character by character, so field order and number format have to
        // match as well as the values.
        Assert.Equal(ra.GetProperty("rounds").GetRawText(), rb.GetProperty("rounds").GetRawText());
        Assert.Contains(ra.GetProperty("result").GetString(), new[] { "Win", "Lose", "Draw" });
        Assert.True(ra.GetProperty("wallMs").GetDouble() > 0);

        // Staked: the pot goes to the winner, a draw gives both stakes back.
        var gainA = ra.GetProperty("balanceAfter").GetDecimal() - ra.GetProperty("balanceBefore").GetDecimal();
        var gainB = rb.GetProperty("balanceAfter").GetDecimal() - rb.GetProperty("balanceBefore").GetDecimal();
        Assert.Equal(0, gainA + gainB);
        // The result is A's own, so a win needs a positive gain, a loss a negative one and a draw
        // exactly zero. Only the direction is checked here; the size of the stake is pinned in the
        // referee test.
        Assert.Equal(ra.GetProperty("result").GetString() switch { "Win" => 1, "Lose" => -1, _ => 0 }, Math.Sign(gainA));
    }

    [Fact]
    public void Six_players_pressing_Play_together_meet_in_three_staked_matches_and_each_line_names_its_opponent()
    {
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "--simulate-match", "--players", "6", "--seed", "3");

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Lines come in device order whoever met whom, so the pairing has to be read from the
        // `opponent` field.
        Assert.Equal(["A", "B", "C", "D", "E", "F"], lines.Select(l => l.GetProperty("device").GetString()));
        // `ToDictionary` throws on a duplicate key, so this also requires six different player
        // names.
        var byPlayer = lines.ToDictionary(l => l.GetProperty("player").GetString()!);
        foreach (var line in lines)
        {
            // An opponent who is not among the reported players makes this lookup throw, which
            // fails the test.
            var other = byPlayer[line.GetProperty("opponent").GetString()!];
            Assert.Equal(line.GetProperty("player").GetString(), other.GetProperty("opponent").GetString());
            Assert.Equal(line.GetProperty("rounds").GetRawText(), other.GetProperty("rounds").GetRawText());
            // Both gains are added up in one expression: what one player wins the other must lose.
            // Each pair is visited twice, once from either side.
            Assert.Equal(0, line.GetProperty("balanceAfter").GetDecimal() - line.GetProperty("balanceBefore").GetDecimal()
                + other.GetProperty("balanceAfter").GetDecimal() - other.GetProperty("balanceBefore").GetDecimal());
            Assert.True(line.GetProperty("agree").GetBoolean() && line.GetProperty("refereed").GetBoolean());
        }
    }

    [Fact]
    public void A_friend_joins_by_the_code_and_the_third_device_is_reported_waiting_alone()
    {
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "--simulate-match", "--friend", "--seed", "8");

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, lines.Count);
        // Only the first two devices meet: A's line names bob and B's line names alice.
        Assert.Equal(("bob", "alice"), (lines[0].GetProperty("opponent").GetString(), lines[1].GetProperty("opponent").GetString()));
        Assert.True(lines[0].GetProperty("agree").GetBoolean());
        // The run still exits with code 0, so a third device left without an opponent is an
        // expected outcome and not a failure.
        Assert.Equal(("C", true), (lines[2].GetProperty("device").GetString(), lines[2].GetProperty("waitingAlone").GetBoolean()));
    }

    /// <summary>
    /// Both cases expect the same payment, so with `--misreport` the devices' own claims must make
    /// no difference to who gets the pot.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_room_referees_the_staked_match_so_two_self_declared_winners_still_pay_the_real_one(bool misreport)
    {
        // Seed 1 is decisive: a draw would move nothing either way and could not show who settled.
        string[] args = misreport ? ["--simulate-match", "--misreport", "--seed", "1"] : ["--simulate-match", "--seed", "1"];
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, args);

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var a = JsonDocument.Parse(lines[0]);
        using var b = JsonDocument.Parse(lines[1]);
        var (ra, rb) = (a.RootElement, b.RootElement);
        Assert.True(ra.GetProperty("refereed").GetBoolean());
        Assert.True(rb.GetProperty("refereed").GetBoolean());
        var result = ra.GetProperty("result").GetString();
        // Guards the choice of seed: if a change to the simulation makes this match a draw, the
        // test stops here and needs another decisive seed.
        Assert.NotEqual("Draw", result);
        var gainA = ra.GetProperty("balanceAfter").GetDecimal() - ra.GetProperty("balanceBefore").GetDecimal();
        var gainB = rb.GetProperty("balanceAfter").GetDecimal() - rb.GetProperty("balanceBefore").GetDecimal();
        // Each side stakes 100, so the winner ends 100 up and the loser 100 down. Comparing the
        // pair at once also rules out a payment to the wrong side.
        Assert.Equal(result == "Win" ? (100m, -100m) : (-100m, 100m), (gainA, gainB));
    }

    [Fact]
    public void Registrations_and_reports_lost_at_random_still_settle_the_stake_as_the_result_says()
    {
        // Fault seed 1 loses one of the flow's requests on each device (the run prints how many).
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "--simulate-match", "--seed", "5", "--platform-faults", "1");

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var a = JsonDocument.Parse(lines[0]);
        using var b = JsonDocument.Parse(lines[1]);
        var (ra, rb) = (a.RootElement, b.RootElement);
        // Without this check the test could pass on a run in which nothing was lost. Only A's
        // count is looked at.
        Assert.True(ra.GetProperty("droppedRequests").GetInt32() > 0, "requests were lost");
        var gainA = ra.GetProperty("balanceAfter").GetDecimal() - ra.GetProperty("balanceBefore").GetDecimal();
        var gainB = rb.GetProperty("balanceAfter").GetDecimal() - rb.GetProperty("balanceBefore").GetDecimal();
        Assert.Equal(0, gainA + gainB);
        Assert.Equal(ra.GetProperty("result").GetString() switch { "Win" => 1, "Lose" => -1, _ => 0 }, Math.Sign(gainA));
    }

    [Fact]
    public void The_sumo_mode_plays_a_seeded_staked_duel_that_the_room_referees_to_its_result_on_both_devices()
    {
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "--simulate-match", "--mode", "sumo", "--seed", "5");

        Assert.True(code == 0, error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        using var a = JsonDocument.Parse(lines[0]);
        using var b = JsonDocument.Parse(lines[1]);
        var (ra, rb) = (a.RootElement, b.RootElement);
        // Sumo matches are shorter than the 4 to 7 rounds accepted for the default mode, hence a
        // range of their own.
        Assert.InRange(ra.GetProperty("roundsPlayed").GetInt32(), 2, 3);
        Assert.Equal(ra.GetProperty("rounds").GetRawText(), rb.GetProperty("rounds").GetRawText());
        Assert.Equal(ra.GetProperty("playerRoundWins").GetInt32(), rb.GetProperty("opponentRoundWins").GetInt32());
        Assert.True(ra.GetProperty("agree").GetBoolean());

        // Staked and refereed like the penalty match: seed 5 is decisive, and the pot follows the referee's result.
        Assert.True(ra.GetProperty("refereed").GetBoolean());
        var result = ra.GetProperty("result").GetString();
        Assert.NotEqual("Draw", result);
        var gainA = ra.GetProperty("balanceAfter").GetDecimal() - ra.GetProperty("balanceBefore").GetDecimal();
        var gainB = rb.GetProperty("balanceAfter").GetDecimal() - rb.GetProperty("balanceBefore").GetDecimal();
        Assert.Equal(result == "Win" ? (100m, -100m) : (-100m, 100m), (gainA, gainB));
    }

    /// <summary>
    /// Columns are A's result, A's and B's balance afterwards, and a part of the expected problem
    /// text, or null for a correct settlement. Both start from 1000, so 1010 and 990 mean 10 tokens
    /// moved. In the last row alice won and did gain 10, but the total went from 2000 to 2010, so
    /// only a check of the sum can catch it.
    /// </summary>
    public static TheoryData<MatchResult, decimal, decimal, string?> Settlements => new()
    {
        { MatchResult.Win, 1010, 990, null },
        { MatchResult.Lose, 990, 1010, null },
        { MatchResult.Draw, 1000, 1000, null },
        { MatchResult.Win, 1000, 1000, "alice won but gained 0" },
        { MatchResult.Lose, 1010, 990, "bob won but gained -10" },
        { MatchResult.Draw, 1010, 990, "a draw moved 10 tokens" },
        { MatchResult.Win, 1010, 1000, "tokens appeared or vanished" },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void A_staked_run_fails_unless_the_balances_follow_the_result(MatchResult resultA, decimal afterA, decimal afterB, string? problem)
    {
        // B's result mirrors A's, so the devices agree on the match and the balances alone can
        // make the run fail.
        var opposite = resultA switch { MatchResult.Win => MatchResult.Lose, MatchResult.Lose => MatchResult.Win, _ => MatchResult.Draw };
        var a = Outcome("A", FourRounds, 2, 0, resultA) with { BalanceBefore = 1000, BalanceAfter = afterA };
        var b = Outcome("B", FourRounds, 0, 2, opposite) with { BalanceBefore = 1000, BalanceAfter = afterB };

        var found = StakedSimulation.SettlementProblem(a, b);

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }

        var error = new StringWriter();
        // The same pair goes through `Report`, which must turn a settlement problem into a failing
        // exit code even though the match itself is agreed.
        Assert.Equal(problem is null ? ExitCodes.Ok : ExitCodes.Failure, SimulateMatchCommand.Report(5, a, b, 1, new StringWriter(), error));
    }

    /// <summary>
    /// Each row is B's view of a match that A reports as won 2 to 0 in four rounds: the matching
    /// loss, a second claimed win, a missing last round, and no result. No row sets balances, and
    /// the first must still exit with `Ok`.
    /// </summary>
    public static TheoryData<DeviceOutcome, int> Outcomes => new()
    {
        { Outcome("B", FourRounds, 0, 2, MatchResult.Lose), ExitCodes.Ok },
        { Outcome("B", FourRounds, 0, 2, MatchResult.Win), ExitCodes.Failure },
        { Outcome("B", FourRounds[..3], 0, 2, MatchResult.Lose), ExitCodes.Failure },
        { Outcome("B", FourRounds, 0, 2, null), ExitCodes.Failure },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Exits_non_zero_unless_both_devices_saw_the_same_match(DeviceOutcome b, int expected)
    {
        var a = Outcome("A", FourRounds, 2, 0, MatchResult.Win);
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(expected, SimulateMatchCommand.Report(5, a, b, 12.5, output, error));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Both lines are printed even when the devices disagree, and `agree` has to carry the same
        // verdict on each.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Equal(expected == ExitCodes.Ok, JsonDocument.Parse(l).RootElement.GetProperty("agree").GetBoolean()));
        Assert.Equal(expected != ExitCodes.Ok, error.ToString().Contains("disagree", StringComparison.Ordinal));
    }

    /// <summary>
    /// Device A is alice and any other device is bob, the names the expected texts in `Settlements`
    /// rely on. Balances are not set here; staked cases add them using `with`.
    /// </summary>
    private static DeviceOutcome Outcome(string device, RoundRecord[] rounds, int wins, int opponentWins, MatchResult? result) =>
        new(device, device == "A" ? "alice" : "bob", device == "A" ? "bob" : "alice", rounds, wins, opponentWins, result);
}
