using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

public sealed partial class WGPLoginHandler
{
    /// <summary>
    /// Longest wait for one reply. Requests have a time limit of their own; this one also ends the
    /// wait when the reply went to another listener, so a match is skipped rather than the screen stuck.
    /// </summary>
    public const double REPLY_WAIT_SECONDS = 30;

    /// <summary>The stored match whose request is in flight.</summary>
    private WGPMatchInfo? m_asked;

    private static WGPStorage Store => WGPStorage.Instance;

    /// <summary>Asks the server about the signed-in user's stored matches, then reports the open ones.</summary>
    public void HandlePendingMatch()
    {
        Api.m_handleResultListener = HandleResultListener;
        ShowWaiting(true, "Settling unfinished matches ...");
        StartSequence(PendingMatchPop());
    }

    /// <summary>
    /// The signed-in user's stored matches, last first. Records of another account stay in the file
    /// untouched: they are settled when that account signs in here again.
    /// </summary>
    private List<WGPMatchInfo> OwnPendingMatches(bool openOnly)
    {
        var id = WGPOrvoWalletUser.m_id;
        var list = Store.m_saveData.m_pendingMatchs;
        var own = new List<WGPMatchInfo>(list.Count);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var match = list[i];
            // A record without a match id yet (a registration in flight) is the stake flow's to finish.
            // Nor is one another window of this installation still plays or settles.
            if (id.Length > 0 && match.ContainsUser(id) && match.Step >= StakeStep.Registered && !(openOnly && match.IsClosed) && !Store.HeldElsewhere(match))
            {
                own.Add(match);
            }
        }

        return own;
    }

    private bool HasOwnPendingMatch() => Store.HavePendingMatch() && OwnPendingMatches(openOnly: false).Count > 0;

    private IEnumerator PendingMatchPop()
    {
        m_waiting = true;
        yield return Wait.EndOfFrame;
        foreach (var match in OwnPendingMatches(openOnly: false))
        {
            m_waiting = true;
            m_asked = match;
            Api.m_handleResultListener = HandleResultListener;
            Api.UserGetMatchInfo(match.MatchID);
            yield return Reply();
        }

        m_asked = null;
        Store.ClearClosedMatch();
        if (OwnPendingMatches(openOnly: true).Count > 0)
        {
            StartSequence(HandleEndGameAPI());
        }
        else
        {
            LoadMatchScreen();
        }
    }

    private IEnumerator HandleEndGameAPI()
    {
        m_waiting = true;
        yield return Wait.EndOfFrame;
        foreach (var match in OwnPendingMatches(openOnly: true))
        {
            m_waiting = true;
            m_asked = match;
            Api.m_handleResultListener = HandleResultListener;
            Api.UserEndGame(match.MatchID, match.Winner);
            yield return Reply();
        }

        m_asked = null;
        Store.ClearClosedMatch();
        LoadMatchScreen();
    }

    private Wait Reply()
    {
        var deadline = Time.Time + REPLY_WAIT_SECONDS;
        return Wait.Until(() => !m_waiting || Time.Time >= deadline);
    }

    /// <summary>
    /// The server's record of a stored match: when it is settled there, the stored one is closed (in
    /// memory). Matched by id and player, since the record the other device keeps has no game type.
    /// </summary>
    private void OnMatchInfoReply(bool success, string jsonResult)
    {
        if (!success)
        {
            Notice(NETWORK_ERROR);
            Log.Info(nameof(WGPLoginHandler), NETWORK_ERROR);
            return;
        }

        var server = new WGPMatchInfo();
        var id = WGPOrvoWalletUser.m_id;
        if (!server.GetMatchInfoFromJsonServer(jsonResult, out var err))
        {
            Log.Info(nameof(WGPLoginHandler), "match info: " + err);
            return;
        }

        if (!server.ContainsUser(id))
        {
            return;
        }

        if (Store.GetMatchByMatchID(server.MatchID) is { } stored && stored.ContainsUser(id))
        {
            stored.IsClosed = server.IsClosed;
        }
    }

    /// <summary>A report closes the record only when the server took it (or had already settled the match).</summary>
    private void OnEndGameReply(bool success, string jsonResult)
    {
        if (!success)
        {
            Log.Info(nameof(WGPLoginHandler), NETWORK_ERROR);
            return;
        }

        if (WGPHandler.IsErr(jsonResult, out var err))
        {
            // Kept for the next sign-in.
            Log.Info(nameof(WGPLoginHandler), "endgame refused: " + err);
            return;
        }

        var id = WGPHandler.GetMatchID(jsonResult, out err);
        var reported = m_asked?.MatchID;
        if (err.Length > 0 || reported is null || (id.Length > 0 && id != reported))
        {
            Log.Info(nameof(WGPLoginHandler), "endgame reply for another match: " + err);
            return;
        }

        Store.CloseMatch(reported, false);
    }
}
