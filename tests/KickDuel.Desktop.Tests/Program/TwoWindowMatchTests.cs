using System.Diagnostics;
using System.Globalization;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>
/// Two windows on one display play a whole match from the keyboard: the first starts the servers, the
/// second finds them; both sign up on the login screen (with the mouse, for the text fields); Play, Retry and Ready by Tab and Enter, the aim by number keys, the picks by
/// Space (which during a match presses only the action button, so it can be pressed at any time).
/// </summary>
[Collection(WindowsCollection.Name)]
public sealed class TwoWindowMatchTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(40);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-two-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Two_windows_play_a_match_to_its_result_from_the_keyboard()
    {
        Assert.True(Xdo.Installed, "xdotool is not installed (apt-get install xdotool)");
        var port = FreePort.Udp().ToString(CultureInfo.InvariantCulture);
        var platformPort = FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        using var a = Start("alice", port, platformPort);
        Assert.True(a.Game.WaitForLine("[BackgroundServers] the game servers answered", Deadline), a.Log);
        using var b = Start("bob", port, platformPort);
        Assert.True(b.Game.WaitForLine("[BackgroundServers] the ports are taken by servers this window cannot hold", Deadline), b.Log);
        // Both players sign up on the login screen: fields by click and typing, OK by click.
        var signUp = LoginLayout.Find(800, 450, Path.Combine(_folder, "layout"));
        foreach (var (w, name) in new[] { (a, "alice"), (b, "bob") })
        {
            Assert.True(w.Game.WaitForLine("[ScreenManager] screen WGPLogin", Deadline), w.Log);
            w.FindWindow();
            w.SignUp(signUp, name + "-" + Guid.NewGuid().ToString("N")[..6], "pw-" + Guid.NewGuid().ToString("N"));
            Assert.True(w.Game.WaitForLine("connected to the room service", Deadline), w.Log);
        }

        // A finds no room and opens its own; B's Play joins it.
        // A first match shows the rules card first; Esc closes it and the search goes on.
        a.Press("PlayButton");
        Assert.True(a.Game.WaitForLine("[PopupRules] Show animation", Deadline), a.Log);
        a.Key("Escape");
        Assert.True(a.Game.WaitForLine("[PopupNotFoundOpponent] Show animation", Deadline), a.Log);
        a.Press("NotFoundRetry");
        Assert.True(a.Game.WaitForLine("joined room", Deadline), a.Log);
        b.Press("PlayButton");
        Assert.True(b.Game.WaitForLine("[PopupRules] Show animation", Deadline), b.Log);
        b.Key("Escape");
        foreach (var w in new[] { a, b })
        {
            Assert.True(w.Game.WaitForLine("[PopupReady] Show animation", Deadline), w.Log);
            w.Press("ReadyButton");
        }

        // Aim and shoot in every round. A kicks first: its 1 is the left spot (0), B's 3 the right one
        // as the keeper sees it, which is the same spot: a save.
        var watch = Stopwatch.StartNew();
        while (!(a.Has("[PopupResult] Show animation") && b.Has("[PopupResult] Show animation")) && watch.Elapsed < TimeSpan.FromMinutes(4))
        {
            a.Key("1");
            b.Key("3");
            a.Key("space");
            b.Key("space");
        }

        Assert.True(a.Has("[PopupResult] Show animation") && b.Has("[PopupResult] Show animation"), a.Log + "\n---\n" + b.Log);
        Assert.Contains(a.Game.Lines, l => l.Contains("SendKickPos 0", StringComparison.Ordinal));
        Assert.Contains(b.Game.Lines, l => l.Contains("SendGoalPos 0", StringComparison.Ordinal));
        Assert.True(a.Has("[KeyboardPlay] press ActionButton") && b.Has("[KeyboardPlay] press ActionButton"), a.Log);
        Assert.Equal(a.Winner, b.Winner);
        Assert.Equal(0, b.Game.Close(Deadline));
        Assert.Equal(0, a.Game.Close(Deadline));
    }

    private Window Start(string player, string port, string platformPort)
    {
        var config = Path.Combine(_folder, player);
        Directory.CreateDirectory(config);
        return new Window(new PlaySession(config, new Dictionary<string, string>(), "--size", "800x450", "--room-port", port, "--platform-port", platformPort));
    }

    private sealed class Window(PlaySession game) : IDisposable
    {
        private const string WinnerMarker = "[PopupResult] Winner is ";

        private string _id = string.Empty;

        public PlaySession Game { get; } = game;

        public string Log => string.Join('\n', Game.Lines);

        // From the marker on: the time in front of it differs between the windows.
        public string? Winner => Game.Lines.LastOrDefault(l => l.Contains(WinnerMarker, StringComparison.Ordinal)) is { } line ? line[line.IndexOf(WinnerMarker, StringComparison.Ordinal)..] : null;

        public bool Has(string part) => Game.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

        public void FindWindow()
        {
            var pid = Game.ProcessId.ToString(CultureInfo.InvariantCulture);
            Assert.True(SpinWait.SpinUntil(() => (_id = Xdo.Run("search", "--all", "--pid", pid, "--name", "^KickDuel$").Split('\n')[0]).Length > 0, Deadline), Log);
        }

        /// <summary>Opens the sign-up card, fills it in and presses OK, each step repeated until its effect shows.</summary>
        public void SignUp(LoginLayout.SignUp at, string name, string password)
        {
            Assert.True(ClickUntil(at.Open, "[WGPLoginPanel] Show animation"), $"the sign-up card did not open:\n{Log}");
            foreach (var (field, text) in new[] { (at.UserName, name), (at.Password, password), (at.Confirm, password) })
            {
                Click(field);
                Xdo.Run("type", "--window", _id, text);
            }

            Assert.True(ClickUntil(at.Ok, "[ScreenManager] screen IngameScene"), $"the sign-up did not reach the match screen:\n{Log}");
        }

        /// <summary>A key held across frames, so a long frame cannot swallow it.</summary>
        public void Key(string key)
        {
            Xdo.Run("windowfocus", "--sync", _id);
            Xdo.Run("keydown", key, "sleep", "0.15", "keyup", key);
        }

        /// <summary>Tab until the button has the focus (Tab never presses), then Enter until its press shows.</summary>
        public void Press(string button)
        {
            for (var i = 0; i < 12 && LastFocus() != button; i++)
            {
                var before = Count("[ButtonFocus] focus ");
                Key("Tab");
                SpinWait.SpinUntil(() => Count("[ButtonFocus] focus ") > before, TimeSpan.FromSeconds(2));
            }

            Assert.True(LastFocus() == button, $"no focus on {button}:\n{Log}");
            var pressed = Count("[KeyboardPlay] press " + button);
            for (var i = 0; i < 4 && Count("[KeyboardPlay] press " + button) == pressed; i++)
            {
                Key("Return");
                SpinWait.SpinUntil(() => Count("[KeyboardPlay] press " + button) > pressed, TimeSpan.FromSeconds(3));
            }

            Assert.True(Count("[KeyboardPlay] press " + button) > pressed, $"{button} was not pressed:\n{Log}");
        }

        public void Dispose() => Game.Dispose();

        private bool ClickUntil(System.Numerics.Vector2 at, string line)
        {
            var before = Count(line);
            for (var attempt = 0; attempt < 5; attempt++)
            {
                Click(at);
                if (SpinWait.SpinUntil(() => Count(line) > before, TimeSpan.FromSeconds(3)))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>A press held across a few frames, at a point of the window.</summary>
        private void Click(System.Numerics.Vector2 at)
        {
            // Both windows open at the screen's centre: the pointer reaches only the one on top.
            Xdo.Run("windowraise", _id);
            Xdo.Run("windowfocus", "--sync", _id);
            Xdo.Run("mousemove", "--window", _id, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        }

        private string? LastFocus() =>
            Game.Lines.LastOrDefault(l => l.Contains("[ButtonFocus] focus ", StringComparison.Ordinal))?.Split("[ButtonFocus] focus ")[1];

        private int Count(string part) => Game.Lines.Count(l => l.Contains(part, StringComparison.Ordinal));
    }
}
