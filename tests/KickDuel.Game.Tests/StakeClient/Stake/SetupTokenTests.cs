/*
 * Exercises PopupSetupToken, the step in which the master registers a match through playgame. Show
 * waits for an opponent with a user id, sends the request, and on success stores the record, sets
 * MatchID and opens the ready popup; on a refusal the failed card offers Retry and Close. The last
 * tests call SetUpMatch directly, so the request is already open when the opponent or this player
 * leaves, and the match it makes must then be ended with no winner.
 */
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Stake;

/// <summary>The master's registration of the match once the room is full.</summary>
public sealed class SetupTokenTests
{
    private const string Failed = IngameScreen.SETUP_TOKEN + "/Root/Card/" + IngameScreen.STAKE_FAILED;

    [Fact]
    public void Waits_frame_by_frame_for_the_opponent_then_registers_keeps_the_record_and_shows_the_ready_popup()
    {
        var rig = new StakeRig(withOpponent: false);
        rig.Answer("playgame", StakeRig.MatchReply("m-1"));
        rig.F.Game.Run(() => rig.Ui.m_popupSettingToken!.Show());
        // Thirty frames without an opponent must send nothing, and the popup keeps its waiting
        // text.
        rig.F.Game.Frames(30);
        Assert.Empty(rig.Sent("playgame"));
        Assert.Equal(PopupSetupToken.WAITING_TEXT, rig.F.Game.Text(IngameScreen.SETUP_TOKEN + "/Root/Card/" + IngameScreen.STAKE_CHECKING + "/" + IngameScreen.STAKE_CHECKING_TEXT));

        var opp = rig.F.Game.Run(() => new SceneObject("Kestrel").AddBehaviour<FootballPlayer>());
        rig.F.Game.Frames(1);
        // The bare entity has no user info yet, so there is no id to register as player2.
        Assert.Empty(rig.Sent("playgame"));

        // Without a room every new entity takes itself for the local one: put both back as a room has them.
        rig.F.Game.Run(() =>
        {
            opp.m_wgpUserInfo = new WGPOrvoWalletUserShort(0, "Kestrel", StakeRig.OPPONENT);
            MGNWGameManager.I.OppPlayer = opp;
            MGNWGameManager.I.LocalPlayer = rig.F.Local;
        });
        // These frames let the waiting popup notice the opponent and send its request; Settle then
        // sees the reply through.
        rig.F.Game.Frames(2);
        rig.Settle();

        var sent = Assert.Single(rig.Sent("playgame"));
        Assert.Equal(StakeRig.ME, StakeRig.Form(sent, "player1"));
        Assert.Equal(StakeRig.OPPONENT, StakeRig.Form(sent, "player2"));
        Assert.Equal("100", StakeRig.Form(sent, "amount"));
        Assert.Equal(rig.F.Game.Run(() => GameConfig.GAMETYPE_ID), StakeRig.Form(sent, "gameTypeId"));
        Assert.Equal("m-1", rig.F.Game.Run(() => MGNWGameManager.I.MatchID));
        var stored = rig.Stored("m-1");
        Assert.NotNull(stored);
        Assert.Equal((StakeRig.ME, StakeRig.OPPONENT, WGPMatchInfo.NONE, StakeStep.Registered), (stored!.Player1, stored.Player2, stored.Winner, stored.Step));
        // A key of 32 lowercase hex digits, the form a Guid takes without dashes; a retry has to
        // repeat it.
        Assert.Matches("^[a-f0-9]{32}$", StakeRig.Form(sent, "requestId"));
        Assert.True(rig.F.Game.Run(() => rig.Ui.popupReady!.IsShowing));
        Assert.False(rig.F.Game.Run(() => rig.Ui.m_popupSettingToken!.IsShowing));
    }

    /// <summary>
    /// The second reply reports no error but lacks player2, so the device itself must refuse it.
    /// The quoted text is raw JSON, and the last one is just the start of the message.
    /// </summary>
    public static TheoryData<string?, string> Refusals => new()
    {
        { """{"error":true,"data":"player2 has no open play intent"}""", "\"player2 has no open play intent\"" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g","status":false,"winner":"null","player1":"u-robin"}}""", WGPMatchInfo.PLAYER2_NOT_FOUND },
        { null, "The platform at " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_registration_publishes_nothing_and_offers_retry(string? reply, string reason)
    {
        var rig = new StakeRig();
        // The retry gets m-2, an id the refused replies do not hold, so finding it later proves it
        // came from the second reply.
        rig.Answer("playgame", reply, StakeRig.MatchReply("m-2"));
        rig.F.Game.Run(() => rig.Ui.m_popupSettingToken!.Show());
        rig.F.Game.Frames(2);
        rig.Settle();

        Assert.StartsWith(reason, rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON), StringComparison.Ordinal);
        Assert.True(string.IsNullOrEmpty(rig.F.Game.Run(() => MGNWGameManager.I.MatchID)));
        Assert.False(rig.F.Game.Run(() => rig.Ui.popupReady!.IsShowing));
        // Records below Registered are left out, because the consent made by the rig's Checked
        // call may still be there.
        Assert.Empty(rig.F.Game.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Where(m => m.Step >= StakeStep.Registered).ToList()));

        rig.F.Game.Press(Failed + "/" + IngameScreen.BTN_RETRY);
        rig.Settle();

        // Retry is the same registration: when the first reply was lost, its key finds the match it made.
        var sent = rig.Sent("playgame");
        Assert.Equal(2, sent.Count);
        Assert.Single(sent.Select(r => StakeRig.Form(r, "requestId")).Distinct());
        Assert.Equal("m-2", rig.F.Game.Run(() => MGNWGameManager.I.MatchID));
        Assert.True(rig.F.Game.Run(() => rig.Ui.popupReady!.IsShowing));
    }

