/*
 * Follows a match record from registration to its removal from the store, with the game server's
 * endgame replies queued in StakeRig. Registered puts the record in place; StartGame, EndGame, the
 * exit button or the result popup then decide a winner, which is stored and sent, and the reply
 * decides whether the record stays, is dropped or is reported again. A test usually acts inside
 * Run, calls Settle to get the replies delivered, and then compares the forms sent, the record in
 * the store and the popup.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Stake;

/// <summary>
/// The settlement: the winner saved before it is reported, reported again until the platform has settled it,
/// never replaced by another, and the record dropped only once the match is closed.
/// </summary>
public sealed class SettlementTests
{
    private const string Failed = IngameScreen.TRANSFER_TOKEN + "/Root/Card/" + IngameScreen.STAKE_FAILED;

    private readonly StakeRig _rig = new();

    [Fact]
    public void A_lost_report_is_sent_again_with_the_same_winner_by_itself_and_by_Retry_until_the_match_is_settled()
    {
        _rig.Registered("m-1");
        // Two failures, then a close: the first report and the automatic one fail, and the one
        // sent by Retry settles the match, which makes three requests.
        _rig.Answer("endgame", null, null, StakeRig.ClosedReply("m-1", StakeRig.OPPONENT));
        _rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.EndGame(StakeRig.OPPONENT));
        _rig.Settle();
        Assert.StartsWith("The platform at ", _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON), StringComparison.Ordinal);
        Assert.EndsWith(TransferToken.RETRYING, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON), StringComparison.Ordinal);
        Assert.Equal((StakeStep.Reported, StakeRig.OPPONENT), (_rig.Stored("m-1")!.Step, _rig.Stored("m-1")!.Winner));

        // The flow asks again after its back-off; Retry asks at once.
        _rig.F.Game.Frames((int)(StakeFlow.FIRST_RETRY / 0.02) + 2);
        // The automatic report has now had its failure too, so the failed card and its Retry
        // button are there to be pressed.
        _rig.Settle();
        _rig.F.Game.Press(Failed + "/" + IngameScreen.BTN_RETRY);
        _rig.Settle();

        var reports = _rig.Sent("endgame");
        Assert.Equal(3, reports.Count);
        Assert.All(reports, r => Assert.Equal((StakeRig.OPPONENT, "m-1"), (StakeRig.Form(r, "winner"), StakeRig.Form(r, "gameId"))));
        Assert.Null(_rig.Stored("m-1"));
        Assert.True(string.IsNullOrEmpty(_rig.F.Game.Run(() => MGNWGameManager.I.MatchID)));
        Assert.False(_rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.IsShowing));
    }

    /// <summary>
    /// Being refused is not one outcome: "already settled" drops the record silently, "not a
    /// player" drops it but shows why, and "Not signed in" or an unreadable reply keeps it at
    /// Reported and adds the RETRYING text.
    /// </summary>
    public static TheoryData<string, StakeStep?, string?> Answers => new()
    {
        // reply, the record's step afterwards (null: dropped), reason shown
        { StakeRig.ClosedReply("m-1", StakeRig.ME), null, null },
        { """{"error":true,"data":"match already settled"}""", null, null },
        { """{"error":true,"data":"not a player of this match"}""", null, "\"not a player of this match\"" },
        { """{"error":true,"data":"Not signed in"}""", StakeStep.Reported, "\"Not signed in\"" + TransferToken.RETRYING },
        { "not json", StakeStep.Reported, "Not found data" + TransferToken.RETRYING },

        // Taken, but the other report is still due: kept and asked about in the background, the popup gone.
        { StakeRig.MatchReply("m-1"), StakeStep.Reported, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_record_leaves_the_store_only_once_the_platform_closed_the_match(string reply, StakeStep? step, string? reason)
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", reply);
        _rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.EndGame(StakeRig.ME));
        _rig.Settle();

        var record = _rig.Stored("m-1");
        Assert.Equal(step, record?.Step);
        // A dropped record has no winner to compare, so the fallback lets it pass; a kept one must
        // still name this player.
        Assert.Equal(StakeRig.ME, record?.Winner ?? StakeRig.ME);
        if (reason is not null)
        {
            Assert.True(_rig.F.Game.Shown(Failed));
            Assert.Equal(reason, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON));
        }
        else
        {
            Assert.False(_rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.IsShowing));
            Assert.True(string.IsNullOrEmpty(_rig.F.Game.Run(() => MGNWGameManager.I.MatchID)));
        }
    }

    [Fact]
    public void Once_a_winner_is_decided_no_other_can_be_reported_from_this_device()
    {
        _rig.Registered("m-1");
        // The reply leaves the match open, so the record stays in the store and its winner can be
        // read at the end.
        _rig.Answer("endgame", StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() =>
        {
            // Starting sets the opponent as winner in the record, and leaving reports that; the
            // EndGame call below comes too late to change it.
            PenaltyGameSyncManager.Current!.StartGame();
            _rig.Ui.OnExitButtonClicked();

            // What the room's emptying used to bring: the result popup and a report naming this player.
            _rig.Ui.m_popupTransferToken!.EndGame(StakeRig.ME);
        });
        _rig.Settle();

        Assert.All(_rig.Sent("endgame"), r => Assert.Equal(StakeRig.OPPONENT, StakeRig.Form(r, "winner")));
        Assert.Equal(StakeRig.OPPONENT, _rig.Stored("m-1")!.Winner);
        // Report answers false when asked for a winner other than the stored one.
        Assert.False(_rig.F.Game.Run(() => StakeFlow.Instance.Report(StakeRig.ME)));
    }

    [Fact]
    public void The_result_reports_the_winner_from_the_record_also_when_the_opponent_has_gone()
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() =>
        {
            PenaltyGameSyncManager.Current!.StartGame();
            // With the opponent's entity gone, its user id has to come from the stored record,
            // which must name the winner of a 0 to 2 loss.
            _rig.F.Opp.Object.Destroy();
            _rig.Ui.popupResult!.SetResult(0, 2);
        });
        _rig.Settle();

        Assert.Equal(StakeRig.OPPONENT, StakeRig.Form(Assert.Single(_rig.Sent("endgame")), "winner"));
    }

    [Fact]
    public void A_started_match_counts_as_lost_until_reported_and_leaving_it_reports_the_opponent()
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", StakeRig.ClosedReply("m-1", StakeRig.OPPONENT));
        _rig.F.Game.Run(() => PenaltyGameSyncManager.Current!.StartGame());
        // The record names the opponent from the start although nothing has been sent, so an
        // interrupted match already has its loser.
        Assert.Equal((StakeStep.Started, StakeRig.OPPONENT), (_rig.Stored("m-1")!.Step, _rig.Stored("m-1")!.Winner));
        Assert.Empty(_rig.Sent("endgame"));

        // Saved at once: a device that dies now concedes at its next sign-in.
        var saved = _rig.F.Game.Run(() => _rig.F.Game.Device.Data.ReadBytes(WGPStorage.FileName.TrimStart('/')));
        // Looks into the file's bytes rather than the loaded data, to prove that the winner was
        // written out.
        Assert.Contains(StakeRig.OPPONENT, System.Text.Encoding.UTF8.GetString(saved!), StringComparison.Ordinal);

        // Counted before leaving, so that exactly one further screen load shows the exit ran once.
        var loads = _rig.F.Game.Device.Screens.LoadCount;
        _rig.F.Game.Run(() => _rig.Ui.OnExitButtonClicked());
        _rig.Settle();
        _rig.F.Game.Frames(3);

        Assert.Equal(StakeRig.OPPONENT, StakeRig.Form(Assert.Single(_rig.Sent("endgame")), "winner"));
        Assert.Null(_rig.Stored("m-1"));
        Assert.Equal(loads + 1, _rig.F.Game.Device.Screens.LoadCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_registered_match_that_never_started_is_reported_without_a_winner(bool opponentLeft)
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", StakeRig.ClosedReply("m-1", WGPMatchInfo.NONE));
        // StartGame is not called, so the record's winner is still NONE, and both ways out have to
        // send that value.
        _rig.F.Game.Run(() =>
        {
            if (opponentLeft)
            {
                _rig.Ui.popupOppLeftRoom!.Show();
            }
            else
            {
                _rig.Ui.OnExitButtonClicked();
            }
        });
        _rig.Settle();

        Assert.Equal(WGPMatchInfo.NONE, StakeRig.Form(Assert.Single(_rig.Sent("endgame")), "winner"));
        Assert.Null(_rig.Stored("m-1"));
    }

    [Fact]
    public void Leaving_the_room_before_a_match_and_a_check_left_over_from_an_earlier_run_withdraw_the_consent()
    {
        // An earlier run ended while it waited: its record holds no stake, only a consent to withdraw.
        _rig.F.Game.Run(() => WGPStorage.Instance.Put(new WGPMatchInfo { Step = StakeStep.Checked, Player1 = StakeRig.ME, RequestId = "left-over-0001" }));
        // No body is queued for play-intent/end, so the rig answers with its default success, and
        // the left-over record goes.
        _rig.Settle();
        Assert.Single(_rig.Sent("play-intent/end"));
        // The one that remains belongs to this run: the rig's constructor calls Checked, which
        // begins a new flow.
        Assert.Single(_rig.F.Game.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.ToList()));

        // This run's check: leaving the room ends it too, and nothing is left in the store.
        _rig.F.Game.Run(() => _rig.Ui.OnExitButtonClicked());
        _rig.Settle();
        Assert.Equal(2, _rig.Sent("play-intent/end").Count);
        Assert.Empty(_rig.F.Game.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.ToList()));
        Assert.Empty(_rig.Sent("endgame"));
    }

    /// <summary>
    /// Ids as a room property may carry them: a plain one is recorded, while one with path parts
    /// and an empty one are refused.
    /// </summary>
    [Theory]
    [InlineData("m-77", true)]
    [InlineData("../get-balance/u-robin", false)]
    [InlineData("", false)]
    public void The_other_device_keeps_its_record_of_the_published_match_with_the_master_first(string id, bool taken)
    {
        var loads = _rig.F.Game.Device.Screens.LoadCount;
        _rig.F.Game.Run(() =>
        {
            MGNWGameManager.I.MatchID = string.Empty;
            MGNetWorkClassCaller.I!.m_nwRoomTimer!.OnRoomPropertiesChanged(new Dictionary<string, object> { [MGNetworkRoomTimer.MatchIDKey] = id });
        });

        Assert.Equal(taken ? id : string.Empty, _rig.F.Game.Run(() => MGNWGameManager.I.MatchID) ?? string.Empty);
        var record = _rig.F.Game.Run(() => WGPStorage.Instance.GetMatchByMatchID(id));
        if (!taken)
        {
            // A staked match this device cannot record is not played: it leaves.
            Assert.Null(record);
            _rig.F.Game.Frames(3);
            Assert.Equal(loads + 1, _rig.F.Game.Device.Screens.LoadCount);
            return;
        }

        // No room here: the entities stand in for the room's players (this device is not the master).
        Assert.Equal(("u-kestrel", "u-robin", WGPMatchInfo.NONE, StakeStep.Registered), (record!.Player1, record.Player2, record.Winner, record.Step));
        // This device is player2, so the opponent is player1; in the other tests the two are the
        // other way round.
        Assert.Equal("u-kestrel", _rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.OpponentUserId()));
    }
}
