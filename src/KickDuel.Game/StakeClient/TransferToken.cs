using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The settlement of a staked match: writes the winner into the pending record, reports it to the game
/// server, and closes the record once the server has taken it. A refusal or a network failure keeps the
/// record (the next sign-in reports it again) and offers a retry with the same winner.
/// </summary>
public sealed partial class TransferToken : BasePopup
{
    public const string NETWORK_ERROR = "Network error";
    public const string ALREADY_SETTLED = "already settled";

    public SceneObject? m_checkingPopup;
    public SceneObject? m_failedResulltPopup;
    public Label? m_failedReasonText;
    public Button? m_BtnRetry;
    public Button? m_BtnGetToken;
    public string m_winner = WGPMatchInfo.NONE;

    /// <summary>
    /// Plays a modified client that names its own player the winner whatever the result (the simulation's
    /// misreport): the room's referee, not the players' reports, must decide a refereed match.
    /// </summary>
    public bool m_claimsEveryWin;

    private HandleResultListener? m_listener;
    private WGPMatchInfo? m_match;
    private string m_reportedMatchID = string.Empty;
    private bool m_busy;

    private HandleResultListener Listener => m_listener ??= HandleResultListener;

    /// <summary>A report is on its way and has no answer yet.</summary>
    public bool IsBusy => m_busy;

    /// <summary>The record of the current match as it was registered (the master) or published (the other device).</summary>
    public WGPMatchInfo? MatchRecord => m_match;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_BtnRetry?.OnClick.AddListener(OnRetryButtonClicked);
        m_BtnGetToken?.OnClick.AddListener(GetWGPTokenButtonClicked);
    }

    public override void Show()
    {
        base.Show();
        m_winner = WGPMatchInfo.NONE;
    }

    /// <summary>Reports the winner of the current match; without a match id there is nothing to settle.</summary>
    public void EndGame(string winner)
    {
        var matchID = MGNWGameManager.I.MatchID;
        if (string.IsNullOrEmpty(matchID))
        {
            return;
        }

        Show();
        m_winner = winner;
        m_reportedMatchID = matchID;
        m_busy = true;
        var handler = WGPHandler.Instance;
        handler.m_handleResultListener = Listener;

        // Written (and saved) before the report leaves: a crash now still settles with this winner.
        WGPStorage.Instance.UpdateMatchInfo(matchID, winner);
        handler.UserEndGame(matchID, winner);
        StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
    }

    public void HandleResultListener(API apiMode, bool success, string jsonResult)
    {
        if (apiMode != API.Endgame)
        {
            return;
        }

        StakePanels.Release(Listener);
        m_busy = false;
        Log.Info(nameof(TransferToken), "tranfer token json respone: " + ReplyRedactor.Redact(jsonResult));
        if (!success)
        {
            Log.Info(nameof(TransferToken), NETWORK_ERROR);
            StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, NETWORK_ERROR);
            return;
        }

        // Only a report the server took closes the record; a refusal keeps it for the next sign-in.
        if (WGPHandler.IsErr(jsonResult, out var err) && !IsAlreadySettled(err))
        {
            Log.Warning(nameof(TransferToken), "the report of match " + m_reportedMatchID + " was refused: " + err);
            StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, err);
            return;
        }

        WGPStorage.Instance.CloseMatch(m_reportedMatchID, false);

        // A settled record (a refereed match settles on the room's own report) says where the stake went:
        // the result popup shows that, whatever this device concluded (a lost connection, a both-sided drop).
        if (SettledWinner(jsonResult) is { } settled)
        {
            MGNetWorkClassCaller.I?.m_uiHandler?.popupResult?.ShowSettlement(
                settled == WGPMatchInfo.NONE ? MatchResult.Draw : settled == LocalUserId() ? MatchResult.Win : MatchResult.Lose);
        }

        // The balance has changed (or will once the other report arrives): the menu follows it.
        WGPHandler.Instance.UpdateUserInfo();
        var registry = MGNWGameManager.I;
        if (registry.MatchID == m_reportedMatchID)
        {
            registry.MatchID = string.Empty;
        }

        Hide();
    }

    public void OnRetryButtonClicked() => EndGame(m_winner);

    public void GetWGPTokenButtonClicked() => StakePanels.RequestFreeTokens();

    /// <summary>Keeps the record of the current match, whose two user ids the settlement uses.</summary>
    public void Track(WGPMatchInfo record)
    {
        var copy = new WGPMatchInfo();
        record.CopyTo(ref copy);
        m_match = copy;
    }

    /// <summary>
    /// The user id of this device's player in the current match: the signed-in user when the record names
    /// it, else the local player entity's.
    /// </summary>
    public string LocalUserId()
    {
        var me = WGPOrvoWalletUser.m_id;
        var entity = MGNWGameManager.I.LocalPlayer?.WGPUserInfo.UserID ?? string.Empty;
        if (m_match is { } match && !match.ContainsUser(me) && entity.Length > 0 && match.ContainsUser(entity))
        {
            return entity;
        }

        return me.Length > 0 ? me : entity;
    }

    /// <summary>The opponent's user id, from the match record; from the entity only when no record is known.</summary>
    public string OpponentUserId()
    {
        if (m_match is { } match)
        {
            return match.Player1 == LocalUserId() ? match.Player2 : match.Player1;
        }

        return MGNWGameManager.I.OppPlayer?.WGPUserInfo.UserID ?? WGPMatchInfo.NONE;
    }

    /// <summary>The winner to report for this device's result: its player, the opponent, or "null" for a draw.</summary>
    public string WinnerFor(MatchResult result) => m_claimsEveryWin ? LocalUserId() : result switch
    {
        MatchResult.Lose => OpponentUserId(),
        MatchResult.Draw => WGPMatchInfo.NONE,
        _ => LocalUserId(),
    };

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        StakePanels.Release(Listener);
        m_BtnRetry?.OnClick.RemoveAllListeners();
        m_BtnGetToken?.OnClick.RemoveAllListeners();
    }

    /// <summary>The winner of a settled match record ("null" for none), or null while it is open or unreadable.</summary>
    public static string? SettledWinner(string reply)
    {
        if (WGPHandler.EnvelopeFailed(reply, out var data, out _) || !WGPHandler.TryText(data, "status", out var status) || status != "true")
        {
            return null;
        }

        return WGPHandler.TryText(data, "winner", out var winner) ? winner : null;
    }

    /// <summary>A repeated report: the server has the outcome already, so the record is done.</summary>
    public static bool IsAlreadySettled(string reason) =>
        reason.Contains(ALREADY_SETTLED, StringComparison.OrdinalIgnoreCase);
}
