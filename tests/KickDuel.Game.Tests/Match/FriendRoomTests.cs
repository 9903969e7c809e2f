/*
 * Brings two friends together by a room code while a third device searches for an opponent, and
 * checks that the stranger stays apart and the stake moves between the friends. The second test
 * sends the third device back to the menu and has it type codes that cannot work. Both rely on
 * MeetByCode to put A and B in one room and return its code.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>Playing a friend: a private room's code brings exactly that friend in, and the match is staked as any other.</summary>
public sealed class FriendRoomTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_friend_joins_by_the_code_a_stranger_searching_at_once_stays_out_and_the_match_is_staked(bool sumo)
    {
        using var pair = MatchPair.FriendsOnHub(PlatformFixture.BaseUrl, seed: sumo ? 42 : 41);
        var c = pair.Devices[2];
        // Taken before any room is joined, as the gain below is measured against it.
        var before = (A: Balance(pair.A), B: Balance(pair.B));
        if (sumo)
        {
            pair.OpenSumo();
        }

        var code = pair.MeetByCode();
        Assert.Matches("^[2-9A-HJ-NP-Z]{6}$", code);
        Assert.Equal(code, pair.B.Run(MultiplayerService.RoomCode));
        Assert.True(pair.WaitsAloneApartFrom(c, pair.A), "the stranger waits in a room of its own");
        Assert.Null(c.Run(MultiplayerService.RoomCode));

        if (sumo)
        {
            pair.BothReadyForDuel();
            pair.PlayDuel(SumoSimulation.Gaps(pair, 42));
        }
        else
        {
            pair.BothReady();
            // In even rounds A aims at 2 and B at 0; in odd rounds both aim at 2.
            pair.PlayMatch((round, device) => round % 2 == 0 && device == pair.B ? 0 : 2);
        }

        // The recorder holds a penalty match's result; when it has none, the duel's own result is
        // used.
        var a = pair.A.Recorder.Result ?? pair.Sumo(pair.A).Result;
        Assert.NotNull(a);
        Assert.True(pair.StepUntil(() => pair.A.Run(Settled) && pair.B.Run(Settled), 30), "both reports settle");
        var gain = Balance(pair.A) - before.A;
        Assert.Equal(-gain, Balance(pair.B) - before.B);
        Assert.Equal(a switch { MatchResult.Win => 100, MatchResult.Lose => -100, _ => 0 }, gain);
        Assert.True(pair.WaitsAloneApartFrom(c, pair.A), "the stranger still waits alone after their match");
    }

    [Fact]
    public void The_join_popup_says_why_a_code_does_not_work_and_keeps_the_field()
    {
        using var pair = MatchPair.FriendsOnHub(PlatformFixture.BaseUrl, seed: 43);
        var c = pair.Devices[2];
        var code = pair.MeetByCode();
        // Only the first character changes, and both Y and Z are in the code alphabet. The code is
        // therefore well formed and fails as unknown, not as malformed.
        var wrong = code[0] == 'Z' ? "Y" + code[1..] : "Z" + code[1..];
        // C is still waiting in a room of its own and has to leave it before the menu offers the
        // code field.
        pair.Require(pair.Press(c, ui => ui.popupConnecting.m_BtnClose), "C gives up its room");
        pair.Require(pair.StepUntil(() => c.Run(() => MGUIHandler.Current?.popupMenu.IsShowing == true), 15), "C is back at the menu");
        pair.Require(pair.Press(c, ui => ui.popupMenu.m_BtnJoinCode), "C presses Join with code");
        pair.Require(pair.StepUntil(() => c.Run(() => MGUIHandler.Current?.popupJoinCode.IsShowing == true), 15), "C sees the field");

        // The first entry ends in the letter O, which no code contains; the last is the real code
        // of the room A and B already fill.
        foreach (var (typed, says) in new[]
        {
            ("12345O", PopupJoinCode.NOT_A_CODE),
            (wrong, "No room with that code"),
            (code, "That room is already full"),
        })
        {
            c.Run(() => MGUIHandler.Current!.popupJoinCode.m_InputCode.Text = typed);
            pair.Require(pair.Press(c, ui => ui.popupJoinCode.m_BtnJoin), "C presses Join");
            Assert.True(pair.StepUntil(() => c.Run(() => MGUIHandler.Current!.popupJoinCode.m_LblError.Text) == says, 5), $"{typed}: {c.Run(() => MGUIHandler.Current!.popupJoinCode.m_LblError.Text)}");
            Assert.True(c.Run(() => MGUIHandler.Current!.popupJoinCode.IsShowing && !MultiplayerService.IsInRoom()));
        }
    }

    /// <summary>
    /// Also true when the list of pending matches is empty.
    /// </summary>
    private static bool Settled() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed);

    private static decimal Balance(MatchDevice device) => PlatformBalance.Of(device);
}
