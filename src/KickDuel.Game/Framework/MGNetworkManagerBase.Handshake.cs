using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

public partial class MGNetworkManagerBase
{
    /// <summary>Past this many ms since "#rt" the master stamps a fresh start instead of confirming.</summary>
    public const int LatestConfirm = 4999;

    /// <summary>The local player pressed Ready: every device, this one at once, marks it.</summary>
    public void Ready()
    {
        Log.Info(nameof(MGNetworkManagerBase), "Ready from Network Manager");
        View?.CallRemote(FrameworkCalls.Ready, CallTarget.All);
    }

    /// <summary>The room clock of the non-master device reports whether it can start in time.</summary>
    public void ClientReady(bool ready)
    {
        Log.Info(nameof(MGNetworkManagerBase), "ClientReady");
        View?.CallRemote(FrameworkCalls.ClientReadyToStart, CallTarget.All, ready);
    }

    /// <summary>Tells the opponent (also one who joins later) that this player leaves, at once.</summary>
    public void ExitGame()
    {
        if (View is not { } view)
        {
            return;
        }

        view.CallRemote(FrameworkCalls.OtherPlayerExit, CallTarget.OthersBuffered);
        MultiplayerService.FlushOutgoing();
    }

    [RemoteCall]
    public void ReadyRPC(CallInfo info)
    {
        if (GameSync is not { } gm)
        {
            return;
        }

        var wasReady = gm.readyState.Ready;
        // A Ready to everyone runs here at once and reaches only the others, so the local copy is ours;
        // comparing ids alone took our own Ready for the opponent's while the link was down.
        var me = MultiplayerService.GetLocalPlayer()?.Id ?? 0;
        if (info.IsOwnCopy || info.Sender.Id == me)
        {
            gm.readyState.localPlayer = true;
            Log.Info(nameof(MGNetworkManagerBase), "mine player");
        }
        else
        {
            gm.readyState.oppPlayer = true;
            Log.Info(nameof(MGNetworkManagerBase), "other player");
        }

        Log.Info(nameof(MGNetworkManagerBase), $"localPlayer is ready : {gm.readyState.localPlayer}, other player is ready: {gm.readyState.oppPlayer}");

        // A repeated Ready must not move a start that is already on its way.
        if (gm.readyState.Ready && !wasReady)
        {
            Log.Info(nameof(MGNetworkManagerBase), "all ready");
            MGNetWorkClassCaller.I?.m_nwRoomTimer?.ResetRoomStartTimestamp(MGNetworkRoomTimer.StartTimeKey);
        }
    }

    [RemoteCall]
    public void OnClientReadyToStartRPC(bool ready)
    {
        Log.Info(nameof(MGNetworkManagerBase), "OnClientReadyToStartRPC");
        if (!MultiplayerService.IsMasterClient() || MGNetWorkClassCaller.I is not { } locator)
        {
            return;
        }

        // The client's own verdict is not consulted: the master decides on its own clock.
        if (locator.m_nwRoomTimer is { } timer && timer.RoomTimestamp > LatestConfirm)
        {
            timer.ResetRoomStartTimestamp(MGNetworkRoomTimer.StartTimeKey);
            return;
        }

        locator.GameSync?.ReadyToPlay();
        StartSequence(ConfirmToClient());
    }

    private IEnumerator ConfirmToClient()
    {
        yield return Wait.EndOfFrame;
        View?.CallRemote(FrameworkCalls.MasterReadyToPlay, CallTarget.Others);
    }

    [RemoteCall]
    public void OnMasterReadyToPlayRPC()
    {
        Log.Info(nameof(MGNetworkManagerBase), "OnMasterReadyToPlayRPC");
        if (!MultiplayerService.IsMasterClient())
        {
            GameSync?.ReadyToPlay();
        }
    }

    [RemoteCall]
    public void OtherPlayerExitGameRPC()
    {
        Log.Info(nameof(MGNetworkManagerBase), "OtherPlayerExitGameRPC");
        OpponentGone();
    }
}
