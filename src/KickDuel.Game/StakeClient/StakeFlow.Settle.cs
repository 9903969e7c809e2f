using KickDuel.Engine.Hosting;

namespace KickDuel.Game.StakeClient;

public sealed partial class StakeFlow
{
    private readonly HashSet<WGPMatchInfo> m_abandoned = new(ReferenceEqualityComparer.Instance);
    private string m_settledWinner = WGPMatchInfo.NONE;

    /// <summary>The winner the platform settled the current match with ("null": none); valid once it is closed.</summary>
    public string SettledWinner => m_settledWinner;

    /// <summary>The platform has recorded the current match's report; it settles once the rest is in.</summary>
    public bool ReportTaken { get; private set; }

    public override void OnFrame()
    {
        // The sign-in settles the stored records itself before it loads the match screen.
        if (string.IsNullOrEmpty(Framework.GameConfig.GAMESERVER_TOKEN) || WGPOrvoWalletUser.m_id.Length == 0
            || Device.Screens.Current == Framework.GameScreens.WGPLogin)
        {
            return;
        }

        RenewIntent();

        // Most frames nothing is due: found without allocating, so a match's frames stay garbage-free.
        var list = Store.m_saveData.m_pendingMatchs;
        var id = WGPOrvoWalletUser.m_id;
        var due = false;
        for (var i = 0; i < list.Count && !due; i++)
        {
            due = IsOwn(list[i], id) && IsDue(list[i]);
        }

        if (due)
        {
            foreach (var record in OwnRecords())
            {
                Tend(record);
            }
        }
    }

    /// <summary>The signed-in player's record, unless another window that still runs holds it.</summary>
    private static bool IsOwn(WGPMatchInfo record, string id) =>
        (record.ContainsUser(id) || (record.Step == StakeStep.Checked && record.Player1 == id)) && !Store.HeldElsewhere(record);

    /// <summary>Whether <see cref="Tend"/> would act on the record now.</summary>
    private bool IsDue(WGPMatchInfo record)
    {
        var current = ReferenceEquals(record, m_current);
        if (!current && record.Step is StakeStep.Checked or StakeStep.Registered or StakeStep.Started)
        {
            return true;
        }

        return record.Step is StakeStep.Registering or StakeStep.Reported
            && (!m_retries.TryGetValue(record, out var retry) || (!retry.InFlight && Now >= retry.At));
    }

    /// <summary>Keeps the consent of a player who waits in a room: the balance check renews the play intent.</summary>
    private void RenewIntent()
    {
        if (m_current is not { Step: StakeStep.Checked } || Now < m_intentRenewAt)
        {
            return;
        }

        m_intentRenewAt = Now + INTENT_RENEW;
        Log.Info(nameof(StakeFlow), "renewing the play intent while waiting for an opponent");
        Api.UserGetBalance(WGPOrvoWalletUser.m_id, (_, success, json) =>
        {
            var reason = !success ? json : WGPHandler.IsErr(json, out var refusal) ? refusal : null;
            if (reason is not null)
            {
                Log.Info(nameof(StakeFlow), "the play intent was not renewed: " + reason);
                // Soon again: the intent must not lapse while the player waits.
                m_intentRenewAt = Math.Min(m_intentRenewAt, Now + MAX_RETRY);
            }
        });
    }

    private List<WGPMatchInfo> OwnRecords()
    {
        var id = WGPOrvoWalletUser.m_id;
        var list = new List<WGPMatchInfo>();
        foreach (var record in Store.m_saveData.m_pendingMatchs)
        {
            if (IsOwn(record, id))
            {
                list.Add(record);
            }
        }

        return list;
    }

    /// <summary>One record's next move, when its time has come.</summary>
    private void Tend(WGPMatchInfo record)
    {
        var current = ReferenceEquals(record, m_current);
        if (!current)
        {
            switch (record.Step)
            {
                case StakeStep.Checked:
                    // Left over from a run that ended while waiting: no stake, only a consent to withdraw.
                    Store.Remove(record);
                    EndIntent();
                    return;
                case StakeStep.Registered or StakeStep.Started:
                    // Not this screen's match (an earlier run's, or left): what it kept is what is reported.
                    record.Winner = record.Step == StakeStep.Registered ? WGPMatchInfo.NONE : record.Winner;
                    record.Step = StakeStep.Reported;
                    Store.Put(record);
                    break;
            }
        }

        if (record.Step is not (StakeStep.Registering or StakeStep.Reported))
        {
            return;
        }

        var retry = RetryOf(record);
        if (!retry.InFlight && Now >= retry.At)
        {
            Send(record, retry);
        }
    }

