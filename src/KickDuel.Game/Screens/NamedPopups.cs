using System.Collections.Immutable;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>
/// The popups the command line can open over a match screen (<c>--popup NAME</c>), for a look at
/// them without playing up to them: one row per popup.
/// </summary>
public static class NamedPopups
{
    public const string RULES = "Rules";

    public static readonly ImmutableArray<(string Name, Action<MGUIHandler> Open)> All =
    [
        (RULES, ui => ui.popupRules.ShowThen(null)),
    ];

    public static IEnumerable<string> Names => All.Select(p => p.Name);

    public static bool Exists(string name) => All.Any(p => p.Name == name);

    /// <summary>Opens it on the current device's match screen; false (with a log line) when there is none or no such popup.</summary>
    public static bool Open(string name)
    {
        var row = All.FirstOrDefault(p => p.Name == name);
        if (row.Open is null || MGUIHandler.Current is not { IsAlive: true } ui)
        {
            Log.Warning(nameof(NamedPopups), "no popup " + name + " to open on this screen");
            return false;
        }

        row.Open(ui);
        return true;
    }
}
