using System.Security.Cryptography;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The one owner of a stake's life on this device: checked → registering → registered → started →
/// reported → settled (or refunded, or disputed). Every move is saved in the pending-match store before
/// anything is sent, a step is never taken twice and never undone, and once a winner is decided nothing
/// on this device can report another. The popups show <see cref="Current"/> and ask it to move.
/// Records that are not settled yet are sent again with back-off for as long as the game runs.
/// </summary>
public sealed partial class StakeFlow : MGSingleton<StakeFlow>
{
    /// <summary>First wait before a failed request is sent again; each failure doubles it up to <see cref="MAX_RETRY"/>.</summary>
    public const double FIRST_RETRY = 0.5;

    public const double MAX_RETRY = 30;

    /// <summary>Game seconds between two renewals of the play intent while the player waits in a room.</summary>
    public const double INTENT_RENEW = 240;

    public const string NETWORK_ERROR = "Network error";

    /// <summary>Added to a refusal that names an open match whose result this device still holds.</summary>
    public const string REPORTING_HELD = " This device holds that match's result and is reporting it now: press Retry once it is settled.";

    /// <summary>The menu's line while records wait for the platform ("{0}": how many).</summary>
    public const string WAITING_ONE = "1 match waiting to be settled";
    public const string WAITING_MANY = "{0} matches waiting to be settled";

    private readonly Dictionary<WGPMatchInfo, Retry> m_retries = new(ReferenceEqualityComparer.Instance);
    private WGPMatchInfo? m_current;
    private string m_error = string.Empty;
    private double m_intentRenewAt = double.PositiveInfinity;

    /// <summary>The current match's record (this room's), or none.</summary>
    public WGPMatchInfo? Current => m_current;

    /// <summary>The match record once the platform registered it, or none.</summary>
    public WGPMatchInfo? Registered => m_current is { Step: >= StakeStep.Registered } record ? record : null;

    /// <summary>
    /// The user id of this device's player in the current match: the signed-in user when the record names
    /// it, else the local player entity's.
    /// </summary>
    public string LocalUserId()
    {
        var me = WGPOrvoWalletUser.m_id;
        var entity = MGNWGameManager.I.LocalPlayer?.WGPUserInfo.UserID ?? string.Empty;
        if (Registered is { } match && !match.ContainsUser(me) && entity.Length > 0 && match.ContainsUser(entity))
        {
            return entity;
        }

        return me.Length > 0 ? me : entity;
    }

    /// <summary>The opponent's user id, from the match record; from the entity only when no record is known.</summary>
    public string OpponentUserId()
    {
        if (Registered is { } match)
        {
            return match.Player1 == LocalUserId() ? match.Player2 : match.Player1;
        }

        return MGNWGameManager.I.OppPlayer?.WGPUserInfo.UserID ?? WGPMatchInfo.NONE;
    }

    public StakeStep? Step => m_current?.Step;

    /// <summary>Why the current step's last request failed or was refused; empty after a success.</summary>
    public string LastError => m_error;

    /// <summary>The last failure was the platform's answer (a refusal), not a lost or unanswered request.</summary>
    public bool LastErrorIsFinal { get; private set; }

    /// <summary>The current record's request is on its way.</summary>
    public bool IsBusy => m_current is { } c && m_retries.TryGetValue(c, out var r) && r.InFlight;

    /// <summary>Raised after every move of the current record and every answer about it.</summary>
    public event Action? Changed;

    private static WGPStorage Store => WGPStorage.Instance;

    private static WGPHandler Api => WGPHandler.Instance;

    private double Now => Time.Time;

    // ---- moves of the current match -------------------------------------------------------------

    /// <summary>The balance check passed: a new match begins on this device, with the play intent open.</summary>
    public void Checked()
    {
        if (m_current is { Step: < StakeStep.Settled and >= StakeStep.Registering })
        {
            // The previous match goes on settling in the background; this device plays a new one.
            Log.Info(nameof(StakeFlow), "a new match begins while " + m_current.MatchID + " still settles");
        }

        m_current = new WGPMatchInfo
        {
            Step = StakeStep.Checked,
            GameTypeId = GameConfig.GAMETYPE_ID,
            Player1 = WGPOrvoWalletUser.m_id,

            // Chosen now, so the record has an identity in the store before it has a match id.
            RequestId = RandomNumberGenerator.GetHexString(32, lowercase: true),
        };
        m_error = string.Empty;
        ReportTaken = false;
        m_settledWinner = WGPMatchInfo.NONE;
        Store.Put(m_current);
        m_intentRenewAt = Now + INTENT_RENEW;
        Raise();
    }

    /// <summary>
    /// The master registers the match under a fresh key (kept across Retry: the same key finds the same
    /// match). A lost reply is asked again with back-off; a refusal waits for <see cref="RetryNow"/>.
    /// </summary>
    public bool Register(string player1, string player2, string? pairTicket)
    {
        if (m_current is not { Step: StakeStep.Checked or StakeStep.Registering } record)
        {
            Log.Warning(nameof(StakeFlow), "registration asked in step " + (m_current?.Step.ToString() ?? "none"));
            return false;
        }

        if (record.RequestId.Length == 0)
        {
            record.RequestId = RandomNumberGenerator.GetHexString(32, lowercase: true);
        }

        record.Player1 = player1;
        record.Player2 = player2;
        record.Step = StakeStep.Registering;
        record.PairTicket = pairTicket;
        m_intentRenewAt = double.PositiveInfinity;
        Store.Put(record);
        SendNow(record);
        Raise();
        return true;
    }

