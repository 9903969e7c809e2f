using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Sumo;

namespace KickDuel.Game.Framework;

/// <summary>The tap relay of a bound sumo fighter, the same for every game's player.</summary>
public abstract partial class MGPlayerEntity
{
    /// <summary>Sends this player's taps to the other device, unless the fighter has finished.</summary>
    public virtual void SendTapCount(int tapCount)
    {
        if (m_localHandler.Exists() && m_localHandler!.m_fullPower)
        {
            return;
        }

        View?.CallRemote(FrameworkCalls.TapCount, CallTarget.OthersBuffered, tapCount);
    }

    /// <summary>The opponent's count moves its fighter copy here; a count sent before this round's start is a leftover.</summary>
    [RemoteCall]
    public void GetTapCountFromOpp(int counter, CallInfo info)
    {
        if (IsLocal() || !m_localHandler.Exists() || IsBeforeRoundStart(info))
        {
            return;
        }

        m_localHandler!.SetTapCount(counter);
    }

    /// <summary>The bound fighter's meter just filled; what follows is the game's.</summary>
    public virtual void OnFullMeter()
    {
    }

    /// <summary>Sent before the current start stamp "#rt": it belongs to an earlier round.</summary>
    protected static bool IsBeforeRoundStart(CallInfo info)
    {
        if (MGNetWorkClassCaller.I?.m_nwRoomTimer is not { } timer || unchecked(info.SentTime - timer.RoomStartTimestamp) >= 0)
        {
            return false;
        }

        Log.Info(nameof(MGPlayerEntity), "dropped a call sent before this round's start");
        return true;
    }
}
