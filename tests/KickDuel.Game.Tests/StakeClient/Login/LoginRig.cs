/*
 * Gives the login tests a whole device without a window, and the means to act on it like a player.
 * The constructor installs the game, swaps in the fake server and a recording browser, runs the
 * test's own preparation and loads the screen. After that a test alternates between input or Fill
 * and Frames, because the game reacts only when frames run. Widgets are looked up by name through
 * Host.Run, and disposing the rig ends its HTTP service and removes its folder.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Login;

/// <summary>One headless device on a chosen screen, its requests going to a <see cref="FakePlatform"/> and its browser recorded.</summary>
internal sealed class LoginRig : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _opened = [];

    /// <param name="platformUrl">A real game server to talk to instead of the fake one.</param>
    public LoginRig(Action? before = null, string screen = GameScreens.WGPLogin, string? platformUrl = null)
    {
        Host = new HeadlessHost("login", folder: _folder.Path);
        GameBoot.Install(Host.Device, new GameBootOptions { Sounds = false, PlatformUrl = platformUrl });
        Host.Run(() =>
        {
            if (platformUrl is null)
            {
                // This has to happen before the preparation step and the screen load, so that even
                // the first requests reach the fake server. With a platform URL the installed
                // service is kept.
                Device.Http = new HttpService(Device.Dispatcher, handler: Server);
            }

            Device.Browser = new Browser(["kickduel"], url =>
            {
                // The address is noted and success reported, so the game carries on as if a
                // browser had opened.
                _opened.Add(url);
                return true;
            });
            // Runs after the install but before the screen load, so stored users and matches are
            // there when the screen starts.
            before?.Invoke();
            Device.Screens.Load(screen);
        });
        Frames(2);
    }

    public FakePlatform Server { get; } = new();

    public HeadlessHost Host { get; }

    public DeviceContext Device => Host.Device;

    public IReadOnlyList<string> Opened => _opened;

    public string Screen => Device.Screens.Current ?? string.Empty;

    /// <summary>Frames, each after the replies of what was sent have reached the device's queue.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The ten seconds are real time, unlike the frames. Waiting first makes a reply
            // available to the very next frame, so tests can count frames without races.
            Assert.True(Device.Http.WaitForReplies(TimeSpan.FromSeconds(10)), "the fake server gave no reply");
            Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Game time, rounded up to whole frames: with frames of 0.04 s, 0.3 s is 7.5 and so runs 8.
    /// </summary>
    public void Seconds(double s) => Frames((int)Math.Ceiling(s / Host.FrameSeconds));

    public T Get<T>(string name)
        where T : class => Host.Run(() => Device.World.FindObject(name)?.GetBehaviour<T>()) ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}'");

    /// <summary>
    /// The login and sign-up panels use the same names for their inputs, so a lookup by name alone
    /// would be ambiguous.
    /// </summary>
    public T Under<T>(string panel, string name)
        where T : class => Host.Run(() => Descendant(Device.World.FindObject(panel), name)?.GetBehaviour<T>()) ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}' under '{panel}'");

    public bool Shown(string name) => Host.Run(() => Device.World.FindObject(name)?.ActiveInHierarchy ?? false);

    /// <summary>A pointer press and release on the named widget's centre, as a player would.</summary>
    public void Press(string name) => PressWidget(Get<Widget>(name));

    /// <summary>
    /// Takes four frames: one with the pointer in place, one pressed, two released. The last frame
    /// first waits for replies, so an answer to a request sent on release can already be handled on
    /// return.
    /// </summary>
    public void PressWidget(Widget widget)
    {
        Host.Input.PointerPosition = Host.Run(() => widget.ScreenCenter);
        Frames(1);
        Host.Input.PointerDown = true;
        Frames(1);
        Host.Input.PointerDown = false;
        Frames(2);
    }

    /// <summary>
    /// Sets the text directly, without focus or keys. Tests run a frame afterwards so that the
    /// panel can enable its button before it is pressed.
    /// </summary>
    public void Fill(string panel, string input, string text) => Host.Run(() => Under<TextInput>(panel, input).Text = text);

    /// <summary>The text of the notice bar, while it shows.</summary>
    public string Notice => Host.Run(() => MGInformUI.I is { } bar && bar.Object.ActiveInHierarchy ? bar.m_text?.Text ?? string.Empty : string.Empty);

    /// <summary>The text of the lasting failure notice, while it shows.</summary>
    public string Lasting => Host.Run(() => PopupPlayerNotice.I is { IsShowing: true } popup ? popup.Notice?.Text ?? string.Empty : string.Empty);

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> action) => Host.Run(action);

    public void Dispose()
    {
        Host.Run(() => Device.Http.Dispose());
        _folder.Dispose();
    }

    /// <summary>
    /// Searches depth first, but tries FindChild on the node itself before going into its children,
    /// so a match close to the root wins. Gives null for a missing root, which Under turns into its
    /// exception.
    /// </summary>
    private static Engine.Scene.SceneObject? Descendant(Engine.Scene.SceneObject? root, string name)
    {
        if (root is null)
        {
            return null;
        }

        if (root.FindChild(name) is { } direct)
        {
            return direct;
        }

        foreach (var child in root.Children)
        {
            if (Descendant(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
