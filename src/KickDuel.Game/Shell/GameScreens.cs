using System.Collections.Immutable;

namespace KickDuel.Game.Shell;

/// <summary>The game's screens by name.</summary>
public static class GameScreens
{
    /// <summary>The nickname entry screen.</summary>
    public const string Nickname = "Nickname";

    /// <summary>The match screen: menu, popups, and later the match itself.</summary>
    public const string IngameScene = "IngameScene";

    /// <summary>The screen the game opens with.</summary>
    public const string FIRST = Nickname;

    private static readonly ImmutableArray<string> s_names = [Nickname, IngameScene];

    public static ImmutableArray<string> NAMES => s_names;
}
