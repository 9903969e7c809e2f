/*
 * Works out where to click in a real window by running the same login screen in a headless host of
 * equal size and asking the widgets for their centres. Find also clicks through to the sign-up
 * card, as its fields can be measured only while shown, whereas WalletButton reads the card that
 * is open from the start. Both must set the size, install the game, load the screen and let it run
 * before they measure.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>Where the sign-up card's fields and OK button sit in a window of a given size, read from the same layout headless.</summary>
internal static class LoginLayout
{
    public sealed record SignUp(Vector2 Open, Vector2 UserName, Vector2 Password, Vector2 Confirm, Vector2 Ok);

    /// <param name="folder">The headless device's own stores.</param>
    public static SignUp Find(int width, int height, string folder)
    {
        var host = new HeadlessHost("layout", folder: folder);
        // The centres depend on the window's size, so it is set before the screen is loaded and
        // laid out.
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Device.Screens.Load(GameScreens.WGPLogin);
        host.RunFrames(2);
        host.RunFor(1);
        var open = Centre(host, LoginScreen.SIGNUP_HERE);
        host.Input.PointerPosition = open;
        // Press and release each get a frame of their own. Were both set within one frame, the
        // screen would see no press at all.
        host.Input.PointerDown = true;
        host.RunFrames(1);
        host.Input.PointerDown = false;
        host.RunFrames(1);
        host.RunFor(1);
        return new SignUp(
            open,
            Centre(host, LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_USER_NAME),
            Centre(host, LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_PASSWORD),
            Centre(host, LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_PASSWORD_CONFIRM),
            Centre(host, LoginScreen.SIGNUP_OK));
    }

    /// <summary>The wallet card's "Sign in with wallet" button, the card the login screen opens on.</summary>
    public static Vector2 WalletButton(int width, int height, string folder)
    {
        var host = new HeadlessHost("layout", folder: folder);
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Device.Screens.Load(GameScreens.WGPLogin);
        host.RunFrames(2);
        host.RunFor(1);
        return Centre(host, LoginScreen.DEEP_LINK_LOGIN);
    }

    /// <summary>
    /// Throws when the object or its child is missing and fails when it is hidden, so a test never
    /// goes on to click at a place where nothing is shown.
    /// </summary>
    private static Vector2 Centre(HeadlessHost host, string name, string? child = null) => host.Run(() =>
    {
        var obj = host.Device.World.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}'");
        if (child is not null)
        {
            obj = Find(obj, child) ?? throw new InvalidOperationException($"no object '{child}' under '{name}'");
        }

        Assert.True(obj.ActiveInHierarchy, $"'{obj.Name}' is not shown");
        return obj.GetBehaviour<Widget>()!.ScreenCenter;
    });

    /// <summary>
    /// Asks the root itself first and then goes down through each child in turn, stopping at the
    /// first hit. The result is null when the name is nowhere below.
    /// </summary>
    private static Engine.Scene.SceneObject? Find(Engine.Scene.SceneObject root, string name) =>
        root.FindChild(name) ?? root.Children.Select(c => Find(c, name)).FirstOrDefault(f => f is not null);
}
