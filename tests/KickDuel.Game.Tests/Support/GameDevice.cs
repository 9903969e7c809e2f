using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Support;

/// <summary>A headless device with the game installed, driven as a player would: press a widget by name, read a label.</summary>
public sealed class GameDevice
{
    private GameDevice(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public DeviceContext Device => Host.Device;

    /// <summary>Installs the game and opens a screen; <paramref name="folder"/> reuses a device's stores (a restart).</summary>
    /// <param name="rulesSeen">The rules card was shown before (so a first Play goes straight on); off for a first run's card.</param>
    public static GameDevice Start(string screen, string? folder = null, bool sounds = false, string name = "device", bool rulesSeen = true)
    {
        var host = new HeadlessHost(name, folder: folder);
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = sounds });
        if (rulesSeen)
        {
            host.Device.Settings.SetBool(PopupRules.SEEN_KEY, true);
        }

        host.Device.Screens.Load(screen);
        host.RunFrames(2);
        return new GameDevice(host);
    }

    /// <summary>An object by path: the first object of the first name, then children by name ("PopupMenu/Root").</summary>
    public SceneObject Find(string path) => Host.Run(() =>
    {
        var parts = path.Split('/');
        var obj = Device.World.FindObject(parts[0]) ?? throw new InvalidOperationException($"no object '{parts[0]}'");
        foreach (var part in parts.Skip(1))
        {
            obj = obj.FindChild(part) ?? throw new InvalidOperationException($"no child '{part}' under '{obj.Name}'");
        }

        return obj;
    });

    public T Get<T>(string path)
        where T : class => Find(path).GetBehaviour<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Presses and releases the pointer on the centre of the named widget, one frame each.</summary>
    public void Press(string path)
    {
        var widget = Get<Widget>(path);
        var center = Host.Run(() => widget.ScreenCenter);
        Host.Input.PointerPosition = center;
        Host.RunFrames(1);
        Host.Input.PointerDown = true;
        Host.RunFrames(1);
        Host.Input.PointerDown = false;
        Host.RunFrames(1);
    }

    public string Text(string path) => Get<Label>(path).Text;

    public bool Shown(string path) => Host.Run(() => Find(path).ActiveInHierarchy);

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> action) => Host.Run(action);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunFor(s);
}
