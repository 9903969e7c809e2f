/*
 * Drives two devices through one room and checks how their football players act on both sides.
 * MeetInRoom leaves each device with its own player and a copy of the opponent's, with A as master
 * and B as client. Code that touches a device's state runs inside that device's Run, while Step
 * and StepUntil move the devices on so that calls and positions can cross. The tests follow
 * ownership and names, the movement of a copy, and the settling of one scorer per round.
 */
using System.Numerics;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class FootballPlayerTests
{
    [Fact]
    public void Each_device_registers_its_own_player_as_local_and_the_copy_as_the_opponent_with_names_from_the_nicknames()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        Check(m.A, "alice", "bob", m.B);
        Check(m.B, "bob", "alice", m.A);

        static void Check(MatchDevice host, string me, string opponent, MatchDevice other)
        {
            // Read inside the other device's Run, because the id lies in that device's own
            // settings; the host must have learned the same value over the network.
            var otherId = other.Run(() => other.Device.Settings.GetString(MGNetworkManagerBase.INSTALL_ID));
            host.Run(() =>
            {
                var local = MGNWGameManager.I.LocalPlayer!;
                var opp = MGNWGameManager.I.OppPlayer!;
                Assert.True(local.Object.GetBehaviour<NetView>()!.IsOwnedLocally);
                Assert.False(opp.Object.GetBehaviour<NetView>()!.IsOwnedLocally);
                Assert.Equal(me, local.WGPUserInfo.UserName);
                // The nickname travels as name_id, so it has to arrive split into UserName and
                // UserID, with the balance left at 0.
                Assert.Equal((opponent, otherId, 0f), (opp.WGPUserInfo.UserName, opp.WGPUserInfo.UserID, opp.WGPUserInfo.UserBalance));
                Assert.Equal(MultiplayerService.GetLocalPlayer()!.Id, local.PPlayer!.Id);
                Assert.Equal(MultiplayerService.GetOtherPlayers()[0].Id, opp.PPlayer!.Id);

                // Both are driven by the match clock, in the order they first ran.
                Assert.Contains(local, MGNetWorkClassCaller.I!.GameSync!.m_entities);
                Assert.Contains(opp, MGNetWorkClassCaller.I!.GameSync!.m_entities);
            });
            Assert.Matches("^[0-9a-f]{12}$", otherId);
        }
    }

    [Fact]
    public void The_opponents_copy_jumps_to_the_first_position_and_glides_towards_later_ones()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        var copy = m.B.Run(() => MGNWGameManager.I.OppPlayer!);
        var mine = m.A.Run(() => MGNWGameManager.I.LocalPlayer!);
        // m_firstUpdate drops once a first position has been applied. That one is set directly, so
        // the next check can ask for equality without a tolerance.
        Assert.True(m.StepUntil(() => !copy.m_firstUpdate, 10));
        Assert.Equal(m.A.Run(() => mine.Object.Position), m.B.Run(() => copy.Object.Position));

        Assert.True(m.BothReadyAndStart());
        var start = m.B.Run(() => copy.Object.Position);
        m.A.Run(() => mine.Object.Position = start + new Vector3(10, 0, 0));
        // m_desiredPos is the target the copy has received. Once it is near start + 10, the copy
        // itself must still be in the first half of the way, or it jumped.
        Assert.True(m.StepUntil(() => copy.m_desiredPos.X > start.X + 9, 10));
        var x = m.B.Run(() => copy.Object.Position.X);
        Assert.InRange(x, start.X, start.X + 5);

        // At 64 steps a second this is 2 s, enough to close the gap to within 0.1.
        m.Step(128);
        Assert.InRange(m.B.Run(() => copy.Object.Position.X), start.X + 9.9f, start.X + 10.01f);
    }

    [Fact]
    public void A_round_decision_request_names_the_same_scorer_on_both_devices_and_is_taken_once_per_round()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        var bobOnA = m.A.Run(() => (FootballPlayer)MGNWGameManager.I.OppPlayer!);
        m.A.Run(() =>
        {
            bobOnA.AskOpponentRPC(MGNetworkEntity.MASTER_CLIENT, 0, 100); // the own side: ignored
            bobOnA.AskOpponentRPC(MGNetworkEntity.CLIENT, 1, 100); // another round: ignored
            Assert.False(bobOnA.m_gotAskFromOpp);

            // No fighter has finished here, so the asking side wins.
            bobOnA.AskOpponentRPC(MGNetworkEntity.CLIENT, 0, 100);
            // The repeat carries another time but the same round 0, so it must not add a second
            // goal to the scores below.
            bobOnA.AskOpponentRPC(MGNetworkEntity.CLIENT, 0, 50);
            Assert.True(bobOnA.m_gotAskFromOpp);
        });
        m.Step(20);

        // Each tuple puts the local player first, so bob's single goal reads (0, 1) on A and (1,
        // 0) on B.
        m.A.Run(() => Assert.Equal((0, 1), (MGNWGameManager.I.LocalPlayer!.m_score, MGNWGameManager.I.OppPlayer!.m_score)));
        m.B.Run(() => Assert.Equal((1, 0), (MGNWGameManager.I.LocalPlayer!.m_score, MGNWGameManager.I.OppPlayer!.m_score)));
    }
}
