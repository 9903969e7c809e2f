/*
 * Drives the balance popup of a signed-in player whose stake is 100, with replies queued in
 * StakeRig. Showing the popup sends a get-balance request; Settle then runs frames until the reply
 * is in, and the popup either closes and lets the room search begin or stays open on its failed
 * card with a reason. The later tests cover the ways around that path: a retry, a competing
 * request, no signed-in player and a popup hidden too early.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Stake;

/// <summary>The balance check before matchmaking: only a balance that covers the stake lets the search start.</summary>
public sealed class BalanceCheckTests
{
    private const string Failed = IngameScreen.CHECK_BALANCE + "/Root/Card/" + IngameScreen.STAKE_FAILED;

    private readonly StakeRig _rig = new();

    /// <summary>
    /// The stake is 100, so 100 passes and 99.5 fails with NOT_ENOUGH_COIN. An error's data is
    /// shown as raw JSON, which is why the expected text carries its own quotes. The reason for a
    /// failed network is given here by its beginning, which is enough for the StartsWith check.
    /// </summary>
    public static TheoryData<string?, FAILED, string?> Replies => new()
    {
        // reply body (null: the network fails), reason kept, reason shown (null: the search starts)
        { """{"error":false,"data":100}""", FAILED.NONE, null },
        { """{"error":false,"data":1000}""", FAILED.NONE, null },
        { """{"error":false,"data":99.5}""", FAILED.NOT_ENOUGH_COIN, PopupCheckBalance.NOT_ENOUGH },
        { """{"error":true,"data":"account not found"}""", FAILED.NETWORK, "\"account not found\"" },
        { "<html>502</html>", FAILED.NETWORK, "Not found data" },
        { null, FAILED.NETWORK, "The platform at " },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Exactly_the_stake_passes_and_every_other_outcome_shows_its_reason(string? reply, FAILED reason, string? shown)
    {
        // A null reply is typed string?, so it becomes a queue of one null body, which the rig
        // plays as a network failure.
        _rig.Answer("get-balance/", reply);
        _rig.F.Game.Run(() => _rig.Ui.m_popupCheckBalance!.Show());
        // Read before Settle, while the request is still open: afterwards the checking card has
        // given way to a result.
        Assert.True(_rig.F.Game.Shown(IngameScreen.CHECK_BALANCE + "/Root/Card/" + IngameScreen.STAKE_CHECKING));
        _rig.Settle();

        var sent = Assert.Single(_rig.Sent("get-balance/"));
        Assert.EndsWith($"/get-balance/{StakeRig.ME}?gameTypeId={_rig.F.Game.Run(() => GameConfig.GAMETYPE_ID)}&amount=100", sent.Url, StringComparison.Ordinal);
        Assert.Equal(StakeRig.TOKEN, sent.Header("x-access-token"));
        var popup = _rig.Ui.m_popupCheckBalance!;
        Assert.Equal(reason, _rig.F.Game.Run(() => popup.m_reason));
        if (shown is null)
        {
            Assert.False(_rig.F.Game.Run(() => popup.IsShowing));
            Assert.True(_rig.F.Game.Shown(IngameScreen.CONNECTING + "/Root"));
            Assert.Equal(CONNECT_STATE.FINDING_ROOM, _rig.F.NetworkManager.CState);
        }
        else
        {
            Assert.True(_rig.F.Game.Run(() => popup.IsShowing));
            Assert.True(_rig.F.Game.Shown(Failed));
            Assert.StartsWith(shown, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON), StringComparison.Ordinal);
            Assert.False(_rig.F.Game.Shown(IngameScreen.CONNECTING + "/Root"));
            Assert.NotEqual(CONNECT_STATE.FINDING_ROOM, _rig.F.NetworkManager.CState);
        }
    }

    [Fact]
    public void Free_tokens_leave_the_popup_as_it_is_and_retry_asks_again_until_the_balance_covers_the_stake()
    {
        // Two bodies in order: 40 fails the first check, 140 passes the retry. The faucet's own
        // reply also reports 140, yet must not close the popup: a new check has to be asked.
        _rig.Answer("get-balance/", """{"error":false,"data":40}""", """{"error":false,"data":140}""");
        _rig.Answer("faucet", """{"error":false,"data":{"_id":"u-robin","username":"Robin","deposit":140}}""");
        _rig.F.Game.Run(() => _rig.Ui.m_popupCheckBalance!.Show());
        _rig.Settle();
        Assert.Equal(PopupCheckBalance.NOT_ENOUGH, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON));
        Assert.Equal("40", _rig.F.Game.Text(IngameScreen.MENU + "/Root/TopBar/" + IngameScreen.BALANCE));

        _rig.F.Game.Press(Failed + "/" + IngameScreen.BTN_GET_TOKEN);
        _rig.Settle();
        Assert.Equal(StakeRig.ME, StakeRig.Form(Assert.Single(_rig.Sent("faucet")), "user_id"));
        Assert.True(_rig.F.Game.Shown(Failed));

        _rig.F.Game.Press(Failed + "/" + IngameScreen.BTN_RETRY);
        _rig.Settle();
        Assert.Equal(2, _rig.Sent("get-balance/").Count);
        Assert.False(_rig.F.Game.Run(() => _rig.Ui.m_popupCheckBalance!.IsShowing));
        Assert.True(_rig.F.Game.Shown(IngameScreen.CONNECTING + "/Root"));
    }

    [Fact]
    public void A_reply_of_another_request_does_not_take_the_slot_from_the_balance_check()
    {
        _rig.Answer("get-balance/", """{"error":false,"data":500}""");
        // Both requests leave in one Run, so neither reply can be delivered between them.
        _rig.F.Game.Run(() =>
        {
            _rig.Ui.m_popupCheckBalance!.Show();

            // A profile refresh sent at the same time answers first.
            WGPHandler.Instance.GetUserProfile();
        });
        _rig.Settle();

        Assert.False(_rig.F.Game.Run(() => _rig.Ui.m_popupCheckBalance!.IsShowing));
        Assert.True(_rig.F.Game.Shown(IngameScreen.CONNECTING + "/Root"));
    }

    [Fact]
    public void Without_a_signed_in_player_nothing_is_asked_and_the_reason_says_so()
    {
        _rig.F.Game.Run(() =>
        {
            WGPOrvoWalletUser.m_id = string.Empty;
            _rig.Ui.m_popupCheckBalance!.Show();
        });
        // Frames suffice here instead of Settle, since no request is expected to be in flight.
        _rig.F.Game.Frames(2);

        Assert.Empty(_rig.Sent("get-balance/"));
        Assert.Equal(WGPHandler.NOT_SIGNED_IN, _rig.F.Game.Text(Failed + "/" + IngameScreen.STAKE_REASON));
    }

    [Fact]
    public void A_check_closed_before_its_reply_does_not_start_the_search()
    {
        _rig.Answer("get-balance/", """{"error":false,"data":500}""");
        _rig.F.Game.Run(() =>
        {
            _rig.Ui.m_popupCheckBalance!.Show();
            // Hidden in the same Run, before the reply can be handled; the balance of 500 would
            // otherwise start the search.
            _rig.Ui.m_popupCheckBalance!.Hide();
        });
        _rig.Settle();

        Assert.False(_rig.F.Game.Shown(IngameScreen.CONNECTING + "/Root"));
        // Hiding must also give up the listener slot, so that the late reply finds no popup to
        // call.
        Assert.Null(_rig.F.Game.Run(() => WGPHandler.Instance.m_handleResultListener));
    }
}
