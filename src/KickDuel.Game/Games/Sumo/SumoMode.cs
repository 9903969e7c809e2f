/*
 * Describes the sumo duel through GameMode: names, screen, staking and manager type are fixed
 * answers, while the screen, player object and referee are built on request by SumoScreen,
 * SumoPlayer and SumoReferee.
 */
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Games.Sumo;

/// <summary>The sumo tap duel: staked and refereed like the penalty match, with players of its own.</summary>
public sealed class SumoMode : GameMode
{
    public override string Name => "sumo";

    public override string Title => "Sumo duel";

    public override string GameVersion => SumoScreen.GAME_VERSION;

    public override string Screen => GameScreens.SumoScene;

    public override bool Staked => true;

    /// <summary>
    /// The same constant names the template that SumoScreen registers for spawning, so both sides
    /// agree.
    /// </summary>
    public override string PlayerTemplate => SumoPlayer.TEMPLATE;

    public override Type MatchManager => typeof(SumoGameSyncManager);

    public override void BuildScreen() => SumoScreen.Build();

    public override SceneObject CreatePlayer() => SumoPlayer.CreateTemplate();

    public override IRoomReferee CreateReferee(IRefereeContext room, Action<string>? log) => new SumoReferee(room, log);
}
