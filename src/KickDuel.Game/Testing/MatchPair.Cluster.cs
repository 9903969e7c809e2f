using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>A pair on the room servers of one cluster: A on the first server, B on the second.</summary>
public sealed partial class MatchPair
{
    /// <summary>
    /// Fast devices (long frames, nothing drawn) on a cluster of room servers: the first device connects to the
    /// first server, the second to the second; the cluster's redirect brings them together.
    /// </summary>
    public static MatchPair OnCluster(string platformUrl, IReadOnlyList<(string Host, int Port)> servers, int seed, string? connectionKey = null)
    {
        var network = new ClusterRoomNetwork(servers, connectionKey);
        var next = 0;

        // Each device keeps to its own server for every session it makes (a reconnect makes a new one).
        void OwnServer(MatchDevice device)
        {
            var index = next++;
            device.Run(() => MultiplayerClient.Current.UseSessions(() => network.CreateSession(index)));
        }

        return new MatchPair(network, new VirtualClock(), platformUrl, Options(seed, FAST_FRAME, string.Empty, draws: false), OwnServer);
    }

    /// <summary>
    /// As <see cref="MeetInRoom"/>, for players on two servers: B's server may not have read A's room yet when B
    /// presses Play; B then finds no room and presses Retry, as a player would, and is sent to A's room.
    /// </summary>
    public void MeetAcrossServers()
    {
        Require(Press(A, ui => ui.popupMenu.m_BtnQuickMatch), "A presses Play");
        Require(StepUntil(() => A.Run(() => Ui()?.popupNotFound.IsShowing == true), 15), "A finds no open room");
        Require(Press(A, ui => ui.popupNotFound.m_BtnRetry), "A asks for its own room");
        Require(StepUntil(() => A.Run(() => Framework.MGNetWorkClassCaller.I?.m_nwManager?.CState == Framework.CONNECT_STATE.WAITING_OPP), 15), "A waits in its room");
        Require(Press(B, ui => ui.popupMenu.m_BtnQuickMatch), "B presses Play");
        Require(StepUntil(() => Both(() => Ui()?.popupReady.IsShowing == true) || B.Run(() => Ui()?.popupNotFound.IsShowing == true), 15), "B meets A or finds no room");
        if (B.Run(() => Ui()?.popupNotFound.IsShowing == true))
        {
            Require(Press(B, ui => ui.popupNotFound.m_BtnRetry), "B asks again");
        }

        Require(StepUntil(() => Both(() => Ui()?.popupReady.IsShowing == true), 15), "both see the ready popup");
    }
}
