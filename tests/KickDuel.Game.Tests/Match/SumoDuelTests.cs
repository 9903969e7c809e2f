/*
 * Plays sumo duels on two devices from the menu to the result and checks that both tell the same
 * story. OpenSumo switches the devices over, MeetInRoom and BothReadyForDuel start the duel, and
 * PlayDuel taps at a given pace per device. DuelOutcome then reads the duel from one side, and
 * MatchSimulation.Agree compares the two views. Other tests cover keyboard and gamepad taps, the
 * way back to the penalty menu, and seeded simulated duels.
 */
using KickDuel.Engine.Input;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>Whole sumo duels on two devices, from the match screen's menu to the result, in virtual time.</summary>
public sealed class SumoDuelTests
{
    [Fact]
    public void The_faster_tapper_wins_every_round_and_both_devices_show_the_same_duel()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        var before = SumoStakes.Balances(pair);
        pair.OpenSumo();
        pair.MeetInRoom();
        pair.BothReadyForDuel();

        // A taps on every free frame, B waits four frames between taps.
        pair.PlayDuel((_, device) => device == pair.A ? 0 : 4);

        var a = pair.DuelOutcome(pair.A, pair.B);
        var b = pair.DuelOutcome(pair.B, pair.A);
        Assert.True(MatchSimulation.Agree(a, b), $"{a} / {b}");
        Assert.Equal(MatchResult.Win, a.Result);
        // Wins are counted from A's side; two straight wins end the duel, so no third round is
        // played.
        Assert.Equal((2, 0), (a.PlayerWins, a.OpponentWins));
        Assert.Equal(2, a.Rounds.Count);

        // Staked like a penalty match: the winner takes the pot.
        Assert.True(pair.StepUntil(() => pair.Both(SumoStakes.Settled), 10), "both reports settle");
        Assert.Equal((before.A + 100, before.B - 100), SumoStakes.Balances(pair));
        // Sumo runs under its own game version; the back-to-menu test checks that the penalty
        // version returns.
        Assert.Equal(SumoScreen.GAME_VERSION, pair.B.Run(() => MGNetWorkClassCaller.I!.m_nwManager!.m_gameVersion));
    }

    [Fact]
    public void Space_on_one_device_and_A_on_a_gamepad_tap_like_the_pointer_and_a_key_before_the_duel_taps_nothing()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.OpenSumo();
        pair.MeetInRoom();

        // Before the duel starts a key taps nothing.
        pair.A.Input.Press(Key.Space);
        // One frame has to pass for the key press to be read; without it the zero below would
        // prove nothing.
        pair.Step();
        Assert.Equal(0, pair.A.Run(() => LocalFighter()!.m_tapHandler.m_tapCount));
        pair.BothReadyForDuel();

        // A taps by Space every free frame, B by its gamepad's A every fourth.
        pair.PlayDuel(
            (_, device) => device == pair.A ? 0 : 4,
            device =>
            {
                if (device == pair.A)
                {
                    device.Input.Press(Key.Space);
                }
                else
                {
                    device.Input.Press(GamepadButton.A);
                }
            });

        var a = pair.DuelOutcome(pair.A, pair.B);
        Assert.True(MatchSimulation.Agree(a, pair.DuelOutcome(pair.B, pair.A)));
        Assert.Equal((MatchResult.Win, 2, 0), (a.Result, a.PlayerWins, a.OpponentWins));
    }

    [Fact]
    public void The_duels_menu_leads_back_to_the_penalty_match_on_its_own_game_version()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.OpenSumo();

        Assert.True(pair.PressNamed(pair.A, SumoScreen.BACK));

        // Both conditions are needed: the penalty manager shows that the game was switched, the
        // menu that the screen is ready for use.
        Assert.True(pair.StepUntil(() => pair.A.Run(() => PenaltyGameSyncManager.Current is not null && MGUIHandler.Current?.popupMenu?.IsShowing == true), 10));
        Assert.Equal(MGNetworkManagerBase.GameVersion, pair.A.Run(() => MGNetWorkClassCaller.I!.m_nwManager!.m_gameVersion));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MultiplayerService.IsConnected), 10));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_simulated_duel_ends_with_a_result_both_devices_agree_on(int seed)
    {
        var (a, b) = SumoSimulation.Run(PlatformFixture.BaseUrl, seed);

        Assert.True(MatchSimulation.Agree(a, b), $"{a} / {b}");
        Assert.NotNull(a.Result);
        // Two rounds is a duel won 2–0; three is the most a duel may take.
        Assert.InRange(a.Rounds.Count, 2, 3);
    }

    /// <summary>
    /// Finds the fighter that this device's player controls, or null if there is none. It reads the
    /// current device's world, so it must be called inside that device's Run.
    /// </summary>
    private static SumoLocalHandler? LocalFighter()
    {
        var fighters = new List<SumoLocalHandler>();
        Engine.Hosting.DeviceContext.Current.World.FindAll(fighters);
        return fighters.Find(f => f.m_isLocal);
    }
}