    private Retry RetryOf(WGPMatchInfo record)
    {
        if (!m_retries.TryGetValue(record, out var retry))
        {
            retry = new Retry { At = Now };
            m_retries[record] = retry;
        }

        return retry;
    }

    private void SendNow(WGPMatchInfo record)
    {
        var retry = RetryOf(record);
        retry.At = Now;
        if (!retry.InFlight)
        {
            Send(record, retry);
        }
    }

    private void Send(WGPMatchInfo record, Retry retry)
    {
        retry.InFlight = true;
        retry.Attempts++;
        if (record.Step == StakeStep.Registering)
        {
            Api.UserPlaygame(Framework.GameConfig.GAMETYPE_ID, string.Empty, record.Player1, record.Player2, Framework.GameConfig.TOKEN_PER_MATCH, record.RequestId, record.PairTicket, (_, ok, json) => OnRegistered(record, retry, ok, json));
        }
        else
        {
            Api.UserEndGame(record.MatchID, record.Winner, (_, ok, json) => OnReported(record, retry, ok, json));
        }
    }

    private void OnRegistered(WGPMatchInfo record, Retry retry, bool success, string json)
    {
        retry.InFlight = false;
        var current = ReferenceEquals(record, m_current);
        Log.Info(nameof(StakeFlow), "registration reply: " + ReplyRedactor.Redact(json));
        if (record.Step != StakeStep.Registering)
        {
            return;
        }

        if (Failed(API.Playgame, success, json, out var reason, out var refused))
        {
            if (refused)
            {
                // The platform said no: nothing is held. The key stays, so Retry cannot register twice.
                if (current && !m_abandoned.Contains(record))
                {
                    record.Step = StakeStep.Checked;
                    Store.Put(record);
                    retry.At = double.PositiveInfinity;
                    if (HeldOpenMatch(reason) is { } held)
                    {
                        // The platform waits for a report this device still holds: it goes out now.
                        reason += REPORTING_HELD;
                        SendNow(held);
                    }

                    Fail(reason, refusal: true);
                }
                else
                {
                    Forget(record);
                }

                return;
            }

            Later(retry);
            if (current)
            {
                Fail(reason, refusal: false);
            }

            return;
        }

        var server = new WGPMatchInfo();
        if (!server.GetMatchInfoFromJsonServer(json, out var err) || !server.ContainsUser(record.Player1) || !server.ContainsUser(record.Player2))
        {
            Later(retry);
            if (current)
            {
                Fail(err.Length > 0 ? err : "the registration reply names other players", refusal: false);
            }

            return;
        }

        record.MatchID = server.MatchID;
        record.GameTypeId = server.GameTypeId;
        record.Step = StakeStep.Registered;
        record.PairTicket = null;
        retry.Reset(Now);
        Store.Put(record);
        Log.Info(nameof(StakeFlow), "match " + record.MatchID + " registered after " + retry.Attempts + " attempt(s)");
        if (!current || m_abandoned.Contains(record))
        {
            // Registered after the player left: nobody played for the stake, so both come back.
            record.Step = StakeStep.Reported;
            record.Winner = WGPMatchInfo.NONE;
            Store.Put(record);
            SendNow(record);
            return;
        }

        m_error = string.Empty;
        Raise();
    }

