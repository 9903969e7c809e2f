using KickDuel.Desktop.Window;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Services;

/// <summary>
/// What only a desktop process gives a device, plugged in over the engine's portable defaults: secrets
/// in the keyring when one answers, addresses opened through xdg-open, and the scheme query that tells
/// whether an app (the wallet) is installed.
/// </summary>
internal static class DesktopServices
{
    public static void Install(DeviceContext device)
    {
        device.Secure = new SecureStore(device.Data, new KeyringSecureStore(device.Game, GameWindow.Title));
        Browser? browser = null;
        browser = new Browser([device.Game.Scheme], url => XdgOpen.Open(url, _ => device.Dispatcher.Post(() => browser!.ReportFailed(url))));
        device.Browser = browser;
        device.DeepLinks.SchemeHandled = new SchemeHandlers().IsHandled;
    }
}
