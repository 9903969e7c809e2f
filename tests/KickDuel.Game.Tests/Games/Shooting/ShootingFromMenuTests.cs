using KickDuel.Engine.Graphics;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Screens;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Games.Shooting;

/// <summary>Two signed-in players take the menu's shooting tile into one yard and shoot there together.</summary>
public sealed class ShootingFromMenuTests
{
    [Fact]
    public void Two_players_from_the_menu_meet_in_one_yard_and_a_kill_shows_on_both()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        Assert.True(pair.PressNamed(pair.A, IngameScreen.BTN_SHOOTING));
        Assert.True(pair.StepUntil(() => ShootingRig.State(pair.A) == ShootingStatus.WAITING_PARTNER, 10));
        Assert.True(pair.PressNamed(pair.B, IngameScreen.BTN_SHOOTING));
        Assert.True(pair.StepUntil(() => ShootingRig.State(pair.A) == ShootingStatus.TOGETHER && ShootingRig.State(pair.B) == ShootingStatus.TOGETHER, 10));

        var onA = ShootingRig.Zombie(pair.A, 5)!;
        var onB = ShootingRig.Zombie(pair.B, 5)!;
        // The zombie stops shuffling and B's copy catches up with the master's, so the press can be aimed.
        pair.A.Run(() => onA.Object.GetBehaviour<ZombieWalker>()!.Enabled = false);
        pair.B.Run(() => onB.Object.GetBehaviour<ZombieWalker>()!.Enabled = false);
        pair.Step(30);
        var screen = pair.B.Run(() => Camera2D.Main!.WorldToScreen(onB.Object.Position));
        pair.B.Pointer.Press(screen);
        pair.Settle();

        Assert.True(pair.StepUntil(() => !onA.IsAlive && !onB.IsAlive, 2));
        Assert.Equal(MGTestLevelOnline.BY_CLIENT, onA.m_deathBy);
    }
}
