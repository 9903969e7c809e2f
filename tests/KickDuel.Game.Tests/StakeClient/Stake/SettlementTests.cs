using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Stake;

/// <summary>The settlement: the winner written into the pending record, reported, and the record closed only when the server took it.</summary>
public sealed class SettlementTests
{
    private const string Failed = IngameScreen.TRANSFER_TOKEN + "/Root/Card/" + IngameScreen.STAKE_FAILED;

    private readonly StakeRig _rig = new();

    [Fact]
    public void EndGame_twice_with_a_network_failure_between_reports_the_same_winner_and_the_answer_closes_the_record()
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", null, StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.EndGame(StakeRig.OPPONENT));
        _rig.Settle();
        Assert.Equal(TransferToken.NETWORK_ERROR, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON));
        Assert.Equal(StakeRig.OPPONENT, _rig.Stored("m-1")!.Winner);
        Assert.False(_rig.Stored("m-1")!.IsClosed);

        _rig.F.Game.Press(Failed + "/" + IngameScreen.BTN_RETRY);
        _rig.Settle();

        var reports = _rig.Sent("endgame");
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Equal((StakeRig.OPPONENT, "m-1"), (StakeRig.Form(r, "winner"), StakeRig.Form(r, "gameId"))));
        Assert.True(_rig.Stored("m-1")!.IsClosed);
        Assert.True(string.IsNullOrEmpty(_rig.F.Game.Run(() => MGNWGameManager.I.MatchID)));
        Assert.False(_rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.IsShowing));
    }

    public static TheoryData<string, bool, string?> Answers => new()
    {
        // reply, record closed, reason shown
        { StakeRig.MatchReply("m-1"), true, null },
        { """{"error":true,"data":"match already settled"}""", true, null },
        { """{"error":true,"data":"not a player of this match"}""", false, "\"not a player of this match\"" },
        { """{"error":true,"data":"Not signed in"}""", false, "\"Not signed in\"" },
        { "not json", false, "Not found data" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_a_report_the_server_took_closes_the_record(string reply, bool closed, string? reason)
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", reply);
        _rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.EndGame(StakeRig.ME));
        _rig.Settle();

        var record = _rig.Stored("m-1")!;
        Assert.Equal((closed, StakeRig.ME), (record.IsClosed, record.Winner));
        Assert.Equal(closed, string.IsNullOrEmpty(_rig.F.Game.Run(() => MGNWGameManager.I.MatchID)));
        if (reason is not null)
        {
            Assert.True(_rig.F.Game.Shown(Failed));
            Assert.Equal(reason, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON));
        }
    }

    [Fact]
    public void The_result_reports_the_winner_from_the_record_also_when_the_opponent_has_gone()
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() =>
        {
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
        _rig.Answer("endgame", StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() => MGNetWorkClassCaller.I!.m_gsyncManager!.StartGame());
        Assert.Equal(StakeRig.OPPONENT, _rig.Stored("m-1")!.Winner);
        Assert.Empty(_rig.Sent("endgame"));

        // Saved at once: a device that dies now concedes at its next sign-in.
        var saved = _rig.F.Game.Run(() => _rig.F.Game.Device.Data.ReadBytes(WGPStorage.FileName.TrimStart('/')));
        Assert.Contains(StakeRig.OPPONENT, System.Text.Encoding.UTF8.GetString(saved!), StringComparison.Ordinal);

        var loads = _rig.F.Game.Device.Screens.LoadCount;
        _rig.F.Game.Run(() => _rig.Ui.OnExitButtonClicked());
        _rig.Settle();
        _rig.F.Game.Frames(3);

        Assert.Equal(StakeRig.OPPONENT, StakeRig.Form(Assert.Single(_rig.Sent("endgame")), "winner"));
        Assert.True(_rig.Stored("m-1")!.IsClosed);
        Assert.Equal(loads + 1, _rig.F.Game.Device.Screens.LoadCount);
    }

    [Fact]
    public void Leaving_a_registered_match_before_it_starts_reports_no_winner()
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() => _rig.Ui.OnExitButtonClicked());
        _rig.Settle();

        Assert.Equal(WGPMatchInfo.NONE, StakeRig.Form(Assert.Single(_rig.Sent("endgame")), "winner"));
        Assert.True(_rig.Stored("m-1")!.IsClosed);
    }

    [Fact]
    public void The_opponent_leaving_before_the_start_reports_no_winner()
    {
        _rig.Registered("m-1");
        _rig.Answer("endgame", StakeRig.MatchReply("m-1"));
        _rig.F.Game.Run(() => _rig.Ui.popupOppLeftRoom!.Show());
        _rig.Settle();

        Assert.Equal(WGPMatchInfo.NONE, StakeRig.Form(Assert.Single(_rig.Sent("endgame")), "winner"));
        Assert.True(_rig.Stored("m-1")!.IsClosed);
    }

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
        Assert.Equal(("u-kestrel", "u-robin", WGPMatchInfo.NONE, false), (record!.Player1, record.Player2, record.Winner, record.IsClosed));
        Assert.Equal("u-kestrel", _rig.F.Game.Run(() => _rig.Ui.m_popupTransferToken!.OpponentUserId()));
    }
}
