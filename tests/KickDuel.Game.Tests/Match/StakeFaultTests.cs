using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.PlatformServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// The whole staked flow on two devices and the real platform server, with the platform unreachable, slow
/// past the time limit, or acting without its reply arriving, at one step: no token is lost or paid twice,
/// the winner is the one the rules say, and the match settles within a minute without a new sign-in.
/// </summary>
public sealed class StakeFaultTests
{
    /// <summary>Kickers aim at spot 2; bob's keeper dives the other way, alice's saves: one of them wins after four shots.</summary>
    private static readonly Func<int, MatchDevice, int> Decisive = (round, device) => device.PlayerName == "bob" && round % 2 == 0 ? 0 : 2;

    public static TheoryData<string, PlatformFault> RegistrationAndReport => new()
    {
        { "playgame", PlatformFault.Unreachable },
        { "playgame", PlatformFault.Slow },
        { "playgame", PlatformFault.LostReply },
        { "endgame", PlatformFault.Unreachable },
        { "endgame", PlatformFault.Slow },
        { "endgame", PlatformFault.LostReply },
    };

    [Theory]
    [MemberData(nameof(RegistrationAndReport))]
    public void A_fault_at_the_registration_or_the_report_still_pays_the_winner_once(string route, PlatformFault fault)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 31, tag: "fault-" + route + "-" + fault);
        var before = Balances(pair);
        var faults = Install(pair.A);
        faults.Fail(route, fault, 2);

        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayMatch(Decisive);

        AssertSettled(pair, before, faults);
    }

    [Theory]
    [InlineData(PlatformFault.Unreachable)]
    [InlineData(PlatformFault.Slow)]
    [InlineData(PlatformFault.LostReply)]
    public void A_failed_balance_check_says_so_and_Retry_goes_on_to_the_match(PlatformFault fault)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 32, tag: "fault-balance-" + fault);
        var before = Balances(pair);
        var faults = Install(pair.B);
        faults.Fail("get-balance/", fault, 1);

        Assert.True(pair.Press(pair.A, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupNotFound?.IsShowing == true), 15));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotFound?.m_BtnRetry));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15));
        Assert.True(pair.Press(pair.B, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => Ui()?.m_popupCheckBalance?.m_failedResulltPopup?.ActiveInHierarchy == true), 15), "B is told the check failed");
        Assert.NotEmpty(pair.B.Run(() => Ui()!.m_popupCheckBalance!.m_failedReasonText!.Text));

        Assert.True(pair.Press(pair.B, ui => ui.m_popupCheckBalance?.m_BtnRetry));
        Assert.True(pair.StepUntil(() => pair.Both(() => Ui()?.popupReady?.IsShowing == true), 15), "both see the ready popup");
        pair.BothReady();
        pair.PlayMatch(Decisive);

        AssertSettled(pair, before, faults);
    }

    [Fact]
    public void A_window_killed_after_the_result_and_before_its_report_reports_it_when_started_again()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 33, tag: "fault-killed");
        var before = Balances(pair);
        var (idA, tokenA) = pair.A.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        var faults = Install(pair.A);

        // A's report never leaves: A is killed while it is on its way.
        faults.Fail("endgame", PlatformFault.Unreachable, int.MaxValue);
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayMatch(Decisive);
        var won = pair.A.Recorder.Result == MatchResult.Win;
        var stored = Assert.Single(pair.A.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Where(m => m.Step < StakeStep.Settled).ToList()));
        Assert.Equal(StakeStep.Reported, stored.Step);
        pair.CutLink(pair.A);

        var restarted = StakedMatchTests.Restart(pair.A);
        var paid = won ? 100 : -100;
        Assert.True(StakedMatchTests.RunWithReplies(restarted, () => PlatformBalance.Of(idA, tokenA) == before.A + paid, 60), "A's result is settled after it starts again");
        Assert.Equal(before.B - paid, PlatformBalance.Of(pair.B));
        Books.AssertBalanced(PlatformFixture.Host.DatabasePath);
    }

    [Fact]
    public void A_master_killed_while_its_registration_reply_is_lost_finds_the_match_when_started_again_and_both_stakes_come_back()
    {
        var time = new FollowingTime();
        using var platform = new ScratchPlatform(o => o.Time = time);
        using var verifier = new RoomServer.PlatformAuthVerifier(new Uri(platform.BaseUrl), platform.RoomSecret!);
        using var pair = MatchPair.OnHub(platform.BaseUrl, seed: 34, tag: "fault-registering", draws: false, platform: new Net.Hub.HubPlatformAuth(verifier, platform.RoomSecret!, time));
        time.Follow(pair.Clock);
        var before = (A: PlatformBalance.Of(pair.A, platform.BaseUrl), B: PlatformBalance.Of(pair.B, platform.BaseUrl));
        var (idA, tokenA) = pair.A.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        var (idB, tokenB) = pair.B.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        var faults = Install(pair.A);
        faults.Fail("playgame", PlatformFault.LostReply, int.MaxValue);

        // The platform takes both stakes, but A never hears of it; A dies while it asks again.
        Assert.True(pair.Press(pair.A, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupNotFound?.IsShowing == true), 15));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotFound?.m_BtnRetry));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15));
        Assert.True(pair.Press(pair.B, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => faults.Injected >= 2, 15), "A's registration is asked again");
        Assert.Equal(before.A - 100, PlatformBalance.Of(idA, tokenA, platform.BaseUrl));
        var stored = Assert.Single(pair.A.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.ToList()));
        Assert.Equal(StakeStep.Registering, stored.Step);
        pair.CutLink(pair.A);
        Assert.True(pair.StepUntil(() => pair.B.Run(() => Ui()?.popupOppLeftRoom?.IsShowing == true), 30), "B learns that A is gone");

        // Started again, A asks under the same key, finds the match and reports it without a winner.
        var restarted = StakedMatchTests.Restart(pair.A, platform.BaseUrl);
        Assert.True(StakedMatchTests.RunWithReplies(restarted, () => restarted.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.Step == StakeStep.Reported && m.Winner == WGPMatchInfo.NONE)) && restarted.Device.Http.InFlight == 0, 30), "A reports the match it finds");
        Assert.Equal(1, Books.MatchesBetween(platform.Host.DatabasePath, idA, idB));

        // Nobody played for the stake: once the lone report stands, both stakes are back.
        var window = new PlatformServerOptions().ReportWindow.TotalSeconds;
        pair.StepOnly((int)Math.Ceiling((window + 30) / pair.FrameSeconds), pair.B);
        Assert.True(StakedMatchTests.RunWithReplies(restarted, () => restarted.Run(() => StakeFlow.Instance.WaitingCount() == 0), 60), "A's record is settled");
        Assert.Equal((before.A, before.B), (PlatformBalance.Of(idA, tokenA, platform.BaseUrl), PlatformBalance.Of(idB, tokenB, platform.BaseUrl)));
        Books.AssertBalanced(platform.Host.DatabasePath);
    }

    [Fact]
    public void A_window_killed_after_the_match_was_registered_and_before_it_started_gets_both_stakes_back()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 35, tag: "fault-registered");
        var before = Balances(pair);
        var (idB, tokenB) = pair.B.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        pair.MeetInRoom();
        Assert.True(pair.StepUntil(() => pair.B.Run(() => StakeFlow.Instance.Step == StakeStep.Registered), 5), "B holds the registered match");

        // B dies before Ready; A is told the opponent left and gives the match up without a winner.
        pair.CutLink(pair.B);
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupOppLeftRoom?.IsShowing == true), 30, pair.A), "A learns that B is gone");
        var restarted = StakedMatchTests.Restart(pair.B);
        Assert.True(StakedMatchTests.RunWithReplies(restarted, () => PlatformBalance.Of(idB, tokenB) == before.B && PlatformBalance.Of(pair.A) == before.A, 60), "both stakes are back");
        Books.AssertBalanced(PlatformFixture.Host.DatabasePath);
    }

    private static (decimal A, decimal B) Balances(MatchPair pair) => (PlatformBalance.Of(pair.A), PlatformBalance.Of(pair.B));

    /// <summary>Within a minute of game time after the result: the winner paid once, the loser charged once, one match, the books whole.</summary>
    private static void AssertSettled(MatchPair pair, (decimal A, decimal B) before, PlatformFaults faults)
    {
        Assert.NotEqual(pair.A.Recorder.Result, pair.B.Recorder.Result);
        var paid = pair.A.Recorder.Result == MatchResult.Win ? 100 : -100;
        Assert.True(pair.StepUntil(() => Balances(pair) == (before.A + paid, before.B - paid), 60), "the winner is paid within a minute");
        Assert.True(faults.Injected > 0, "the fault was injected");
        var ids = (A: pair.A.Run(() => WGPOrvoWalletUser.m_id), B: pair.B.Run(() => WGPOrvoWalletUser.m_id));
        Assert.Equal(1, Books.MatchesBetween(PlatformFixture.Host.DatabasePath, ids.A, ids.B));
        Books.AssertBalanced(PlatformFixture.Host.DatabasePath);
        Assert.True(pair.StepUntil(() => pair.Both(() => StakeFlow.Instance.WaitingCount() == 0), 60), "nothing waits to be settled");
    }

    /// <summary>The device's way to the platform goes through the faults, with a short time limit for the slow ones.</summary>
    private static PlatformFaults Install(MatchDevice device)
    {
        var faults = new PlatformFaults();
        device.Run(() => device.Host.Device.Http = new HttpService(device.Host.Device.Dispatcher, TimeSpan.FromSeconds(3), faults));
        return faults;
    }

    private static MGUIHandler? Ui() => MGUIHandler.Current;
}
