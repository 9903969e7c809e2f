using KickDuel.Desktop.Window;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Services;

/// <summary>
/// What only a desktop process gives a device, plugged in over the engine's portable defaults: secrets
/// in the keyring when one answers, addresses opened through xdg-open (or the program --browser names), and
/// the scheme query that tells whether an app (the wallet) is installed.
/// </summary>
internal static class DesktopServices
{
    /// <param name="browser">The program that opens addresses instead of xdg-open; null for xdg-open.</param>
    public static void Install(DeviceContext device, string? browser = null)
    {
        var opener = browser ?? XdgOpen.Tool;
        device.Secure = new SecureStore(device.Data, new KeyringSecureStore(device.Game, GameWindow.Title));
        device.Browser = new Browser([device.Game.Scheme], url => XdgOpen.Open(url, opener));
        device.DeepLinks.SchemeHandled = new SchemeHandlers().IsHandled;
    }
}
