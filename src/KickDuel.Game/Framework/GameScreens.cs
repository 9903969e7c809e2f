using System.Collections.Immutable;

namespace KickDuel.Game.Framework;

/// <summary>The game's screens by name.</summary>
public static class GameScreens
{
    /// <summary>The login screen: sign-in to the game server, then the match screen.</summary>
    public const string WGPLogin = "WGPLogin";

    /// <summary>The nickname entry screen, a second way into the match screen (by --screen).</summary>
    public const string Nickname = "Nickname";

    /// <summary>The match screen: menu, popups, and later the match itself.</summary>
    public const string IngameScene = "IngameScene";

    /// <summary>The shooting level: zombies in a night yard, online in a room of shooters.</summary>
    public const string ShootingTestLevel = "ShootingTestLevel";

    /// <summary>The sumo duel: a match screen of its own, whose players only meet each other.</summary>
    public const string SumoScene = "SumoScene";

    /// <summary>A penalty match against the computer on this device alone: no server, nothing staked.</summary>
    public const string Practice = "Practice";

    /// <summary>The screen the game opens with.</summary>
    public const string FIRST = WGPLogin;

    private static readonly ImmutableArray<string> s_names = [WGPLogin, Nickname];

    /// <summary>The entry screens, before any game: the modes add their own (see <see cref="GameMode.Screen"/>).</summary>
    public static ImmutableArray<string> ENTRY => s_names;
}
