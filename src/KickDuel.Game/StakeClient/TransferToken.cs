using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The settlement popup of a staked match, held by the UI controller. Until the game server is
/// reached from this screen it only keeps the winner it was told, so a retry reports the same one.
/// </summary>
public sealed class TransferToken : BasePopup
{
    public string m_winner = WGPMatchInfo.NONE;

    /// <summary>Reports the winner of the current match; without a match id there is nothing to settle.</summary>
    public void EndGame(string winner)
    {
        if (string.IsNullOrEmpty(MGNWGameManager._i?.MatchID))
        {
            return;
        }

        m_winner = winner;
        Log.Info(nameof(TransferToken), "EndGame " + winner);
    }
}