    [Fact]
    public void A_refusal_for_an_open_match_this_device_still_holds_reports_that_match_at_once()
    {
        var rig = new StakeRig();
        rig.F.Game.Run(() => WGPStorage.Instance.Put(new WGPMatchInfo
        {
            MatchID = "m-9", Player1 = StakeRig.ME, Player2 = "u-other", Winner = "u-other", Step = StakeStep.Reported,
        }));
        // The first report of m-9 fails, so the record is still held when playgame is refused; the
        // next one gets the closing reply.
        rig.Answer("endgame", null, StakeRig.ClosedReply("m-9", "u-other"));
        rig.Answer("playgame", """{"error":true,"data":"player1 already has an open match m-9; the server settles it by itself at 2026-12-27T10:00:00Z"}""");
        rig.Settle();
        // The count is taken after that first failure, so a later rise marks a report sent once
        // the registration was tried.
        var before = rig.Sent("endgame").Count;

        rig.F.Game.Run(() => rig.Ui.m_popupSettingToken!.Show());
        rig.F.Game.Frames(2);
        rig.Settle();

        var text = rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON);
        Assert.StartsWith("\"player1 already has an open match m-9; the server settles it by itself at 2026-12-27T10:00:00Z\"", text, StringComparison.Ordinal);
        Assert.EndsWith(StakeFlow.REPORTING_HELD, text, StringComparison.Ordinal);
        Assert.True(rig.Sent("endgame").Count > before, "the held report went out at once");
        Assert.Null(rig.Stored("m-9"));
    }

    [Fact]
    public void Close_after_a_refusal_runs_the_exit_sequence()
    {
        var rig = new StakeRig();
        rig.Answer("playgame", """{"error":true,"data":"refused"}""");
        rig.F.Game.Run(() => rig.Ui.m_popupSettingToken!.Show());
        rig.F.Game.Frames(2);
        rig.Settle();
        // Closing must load a screen once more than this count, which is the visible sign of the
        // exit.
        var loads = rig.F.Game.Device.Screens.LoadCount;

        rig.F.Game.Press(Failed + "/" + IngameScreen.BTN_CLOSE);
        rig.F.Game.Frames(3);
        Assert.Equal(loads + 1, rig.F.Game.Device.Screens.LoadCount);
    }

    [Fact]
    public void A_registration_that_answers_after_the_opponent_left_is_settled_at_once_with_no_winner()
    {
        var rig = new StakeRig();
        rig.Answer("playgame", StakeRig.MatchReply("m-3"));
        rig.Answer("endgame", StakeRig.ClosedReply("m-3", WGPMatchInfo.NONE));
        rig.F.Game.Run(() =>
        {
            // The reply cannot arrive before the next frame.
            rig.Ui.m_popupSettingToken!.SetUpMatch();
            // The player's name carries the user id after an underscore, and the event comes while
            // the request is still open.
            rig.F.NetworkManager.OnPlayerLeft(new NetPlayer(2, "Kestrel_" + StakeRig.OPPONENT));
        });
        rig.Settle();
        // A second round, for the endgame report that the late registration sets off and for its
        // reply.
        rig.Settle();

        Assert.True(rig.F.Game.Run(() => rig.Ui.popupOppLeftRoom!.IsShowing));
        Assert.False(rig.F.Game.Run(() => rig.Ui.popupReady!.IsShowing));
        var report = Assert.Single(rig.Sent("endgame"));
        Assert.Equal(("m-3", WGPMatchInfo.NONE), (StakeRig.Form(report, "gameId"), StakeRig.Form(report, "winner")));
        // Passes both when the record was dropped and when it is kept but closed.
        Assert.True(rig.Stored("m-3")?.IsClosed ?? true);
        Assert.True(string.IsNullOrEmpty(rig.F.Game.Run(() => MGNWGameManager.I.MatchID)));
    }

    [Fact]
    public void Leaving_while_the_registration_is_on_its_way_waits_for_it_and_hands_both_stakes_back()
    {
        var rig = new StakeRig();
        rig.Answer("playgame", StakeRig.MatchReply("m-4"));
        rig.Answer("endgame", StakeRig.ClosedReply("m-4", WGPMatchInfo.NONE));
        var loads = rig.F.Game.Device.Screens.LoadCount;
        rig.F.Game.Run(() =>
        {
            rig.Ui.m_popupSettingToken!.SetUpMatch();
            // Makes sure the request is open when the exit is clicked; otherwise this would test a
            // plain exit.
            Assert.True(rig.Ui.m_popupSettingToken!.IsBusy);
            rig.Ui.OnExitButtonClicked();
        });
        rig.Settle();
        rig.Settle();

        // The exit has to wait for the registration's reply, because m-4 is not known before it;
        // then one report ends the match.
        var report = Assert.Single(rig.Sent("endgame"));
        Assert.Equal(("m-4", WGPMatchInfo.NONE), (StakeRig.Form(report, "gameId"), StakeRig.Form(report, "winner")));
        Assert.Equal(loads + 1, rig.F.Game.Device.Screens.LoadCount);
        Assert.Null(rig.F.Game.Run(() => WGPStorage.Instance.GetMatchByMatchID("m-4")));
    }
}
