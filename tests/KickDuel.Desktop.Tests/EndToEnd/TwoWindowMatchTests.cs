using System.Globalization;
using System.Text.Json;
using KickDuel.Desktop.Tests.Backend;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Game.Art;
using KickDuel.Game.Testing;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>Two game windows under the test display play a whole match through a room server, each played by its bot.</summary>
public sealed class TwoWindowMatchTests : IDisposable
{
    // A match takes one to two minutes of real time.
    private static readonly TimeSpan MatchDeadline = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan CloseDeadline = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-e2e-").FullName;
    private readonly string _secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
    private string _platformPort = string.Empty;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Two_bot_windows_play_a_match_to_the_result_popup_and_agree_and_a_mid_shot_picture_shows_goal_figures_and_ball()
    {
        // A room server with the platform link, as standalone ones run: the platform stakes only the pairs it seats.
        _platformPort = FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        using var verifier = new PlatformAuthVerifier(new Uri($"http://127.0.0.1:{_platformPort}/api/v1/"), _secret);
        using var server = new RoomServerHost(new RoomServerOptions
        {
            BindAddress = "127.0.0.1",
            Core = new KickDuel.Net.Rooms.RoomCoreOptions { Verifier = verifier, PairingSecret = _secret },
        });
        var address = "127.0.0.1:" + server.Start(0).ToString(CultureInfo.InvariantCulture);
        var shot = Path.Combine(_folder, "shot.png");
        using var a = Window("a", "--room-server", address, "--bot", "11", "--shot-screenshot", shot);

        // As in the two-device harness, the second player presses Play once the first waits in its room;
        // two bots that both found no room would each wait 10-20 s in their own before one searches again.
        Assert.True(a.WaitForLine("joined room", StartDeadline), "the first window made no room:\n" + Log(a));
        using var b = Window("b", "--room-server", address, "--bot", "12");

        SpinWait.SpinUntil(() => (ResultLine(a) is not null && ResultLine(b) is not null) || a.HasExited || b.HasExited, MatchDeadline);
        Assert.True(ResultLine(a) is not null && ResultLine(b) is not null, "no result on both windows:\n" + Log(a) + "\n---\n" + Log(b));
        Assert.Equal(0, a.Close(CloseDeadline));
        Assert.Equal(0, b.Close(CloseDeadline));

        using var resultA = JsonDocument.Parse(ResultLine(a)!);
        using var resultB = JsonDocument.Parse(ResultLine(b)!);
        var ra = resultA.RootElement;
        var rb = resultB.RootElement;
        Assert.Equal(ra.GetProperty("rounds").GetRawText(), rb.GetProperty("rounds").GetRawText());
        var rounds = ra.GetProperty("roundsPlayed").GetInt32();
        Assert.InRange(rounds, 4, 7);
        Assert.Equal(rounds, ra.GetProperty("rounds").GetArrayLength());
        Assert.Equal(ra.GetProperty("playerRoundWins").GetInt32(), rb.GetProperty("opponentRoundWins").GetInt32());
        Assert.Equal(ra.GetProperty("opponentRoundWins").GetInt32(), rb.GetProperty("playerRoundWins").GetInt32());
        Assert.NotEqual(ra.GetProperty("master").GetBoolean(), rb.GetProperty("master").GetBoolean());
        var results = (ra.GetProperty("result").GetString(), rb.GetProperty("result").GetString());
        Assert.Contains(results, new (string?, string?)[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });
        Assert.Equal(rb.GetProperty("player").GetString(), ra.GetProperty("opponent").GetString());

        Assert.Contains(a.Lines, l => l.Contains("[DesktopApp] shot screenshot saved", StringComparison.Ordinal));
        // The room draws the first kicker: A's first shot is seen from behind the kicker when A kicked it.
        var aKickedFirst = ra.GetProperty("rounds")[0].GetProperty("masterKicked").GetBoolean() == ra.GetProperty("master").GetBoolean();
        AssertShowsAShot(shot, kickView: aKickedFirst);
    }

