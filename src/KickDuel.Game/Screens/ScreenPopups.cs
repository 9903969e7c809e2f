using System.Collections.Immutable;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>
/// Popups a run can open by name over its first screen (the desktop's --popup), one line each. The
/// flag asks for sample content where the popup would otherwise read it from a server (a screenshot
/// has no signed-in player). An opener returns false when the screen has no such popup.
/// </summary>
public static class ScreenPopups
{
    public const string HISTORY = "History";
    public const string RULES = "Rules";
    public const string SETTINGS = "Settings";
    public const string DRAW = "Draw";

    public static readonly ImmutableDictionary<string, Func<DeviceContext, bool, bool>> Openers = new Dictionary<string, Func<DeviceContext, bool, bool>>
    {
        [HISTORY] = OpenHistory,
        [RULES] = OpenRules,
        [SETTINGS] = OpenSettings,
        [DRAW] = OpenDraw,
    }.ToImmutableDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>The names in a stable order, for the help text and a refusal.</summary>
    public static IEnumerable<string> Names => Openers.Keys.Order(StringComparer.Ordinal);

    /// <summary>Opens the named popup on the device's current screen; false for an unknown name or a screen without it.</summary>
    public static bool Open(DeviceContext device, string name, bool sample) =>
        Openers.TryGetValue(name, out var open) && device.Run(() => open(device, sample));

    private static bool OpenHistory(DeviceContext device, bool sample)
    {
        if (device.World.FindFirst<WGPHistoryPopup>() is not { } popup)
        {
            return false;
        }

        popup.Show();
        if (sample)
        {
            popup.ShowEntries(HistorySample.Entries);
        }

        return true;
    }

    private static bool OpenRules(DeviceContext device, bool sample)
    {
        if (MGUIHandler.Current is not { IsAlive: true } ui)
        {
            return false;
        }

        ui.popupRules.ShowThen(null);
        return true;
    }

    private static bool OpenSettings(DeviceContext device, bool sample)
    {
        if (device.World.FindFirst<PopupSetting>() is not { } popup)
        {
            return false;
        }

        popup.Show();
        return true;
    }

    /// <summary>The result of a drawn match as it ends on its seventh shot: three round wins each, nobody's name.</summary>
    private static bool OpenDraw(DeviceContext device, bool sample)
    {
        if (MGUIHandler.Current is not { IsAlive: true } ui)
        {
            return false;
        }

        ui.popupResult.SetRoundWins(3, 3);
        ui.popupResult.SetResult(Framework.MatchResult.Draw);
        return true;
    }
}
