using System.Globalization;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// The named sorting layers of the world, lowest drawn first. A drawable may also use any int as its
/// layer; the names only give the usual ones a fixed place.
/// </summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Foreground = 100;
    public const int Effects = 150;
    public const int Overlay = 200;

    /// <summary>Drawn by a second world pass after the UI (<see cref="WorldSetup.InstallAboveUi"/>): words that must read over the HUD.</summary>
    public const int AboveUi = 300;

    public const string Names = "Background, Default, Foreground, Effects, Overlay, AboveUi";

    /// <summary>The layer value of a name; a name that is not a layer is an error that lists the layers.</summary>
    public static int Resolve(string name) => name switch
    {
        "Background" => Background,
        "Default" => Default,
        "Foreground" => Foreground,
        "Effects" => Effects,
        "Overlay" => Overlay,
        "AboveUi" => AboveUi,
        _ => throw new ArgumentException($"No sorting layer named '{name}'; layers: {Names}.", nameof(name)),
    };

    /// <summary>The name of a layer value, or its number when it has no name.</summary>
    public static string NameOf(int layer) => layer switch
    {
        Background => "Background",
        Default => "Default",
        Foreground => "Foreground",
        Effects => "Effects",
        Overlay => "Overlay",
        AboveUi => "AboveUi",
        _ => layer.ToString(CultureInfo.InvariantCulture),
    };
}