    [DisplayFact]
    public void Two_bot_windows_that_both_press_Rematch_play_a_second_match_in_the_same_room()
    {
        // Paired rooms are refereed, as a standalone server with a platform link runs them: each match gets its own ticket.
        _platformPort = FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        var platform = new Uri($"http://127.0.0.1:{_platformPort}/api/v1/");
        using var verifier = new PlatformAuthVerifier(platform, _secret);
        using var sink = new PlatformRefereeSink(platform, _secret);
        using var server = new RoomServerHost(new RoomServerOptions
        {
            BindAddress = "127.0.0.1",
            Core = new KickDuel.Net.Rooms.RoomCoreOptions { Verifier = verifier, PairingSecret = _secret, ResultSink = sink, Referees = KickDuel.Net.Referees.GameReferees.All() },
        });
        var address = "127.0.0.1:" + server.Start(0).ToString(CultureInfo.InvariantCulture);
        using var a = Window("a", "--room-server", address, "--bot", "21", "--rematch");
        Assert.True(a.WaitForLine("joined room", StartDeadline), "the first window made no room:\n" + Log(a));
        using var b = Window("b", "--room-server", address, "--bot", "22", "--rematch");

        SpinWait.SpinUntil(() => (ResultLines(a).Count == 2 && ResultLines(b).Count == 2) || a.HasExited || b.HasExited, 2 * MatchDeadline);
        Assert.True(ResultLines(a).Count == 2 && ResultLines(b).Count == 2, "no second result on both windows:\n" + Log(a) + "\n---\n" + Log(b));
        Assert.Equal(0, a.Close(CloseDeadline));
        Assert.Equal(0, b.Close(CloseDeadline));

        using var second = JsonDocument.Parse(ResultLines(a)[1]);
        using var secondB = JsonDocument.Parse(ResultLines(b)[1]);
        var (ra, rb) = (second.RootElement, secondB.RootElement);
        Assert.Equal((2, 2), (ra.GetProperty("match").GetInt32(), rb.GetProperty("match").GetInt32()));
        Assert.Equal(ra.GetProperty("rounds").GetRawText(), rb.GetProperty("rounds").GetRawText());
        Assert.Contains((ra.GetProperty("result").GetString(), rb.GetProperty("result").GetString()), new (string?, string?)[] { ("Win", "Lose"), ("Lose", "Win"), ("Draw", "Draw") });

        // The same room: each window joined one room only.
        Assert.Single(a.Lines, l => l.Contains("joined room", StringComparison.Ordinal));
        Assert.Single(b.Lines, l => l.Contains("joined room", StringComparison.Ordinal));
    }

    private static void AssertShowsAShot(string path, bool kickView)
    {
        using var image = new Screenshot(path);
        Assert.True(image.DistinctColours() > 200, $"{path} looks blank: {image.DistinctColours()} colours");
        var picture = new ShotPicture(image);
        var goal = picture.Goal();
        Assert.True(goal is not null, $"{path}: no two white goal posts");
        var (left, right, top, bottom) = goal.Value;

        // Kick view: the red keeper stands in the goal, the own blue kicker below the goal line. Keeper
        // view: the own blue keeper fills the lower half, the red kicker is small and far, in the middle.
        var (w, h) = (image.Width, image.Height);
        var figure = w * h / 2000;
        var red = kickView ? picture.Count(PenaltyPalette.OPPONENT, left, top, right, bottom) : picture.Count(PenaltyPalette.OPPONENT, w / 3, h / 6, 2 * w / 3, h / 2);
        var blue = kickView ? picture.Count(PenaltyPalette.YOU, 0, bottom, w, h) : picture.Count(PenaltyPalette.YOU, 0, h / 2, w, h);
        Assert.True(red >= figure / 2, $"{path}: {red} red pixels of the opponent's figure, want {figure / 2} (kick view: {kickView})");
        Assert.True(blue >= figure, $"{path}: {blue} blue pixels of the own figure, want {figure} (kick view: {kickView})");
        Assert.True(picture.Ball(goal.Value) is not null, $"{path}: no white ball");
    }

    private PlaySession Window(string name, params string[] args)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;
        // The first window starts the platform server, the second signs in with it.
        return new PlaySession(folder, new Dictionary<string, string> { ["KICKDUEL_ROOM_AUTH_SECRET"] = _secret }, [.. args, "--platform-port", _platformPort, "--size", "800x450"]);
    }

    /// <summary>The JSON the bot logged at the result popup, or null before it.</summary>
    private static string? ResultLine(PlaySession game) => ResultLines(game) is [var first, ..] ? first : null;

    /// <summary>The JSON of every result the bot logged, one per match.</summary>
    private static List<string> ResultLines(PlaySession game)
    {
        var marker = $"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}";
        return [.. game.Lines.Where(l => l.Contains(marker, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..])];
    }

    private static string Log(PlaySession game) => string.Join('\n', game.Lines.TakeLast(60));
}
