using KickDuel.Engine.Hosting;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop;

/// <summary>The popups that <c>--popup NAME</c> opens over the first screen of a screenshot, by name.</summary>
internal static class ScreenshotPopup
{
    /// <summary>The frame of the screenshot run in which the popup opens: the first screen stands by then.</summary>
    public const int OpenFrame = 2;

    private static readonly Dictionary<string, Func<BasePopup?>> Popups = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Settings"] = () => MGUIHandler.Current?.popupSetting,
    };

    public static IEnumerable<string> Names => Popups.Keys.Order(StringComparer.Ordinal);

    public static bool Exists(string name) => Popups.ContainsKey(name);

    /// <summary>Shows the popup on the device; a screen without it gets a warning and stays as it is.</summary>
    public static void Open(DeviceContext device, string name) => device.Run(() =>
    {
        if (Popups.TryGetValue(name, out var find) && find() is { } popup)
        {
            popup.Show();
        }
        else
        {
            Log.Warning(nameof(ScreenshotPopup), $"the screen has no {name} popup");
        }
    });
}