    /// <summary>The other device learnt the match id from the room: its stake is held from now on.</summary>
    public void TakeMatch(WGPMatchInfo fromRoom)
    {
        if (m_current is { Step: >= StakeStep.Registered } held && held.MatchID == fromRoom.MatchID)
        {
            return;
        }

        var record = m_current is { Step: StakeStep.Checked } checkedRecord ? checkedRecord : new WGPMatchInfo();
        record.GameTypeId = fromRoom.GameTypeId;
        record.MatchID = fromRoom.MatchID;
        record.Player1 = fromRoom.Player1;
        record.Player2 = fromRoom.Player2;
        record.Winner = WGPMatchInfo.NONE;
        record.Step = StakeStep.Registered;
        m_current = record;
        m_intentRenewAt = double.PositiveInfinity;
        Store.Put(record);
        Raise();
    }

    /// <summary>The match started: it counts as lost until this device reports otherwise (a crash concedes).</summary>
    public void Start(string opponent)
    {
        if (m_current is not { Step: StakeStep.Registered } record)
        {
            return;
        }

        record.Winner = opponent;
        record.Step = StakeStep.Started;
        Store.Put(record);
        Raise();
    }

    /// <summary>
    /// Decides the winner of the current match ("null": none) and reports it until the platform settles.
    /// False when a different winner was decided already
    /// (a concession stands) or there is no match to report.
    /// </summary>
    public bool Report(string winner)
    {
        if (m_current is not { Step: >= StakeStep.Registered } record)
        {
            return false;
        }

        if (record.Step >= StakeStep.Reported)
        {
            if (record.Winner != winner)
            {
                Log.Warning(nameof(StakeFlow), $"match {record.MatchID}: {winner} refused, {record.Winner} was reported already");
                return false;
            }

            if (record.Step == StakeStep.Reported)
            {
                SendNow(record);
            }

            return true;
        }

        record.Winner = winner;
        record.Step = StakeStep.Reported;
        ReportTaken = false;
        m_error = string.Empty;
        Store.Put(record);
        SendNow(record);
        Raise();
        return true;
    }

    /// <summary>
    /// The player leaves the room. A match that holds stakes is reported (conceded once started); one still
    /// registering goes on being asked for in the background and is then reported without a winner; a mere
    /// balance check ends its play intent.
    /// </summary>
    public void Leave(string opponent)
    {
        switch (m_current)
        {
            case { Step: StakeStep.Checked } record:
                Store.Remove(record);
                EndIntent();
                m_current = null;
                break;
            case { Step: StakeStep.Registering } record:
                // Its answer may still hold both stakes: asked for in the background, then reported without a winner.
                m_abandoned.Add(record);
                m_current = null;
                break;
            case { Step: StakeStep.Registered }:
                Report(WGPMatchInfo.NONE);
                break;
            case { Step: StakeStep.Started }:
                Report(opponent);
                break;
        }

        m_intentRenewAt = double.PositiveInfinity;
    }

    /// <summary>Sends the current record's request (or every waiting one) now, not at its next retry.</summary>
    public void RetryNow()
    {
        if (m_current is { Step: StakeStep.Registering or StakeStep.Reported } record)
        {
            SendNow(record);
        }
    }

    /// <summary>Asks the platform about every waiting record now (before Play), not at its next retry.</summary>
    public void SettleNow()
    {
        // A record without a retry yet is due at once anyway.
        foreach (var retry in m_retries.Values)
        {
            if (!retry.InFlight)
            {
                retry.At = Now;
            }
        }
    }

    /// <summary>How many matches of the signed-in player wait for the platform, not counting one still in play.</summary>
    public int WaitingCount()
    {
        var id = WGPOrvoWalletUser.m_id;
        var n = 0;
        if (id.Length == 0)
        {
            return 0;
        }

        foreach (var record in Store.m_saveData.m_pendingMatchs)
        {
            var inPlay = ReferenceEquals(record, m_current) && record.Step < StakeStep.Reported;
            if (!inPlay && record.ContainsUser(id) && record.Step is >= StakeStep.Registering and < StakeStep.Settled)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The menu's line for <paramref name="count"/> waiting matches; empty for none.</summary>
    public static string WaitingText(int count) => count switch
    {
        <= 0 => string.Empty,
        1 => WAITING_ONE,
        _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, WAITING_MANY, count),
    };

    /// <summary>
    /// The window closes: a player still waiting for an opponent withdraws the consent to be staked now.
    /// Whatever holds a stake stays on disk and is settled at the next start.
    /// </summary>
    public void WindowClosing()
    {
        if (m_current is { Step: StakeStep.Checked } record)
        {
            Store.Remove(record);
            EndIntent();
            m_current = null;
        }
    }

    /// <summary>The client's requests were abandoned (sign-out stops them): none is on its way any more.</summary>
    public void RequestsAbandoned()
    {
        foreach (var retry in m_retries.Values)
        {
            retry.InFlight = false;
        }
    }

    /// <summary>Sign-out: this account's flow ends here; its records stay for its next sign-in.</summary>
    public void SignedOut()
    {
        if (m_current is { Step: StakeStep.Checked } record)
        {
            Store.Remove(record);
            EndIntent();
        }

        m_current = null;
        m_retries.Clear();
        m_intentRenewAt = double.PositiveInfinity;
    }

    private void Raise() => Changed?.Invoke();
}
