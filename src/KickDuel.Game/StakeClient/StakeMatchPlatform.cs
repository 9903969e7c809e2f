using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>The platform client's side of the match framework: the signed-in user and the stake flow.</summary>
public sealed class StakeMatchPlatform : IMatchPlatform
{
    public void LoadSignedInUser() => WGPOrvoWalletUser.Load();

    public string UserName => WGPOrvoWalletUser.m_userName;

    public string UserId => WGPOrvoWalletUser.m_id;

    /// <summary>
    /// The pending record keeps the opponent as its winner (saved), so a crash concedes at the next
    /// sign-in and a refund needs a report.
    /// </summary>
    public void MatchStarted(string matchID)
    {
        var opponent = StakeFlow.Instance.OpponentUserId();
        if (string.IsNullOrEmpty(opponent) || opponent == WGPMatchInfo.NONE)
        {
            Log.Warning(nameof(MGGameSyncManagerBase), "match " + matchID + " started without a known opponent");
            return;
        }

        StakeFlow.Instance.Start(opponent);
    }

    public void MatchIdFromRoom(string matchID)
    {
        // The id is sent on to the game server later: one that is not an id of its kind is not taken,
        // and a staked match this device cannot record is not played.
        if (!WGPHandler.IsValidId(matchID))
        {
            Log.Warning(nameof(MGNetworkRoomTimer), "refused a malformed match id from the room");
            MGInformUI.I?.ShowText(MGNetworkRoomTimer.MATCH_NOT_SET_UP, 2f, false);
            MGNetWorkClassCaller.I?.m_uiHandler?.OnExitButtonClicked();
            return;
        }

        MGNWGameManager.I.MatchID = matchID;
        var record = MatchRecords.MatchRecordFromRoom(matchID);
        StakeFlow.Instance.TakeMatch(record);
        Log.Info(nameof(MGNetworkRoomTimer), "client took match id " + matchID);
    }
}
