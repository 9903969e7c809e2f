using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Sumo;

/// <summary>
/// The sumo duel's networked player: it binds itself to its fighter (so the fighter's taps are
/// relayed through it) and settles each round with the opponent: the first to fill the meter asks,
/// the other device decides by the two finish times on the room clock and announces the winner to both.
/// In a refereed room the question still goes out (it is the tap that fills the meter), but the round's
/// result is the referee's ("!round"), and a device's own announcement is ignored.
/// </summary>
public sealed partial class SumoPlayer : FighterPlayer
{
    public const string TAG = "[SumoPlayer] ";

    /// <summary>The name under which <see cref="CreateTemplate"/> is registered for the connection manager's spawn.</summary>
    public const string TEMPLATE = "SumoPlayer";

    public bool IsReady { get; set; }

    /// <summary>The screen's duel manager, which keeps this device's round flags.</summary>
    private static SumoGameSyncManager? Duel =>
        SumoGameSyncManager.Current;

    /// <summary>The spawn template: the view first, so ownership is known when the player is created.</summary>
    public static SceneObject CreateTemplate()
    {
        var obj = new SceneObject(TEMPLATE);
        obj.AddBehaviour<NetView>();
        obj.AddBehaviour<SumoPlayer>();
        return obj;
    }

    public override void ResetMe(int roundIndex)
    {
        if (m_localHandler.Exists())
        {
            m_localHandler!.ResetMe();
        }

        base.ResetMe(roundIndex);
    }

    public override void OnResultCallBack() => Duel?.RoundFinished();

    /// <summary>The bound fighter relays its taps through this player.</summary>
    protected override void BindFighter(SumoLocalHandler? fighter)
    {
        base.BindFighter(fighter);
        if (fighter.Exists())
        {
            fighter!.m_nwPlayer = this;
        }
    }
}
