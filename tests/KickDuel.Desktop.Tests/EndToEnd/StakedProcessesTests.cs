/*
 * Plays a staked match with real processes: a platform server, a room server given its URL, and
 * two bot windows. The order of starts matters, since each step waits for a log line that shows
 * the one before it is ready, and the accounts must exist before the bots sign in. Play is
 * followed through the log lines of the windows and servers, while balances and match records are
 * asked of the platform through PlatformAccounts. The platform's database and the windows' folders
 * lie in one temporary folder, deleted at the end.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Game.Testing;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>
/// The whole system as separate processes: the platform server, the room server checking tokens with it,
/// and two bot windows that sign in, stake and play a match; the balances are read from the server afterwards.
/// </summary>
public sealed class StakedProcessesTests : IDisposable
{
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan MatchDeadline = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan SettleDeadline = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-staked-").FullName;

    /// <summary>
    /// xUnit calls this after the test method has returned, so its using locals, among them the
    /// processes that work in this folder, are disposed first.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Two_windows_stake_and_play_through_standalone_servers_and_the_pot_goes_to_the_winner()
    {
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        // One dictionary goes to both servers, so they start with the same secret, new for each
        // run.
        var withSecret = new Dictionary<string, string> { [RoomAuthSecret.Variable] = secret };
        var platformPort = FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        // Using locals are disposed in reverse order: the windows go first, then the room server,
        // and the platform they depend on goes last.
        using var platform = new ServerProcess("KickDuel.PlatformServer.dll", ["--urls", $"http://127.0.0.1:{platformPort}", "--db", Path.Combine(_folder, "platform.db")], withSecret);
        Assert.True(platform.WaitForLine("room token check on", StartDeadline), platform.Log);
        var baseUrl = $"http://127.0.0.1:{platformPort}/api/v1/";

        var roomPort = FreePort.Udp().ToString(CultureInfo.InvariantCulture);
        using var rooms = new ServerProcess("KickDuel.RoomServer.dll", ["--port", roomPort, "--http-port", "off", "--platform-url", baseUrl], withSecret);
        Assert.True(rooms.WaitForLine("login tokens: checked with", StartDeadline), rooms.Log);

        // The players' accounts, made the way the sign-up page would; the bots log in with them.
        using var accounts = new PlatformAccounts(baseUrl);
        // ToList makes the sign-ups run once, here. A lazy query would sign up new accounts each
        // time players is read.
        var players = new[] { ("ann", "11"), ("ben", "12") }.Select(p =>
        {
            var name = p.Item1 + "-" + Guid.NewGuid().ToString("N")[..8];
            var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
            return (Name: name, Password: password, Seed: p.Item2, Session: accounts.SignUp(name, password));
        }).ToList();
        // Read before a window starts, so no stake has been taken from these balances yet.
        var before = players.Select(p => accounts.Balance(p.Session)).ToList();

        var address = "127.0.0.1:" + roomPort;
        using var a = Window(players[0], address, baseUrl);
        // The second window starts only when the first is in a room, so it has one to join; two
        // bots starting together could each wait in a room of their own.
        Assert.True(a.WaitForLine("joined room", StartDeadline), "the first window made no room:\n" + Log(a));
        using var b = Window(players[1], address, baseUrl);

        // The wait also ends when a window exits, so a crash does not use up the four minutes. Its
        // return value is ignored because the next assert tells the two cases apart.
        SpinWait.SpinUntil(() => (ResultLine(a) is not null && ResultLine(b) is not null) || a.HasExited || b.HasExited, MatchDeadline);
        Assert.True(ResultLine(a) is not null && ResultLine(b) is not null, "no result on both windows:\n" + Log(a) + "\n---\n" + Log(b) + "\n---\n" + rooms.Log);

        // Both windows report; the match closes once their reports agree.
        PlatformAccounts.MatchRecord? match = null;
        // Each poll stores the record it read in match, so the failure message and the checks
        // below see the last one. An empty history gives null, which does not fit the pattern, and
        // the polling goes on.
        Assert.True(SpinWait.SpinUntil(() => (match = accounts.History(players[0].Session).FirstOrDefault()) is { Settled: true }, SettleDeadline),
            $"the match was not settled: {match}\n{Log(a)}\n---\n{Log(b)}\n---\n{platform.Log}");
        Assert.Equal(0, a.Close(StartDeadline));
        Assert.Equal(0, b.Close(StartDeadline));

        var after = players.Select(p => accounts.Balance(p.Session)).ToList();
        using var resultA = JsonDocument.Parse(ResultLine(a)!);
        var result = resultA.RootElement.GetProperty("result").GetString();
        var gain = after[0] - before[0];
        Assert.True(match!.Amount > 0, $"no stake was held: {match}");
        // With an Amount of 10, a win must leave the first account 10 up, a loss 10 down, and a
        // draw unchanged.
        Assert.Equal(result switch { "Win" => match.Amount, "Lose" => -match.Amount, _ => 0m }, gain);
        // The pot only moves between the two accounts: 1000 and 1000 may become 1010 and 990, but
        // the sum stays 2000.
        Assert.Equal(before.Sum(), after.Sum());
        // For a draw the record's Winner is the text "null", not a null reference.
        Assert.Equal(result switch { "Win" => players[0].Session.UserId, "Lose" => players[1].Session.UserId, _ => "null" }, match.Winner);
        Assert.Equal(match.Id, accounts.History(players[1].Session).FirstOrDefault()?.Id);

        // Each window came into the room on its own verified account.
        foreach (var p in players)
        {
            Assert.True(rooms.Has(p.Name + "_" + p.Session.UserId), rooms.Log);
        }

        // Each window's log file has its match in it, and neither account's password or token.
        foreach (var window in new[] { a, b })
        {
            var file = File.ReadAllText(Path.Combine(window.DataFolder, "logs", "kickduel.log"));
            Assert.Contains($"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}", file);
            // Both players' secrets are looked for in both files, so a window that logs the
            // other's is caught too.
            Assert.All(players, p => Assert.False(file.Contains(p.Password, StringComparison.Ordinal) || file.Contains(p.Session.Token, StringComparison.Ordinal), "a secret is in the log file"));
        }
    }

    /// <summary>
    /// Name and password go through the environment, and only the seed, addresses and size are
    /// arguments. Each player gets a folder of its own, so the two windows' log files stay apart.
    /// </summary>
    private PlaySession Window((string Name, string Password, string Seed, PlatformAccounts.Session Session) player, string roomServer, string platformUrl)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, player.Name)).FullName;
        var environment = new Dictionary<string, string>
        {
            [DesktopApp.BotUserVariable] = player.Name,
            [DesktopApp.BotPasswordVariable] = player.Password,
        };
        return new PlaySession(folder, environment, "--room-server", roomServer, "--platform-url", platformUrl, "--bot", player.Seed, "--size", "800x450");
    }

    private static string? ResultLine(PlaySession game)
    {
        var marker = $"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}";
        var line = game.Lines.FirstOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
        // Cuts off everything up to the end of the marker, which leaves the JSON alone. Without a
        // result line the value is null and the slice is skipped.
        return line?[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..];
    }

    private static string Log(PlaySession game) => string.Join('\n', game.Lines.TakeLast(60));
}
