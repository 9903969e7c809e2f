/*
 * Checks that the background servers outlive the window that started them and still pay the player
 * who stays. A short server run first creates the accounts and must be gone before window a
 * starts, so that a starts the servers itself and b finds them running. The shared dictionary ties
 * these processes together with one data folder and one pair of ports. Window a closes after two
 * picks on each side, then b is followed through its result, the settlement, the balances and its
 * own wallet line. The servers are stopped by the test at the end.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Desktop.Tests.Servers;
using KickDuel.Game.Testing;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>
/// Two bot windows of one user stake a match through the background servers the first one started; that
/// window closes mid-match, and the other plays on to its result and is paid through the same servers.
/// </summary>
public sealed class StarterLeavesMidMatchTests : IDisposable
{
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan MatchDeadline = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan SettleDeadline = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-leave-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_window_that_started_the_servers_closes_mid_match_and_the_other_wins_by_its_departure_and_is_paid()
    {
        var shared = BackgroundServersTests.Shared(_folder);
        var data = Path.Combine(shared["XDG_DATA_HOME"], "kickduel");
        var baseUrl = WindowPlatformServer.LoopbackUrl(int.Parse(shared["KICKDUEL_PLATFORM_PORT"], CultureInfo.InvariantCulture));

        // The players' accounts, made on the platform database of these windows before either starts.
        var players = new[] { "ann", "ben" }.Select(n => (Name: n + "-" + Guid.NewGuid().ToString("N")[..8], Password: Convert.ToHexString(RandomNumberGenerator.GetBytes(12)))).ToList();
        List<PlatformAccounts.Session> sessions;
        // The setup run takes the same two ports as the windows, so baseUrl reaches this server
        // now and the windows' server later.
        using (var setup = new ServerProcessRun(_folder, "--servers-idle", "60", "--room-port=" + shared["KICKDUEL_ROOM_PORT"], "--platform-port=" + shared["KICKDUEL_PLATFORM_PORT"]))
        {
            using var hold = setup.Hold(StartDeadline);
            Assert.True(hold is not null, setup.Log);
            using var accounts = new PlatformAccounts(baseUrl);
            // The collection expression runs the sign-ups at once, while the setup's server is up.
            // A lazy query would call it after this block had ended.
            sessions = [.. players.Select(p => accounts.SignUp(p.Name, p.Password))];
        }

        // If the old server still ran, window a would find it and not start its own, and the wait
        // for the "started" line below would fail.
        Assert.True(SpinWait.SpinUntil(() => !BackgroundServerProcess.Serving(data), StartDeadline), "the setup's server did not stop");
        using var a = Window("a", shared, players[0], "11");
        Assert.True(a.WaitForLine("[BackgroundServers] started the game servers' process", StartDeadline), Log(a));
        Assert.True(a.WaitForLine("joined room", StartDeadline), "the first window made no room:\n" + Log(a));
        using var b = Window("b", shared, players[1], "12");
        // This line differs from the one awaited from window a: it shows that b joined running
        // servers and did not start a second set.
        Assert.True(b.WaitForLine("[BackgroundServers] the game servers run already", StartDeadline), Log(b));

        // Mid-match: both have played a pick of the second round.
        Assert.True(SpinWait.SpinUntil(() => Picks(a) >= 2 && Picks(b) >= 2 || a.HasExited || b.HasExited, MatchDeadline), "the match did not reach its second round:\n" + Log(a) + "\n---\n" + Log(b));
        // The match must still be open when a leaves; otherwise b's win could come from ordinary
        // play and not from the departure.
        Assert.Null(ResultLine(b));
        // Looked up before a closes, so the later HasExited checks follow this very process and
        // not one started after it.
        using var server = BackgroundServerProcess.Find(data);
        Assert.True(server is not null, "no background server process");
        Assert.Equal(0, a.Close(StartDeadline));
        Assert.False(server.HasExited, "the servers stopped with the window that started them");

        Assert.True(SpinWait.SpinUntil(() => ResultLine(b) is not null || b.HasExited, MatchDeadline), "no result on the window that stayed:\n" + Log(b));
        using var result = JsonDocument.Parse(ResultLine(b)!);
        Assert.Equal("Win", result.RootElement.GetProperty("result").GetString());
        // How far play gets while a is closing varies, so the count is checked against a range,
        // inclusive at both ends, and not one number.
        Assert.InRange(result.RootElement.GetProperty("roundsPlayed").GetInt32(), 1, 6);

        using var platform = new PlatformAccounts(baseUrl);
        PlatformAccounts.MatchRecord? match = null;
        // The sessions were made at sign-up on the setup's server and are used here with the later
        // one, so the accounts have to survive the change of process.
        Assert.True(SpinWait.SpinUntil(() => (match = platform.History(sessions[1]).FirstOrDefault()) is { Settled: true }, SettleDeadline), $"the match was not settled: {match}\n{Log(b)}");
        Assert.Equal(sessions[1].UserId, match!.Winner);
        Assert.True(match.Amount > 0, $"no stake was held: {match}");
        // With an Amount of 10 the accounts must read 1010 for the window that stayed and 990 for
        // the one that left.
        Assert.Equal(PlatformStart + match.Amount, platform.Balance(sessions[1]));
        Assert.Equal(PlatformStart - match.Amount, platform.Balance(sessions[0]));

        // The window shows it: its wallet reads the new balance.
        var shown = (PlatformStart + match.Amount).ToString(CultureInfo.InvariantCulture);
        // The text comes from b's own log, so b has to stay open until the line appears, and is
        // closed only after that.
        Assert.True(SpinWait.SpinUntil(() => b.Lines.Any(l => l.Contains("[WGPOrvoWalletUser] deposit: " + shown, StringComparison.Ordinal)), SettleDeadline), "the window never showed the pot:\n" + Log(b));
        Assert.False(server.HasExited);
        Assert.Equal(0, b.Close(StartDeadline));

        BackgroundServerProcess.Stop(data);
        // HasExited is read straight away, so this relies on Stop returning only once the process
        // has ended. The folder can then be deleted without a server working in it.
        Assert.True(server.HasExited);
    }

    /// <summary>The balance a new account starts with.</summary>
    private const decimal PlatformStart = 1000;

    private PlaySession Window(string name, Dictionary<string, string> shared, (string Name, string Password) player, string seed)
    {
        var config = Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;
        // A copy of shared, so one player's name and password do not end up in the other window's
        // environment. The ports come in with it, which is why none are passed as arguments.
        var environment = new Dictionary<string, string>(shared)
        {
            [DesktopApp.BotUserVariable] = player.Name,
            [DesktopApp.BotPasswordVariable] = player.Password,
        };
        return new PlaySession(config, environment, "--bot", seed, "--size", "800x450");
    }

    /// <summary>
    /// Both kinds of pick count together: one SendKickPos line and one SendGoalPos line make two,
    /// which the test takes as the second round.
    /// </summary>
    private static int Picks(PlaySession game) =>
        game.Lines.Count(l => l.Contains("SendKickPos ", StringComparison.Ordinal) || l.Contains("SendGoalPos ", StringComparison.Ordinal));

    /// <summary>
    /// Null means that no result is logged yet. The test uses it both ways: to wait for b's result,
    /// and to prove that the match is still on when a leaves.
    /// </summary>
    private static string? ResultLine(PlaySession game)
    {
        var marker = $"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}";
        var line = game.Lines.FirstOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
        return line?[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..];
    }

    private static string Log(PlaySession game) => string.Join('\n', game.Lines.TakeLast(60));
}
