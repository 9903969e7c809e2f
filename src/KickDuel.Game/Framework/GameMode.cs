using System.Collections.Immutable;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Framework;

/// <summary>
/// One game the product offers, as one object that names its parts: the menu, <c>--screen</c>,
/// <c>--simulate-match --mode</c> and the embedded room server read the list of modes, so a new mode is
/// one folder with one subclass and one line in the game's list of modes. Subclasses hold no state.
/// </summary>
public abstract class GameMode
{
    private static readonly DeviceSlot<ImmutableArray<GameMode>> s_installed = new(() => []);

    /// <summary>The short name on the command line and in logs ("penalty").</summary>
    public abstract string Name { get; }

    /// <summary>The text of the mode's tile on the other modes' menus.</summary>
    public abstract string Title { get; }

    /// <summary>The version its devices connect with: the room server only seats equal versions together.</summary>
    public abstract string GameVersion { get; }

    /// <summary>The name of its screen (see <see cref="GameScreens"/>).</summary>
    public abstract string Screen { get; }

    /// <summary>Its matches hold a stake: the room server pairs their seats for the platform and referees them.</summary>
    public virtual bool Staked => false;

    /// <summary>The template its connection manager spawns for each player, or none.</summary>
    public virtual string? PlayerTemplate => null;

    /// <summary>The type of its match manager, or none (a level without a match).</summary>
    public virtual Type? MatchManager => null;

    /// <summary>The name of its tile's button on a menu.</summary>
    public string TileButton => "Btn" + char.ToUpperInvariant(Name[0]) + Name[1..];

    /// <summary>Further screens of the mode beside its match screen (its practice), by name, each with its builder.</summary>
    public virtual ImmutableArray<(string Name, Action Build)> MoreScreens => [];

    /// <summary>Builds the screen's object tree (registered under <see cref="Screen"/>).</summary>
    public abstract void BuildScreen();

    /// <summary>Makes the player template the connection manager spawns; the default has none.</summary>
    public virtual SceneObject? CreatePlayer() => null;

    /// <summary>The room server's referee of its staked rooms, or none.</summary>
    public virtual IRoomReferee? CreateReferee(IRefereeContext room, Action<string>? log) => null;

    /// <summary>The modes of the game on the current device, in menu order (installed by the game's boot).</summary>
    public static ImmutableArray<GameMode> Installed => s_installed.Value;

    /// <summary>The mode whose screen is <paramref name="screen"/>, or none.</summary>
    public static GameMode? ForScreen(string screen)
    {
        foreach (var mode in Installed)
        {
            if (mode.Screen == screen)
            {
                return mode;
            }
        }

        return null;
    }

    /// <summary>
    /// The menu a result on <paramref name="screen"/> goes back to: the screen of the mode that owns it (a
    /// mode's extra screens, such as the practice, belong to it); none for a screen no mode owns.
    /// </summary>
    public static string? MenuOf(string screen)
    {
        foreach (var mode in Installed)
        {
            if (mode.Screen == screen || mode.MoreScreens.Any(s => s.Name == screen))
            {
                return mode.Screen;
            }
        }

        return null;
    }

    public static void Install(ImmutableArray<GameMode> modes) => s_installed.Value = modes;
}