    private void OnReported(WGPMatchInfo record, Retry retry, bool success, string json)
    {
        retry.InFlight = false;
        var current = ReferenceEquals(record, m_current);
        Log.Info(nameof(StakeFlow), "report reply for " + record.MatchID + ": " + ReplyRedactor.Redact(json));
        if (Failed(API.Endgame, success, json, out var reason, out var refused))
        {
            if (refused && WGPMatchInfo.IsAlreadySettled(reason))
            {
                Close(record, StakeStep.Settled, WGPMatchInfo.NONE, known: false);
                return;
            }

            if (refused && Unsettleable(reason))
            {
                Log.Warning(nameof(StakeFlow), $"match {record.MatchID} cannot be settled from here ({reason}); dropped");
                Forget(record);
                if (current)
                {
                    Fail(reason, refusal: true);
                }

                return;
            }

            Later(retry);
            if (current)
            {
                Fail(reason, refusal: false);
            }

            return;
        }

        var state = WGPHandler.TryText(WGPHandler.EnvelopeFailed(json, out var data, out _) ? null : data, "state", out var s) ? s : string.Empty;
        var step = state switch
        {
            "settled" => StakeStep.Settled,
            "refunded" => StakeStep.Refunded,
            "disputed" => StakeStep.Disputed,
            _ => (StakeStep?)null,
        };
        if (step is not { } closed)
        {
            // Taken, but the other report (or the room's referee) is still due: ask again later.
            Later(retry);
            if (current)
            {
                m_error = string.Empty;
                ReportTaken = true;
                Raise();
            }

            return;
        }

        Close(record, closed, WGPMatchInfo.SettledWinner(json) ?? WGPMatchInfo.NONE, known: true);
    }

    private void Close(WGPMatchInfo record, StakeStep step, string winner, bool known)
    {
        record.Step = step;
        record.IsClosed = true;
        Forget(record);
        Log.Info(nameof(StakeFlow), $"match {record.MatchID} {step}" + (known ? " (winner " + winner + ")" : string.Empty));
        if (ReferenceEquals(record, m_current))
        {
            m_settledWinner = known ? winner : record.Winner;
            m_error = string.Empty;
            Raise();
        }

        // The balance has changed: the menu follows it.
        Api.UpdateUserInfo();
    }

    private void Forget(WGPMatchInfo record)
    {
        m_retries.Remove(record);
        m_abandoned.Remove(record);
        Store.Remove(record);
    }

    /// <param name="refusal">Final: nothing asks again by itself (a refusal of the registration, a report that names no match of this player).</param>
    private void Fail(string reason, bool refusal)
    {
        m_error = reason;
        LastErrorIsFinal = refusal;
        Raise();
    }

    private void Later(Retry retry)
    {
        retry.At = Now + retry.Delay;
        retry.Delay = Math.Min(retry.Delay * 2, MAX_RETRY);
    }

    /// <summary>A transport failure, a refusal of this device or the platform (with its reason), or a reply to read.</summary>
    private static bool Failed(API api, bool success, string json, out string reason, out bool refused)
    {
        if (!success)
        {
            // Which server, which address, and whether it was not reachable or timed out.
            reason = StakeClient.PlayerNotice.Describe(api, success, json)?.Text ?? NETWORK_ERROR;
            refused = false;
            return true;
        }

        if (WGPHandler.IsErr(json, out reason))
        {
            // Without a sign-in nothing was asked: it waits for one like a lost request.
            refused = reason != WGPHandler.NOT_SIGNED_IN;
            return true;
        }

        refused = false;
        return false;
    }

    /// <summary>The record of the open match a refusal names ("already has an open match ID; …"), when this device holds it unsettled.</summary>
    private WGPMatchInfo? HeldOpenMatch(string reason)
    {
        const string marker = "open match ";
        var at = reason.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var id = new string([.. reason[(at + marker.Length)..].TakeWhile(c => char.IsAsciiLetterOrDigit(c) || c == '-')]);
        return id.Length > 0 && Store.GetMatchByMatchID(id) is { Step: StakeStep.Reported } held && WGPHandler.IsValidId(id) ? held : null;
    }

    /// <summary>A refusal after which a record cannot be settled from here: it names no match of this player.</summary>
    private static bool Unsettleable(string reason) =>
        reason.Contains("match not found", StringComparison.OrdinalIgnoreCase)
        || reason.Contains("not a player of this match", StringComparison.OrdinalIgnoreCase);

    private void EndIntent()
    {
        if (string.IsNullOrEmpty(Framework.GameConfig.GAMESERVER_TOKEN))
        {
            return;
        }

        Api.UserEndPlayIntent();
    }

    /// <summary>When a record's request goes out next, and whether one is on its way.</summary>
    private sealed class Retry
    {
        public double At { get; set; }

        public double Delay { get; set; } = FIRST_RETRY;

        public bool InFlight { get; set; }

        public int Attempts { get; set; }

        public void Reset(double now)
        {
            At = now;
            Delay = FIRST_RETRY;
        }
    }
}
