/*
 * Plugs the penalty game into the framework by overriding GameMode's members, handing all building
 * to the screen, player and referee classes.
 */
using System.Collections.Immutable;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The penalty shoot-out: the product's main game, staked and refereed.</summary>
public sealed class PenaltyMode : GameMode
{
    public override string Name => "penalty";

    public override string Title => "Penalty";

    public override string GameVersion => RoomCoreOptions.DefaultGameVersion;

    public override string Screen => GameScreens.IngameScene;

    public override bool Staked => true;

    /// <summary>
    /// Must stay the key under which PenaltyScreen registers the player template for spawning.
    /// </summary>
    public override string PlayerTemplate => FootballPlayer.TEMPLATE;

    public override Type MatchManager => typeof(PenaltyGameSyncManager);

    public override void BuildScreen() => PenaltyScreen.Build();

    /// <summary>
    /// Built once per mode instance; the practice screen's Build is only referenced here, not run.
    /// </summary>
    public override ImmutableArray<(string Name, Action Build)> MoreScreens { get; } = [(GameScreens.Practice, PracticeScreen.Build)];

    public override SceneObject CreatePlayer() => FootballPlayer.CreateTemplate();

    /// <summary>
    /// Each call gives a new referee bound to the room passed in.
    /// </summary>
    public override IRoomReferee CreateReferee(IRefereeContext room, Action<string>? log) => new PenaltyReferee(room, log);
}
