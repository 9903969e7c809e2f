using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The penalty game's networked player. Its counters are written by the penalty match manager; all
/// it adds to the shared player is its template and the round hand-off to that manager.
/// </summary>
public sealed partial class FootballPlayer : FighterPlayer
{
    public const string TAG = "[FootballPlayer] ";

    /// <summary>The name under which <see cref="CreateTemplate"/> is registered for the connection manager's spawn.</summary>
    public const string TEMPLATE = "FootballPlayer";

    /// <summary>The spawn template: the view first, so ownership is known when the player is created.</summary>
    public static SceneObject CreateTemplate()
    {
        var obj = new SceneObject(TEMPLATE);
        obj.AddBehaviour<NetView>();
        obj.AddBehaviour<FootballPlayer>();
        return obj;
    }

    /// <summary>The round is decided: the match manager's round-end sequence runs.</summary>
    public override void OnResultCallBack() => PenaltyGameSyncManager.Current?.RoundFinished();
}
