/*
 * Checks how a zombie's death, position and removal travel between two devices in one yard. The
 * tests start from a ShootingRig, where A opened the room first and acts as master and B is the
 * client. Zombies that belong to the screen exist on both devices from the start, while the
 * spawned objects come from templates registered on both and are removed by the master. Behaviour
 * state is changed inside host.Run, and the pair must then be stepped before the other device can
 * show the result.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Games.Shooting;

public sealed class ZombieKillTests
{
    [Theory]
    [InlineData(false, 0.9f, true)]
    [InlineData(false, 0.91f, false)]
    [InlineData(true, 0.9f, true)]
    [InlineData(true, 0.91f, false)]
    public void A_tap_within_0_9_units_kills_the_zombie_on_both_devices(bool byMaster, float distance, bool killed)
    {
        var rig = new ShootingRig();
        var shooter = byMaster ? rig.A : rig.B;
        // Both copies are fetched before the tap, since ShootingRig.Zombie finds living ones only
        // and m_deathBy is read after the kill.
        var onA = ShootingRig.Zombie(rig.A, 3)!;
        var onB = ShootingRig.Zombie(rig.B, 3)!;
        var at = ShootingRig.PositionOf(shooter, 3);

        // (3, 4) normalised is (0.6, 0.8), so 0.91 gives an offset of about (0.55, 0.73). Each
        // axis alone stays under 0.9, which means that only a check on the true distance turns
        // this into a miss.
        rig.Tap(shooter, new Vector2(at.X, at.Y) + (Vector2.Normalize(new Vector2(3, 4)) * distance));
        // The result is not asserted, because in the miss cases this wait is expected to run out;
        // the checks below decide.
        rig.Pair.StepUntil(() => !onA.IsAlive && !onB.IsAlive, 1);

        Assert.Equal(!killed, onA.IsAlive);
        Assert.Equal(!killed, onB.IsAlive);
        Assert.NotNull(ShootingRig.Zombie(rig.A, 2));
        if (killed)
        {
            var by = byMaster ? MGTestLevelOnline.BY_MASTER : MGTestLevelOnline.BY_CLIENT;
            Assert.Equal(by, onA.m_deathBy);
            Assert.Equal(by, onB.m_deathBy);
            Assert.True(DeathEffectShown(rig.A, 3));
            Assert.True(DeathEffectShown(rig.B, 3));
        }
        else
        {
            Assert.False(onA.m_death || onB.m_death);
        }
    }

    [Fact]
    public void A_zombie_killed_before_the_partner_came_is_gone_for_the_partner_too()
    {
        var rig = new ShootingRig(withPartner: false);
        var at = ShootingRig.PositionOf(rig.A, 0);
        rig.Tap(rig.A, new Vector2(at.X, at.Y));
        Assert.Null(ShootingRig.Zombie(rig.A, 0));

        rig.AddPartner();
        Assert.True(rig.Pair.StepUntil(() => ShootingRig.Zombie(rig.B, 0) is null, 2));
        Assert.NotNull(ShootingRig.Zombie(rig.B, 1));
    }

    [Fact]
    public void The_stream_moves_the_other_copy_and_a_stale_one_never_revives_a_killed_zombie()
    {
        var rig = new ShootingRig();
        // Fetched while both copies still live, as the lookup would no longer return a dead one.
        var dying = ShootingRig.Zombie(rig.B, 2)!;
        var living = ShootingRig.Zombie(rig.B, 1)!;

        // B's copy is already dead while the master still streams it alive.
        rig.B.Run(() => dying.m_death = true);
        // The two zombies move in opposite directions, so each of B's copies has to follow its own
        // counterpart. The shift lasts because the rig has switched the walkers off.
        rig.A.Run(() =>
        {
            ShootingRig.Zombie(rig.A, 2)!.Object.Position += new Vector3(0.5f, 0, 0);
            ShootingRig.Zombie(rig.A, 1)!.Object.Position += new Vector3(-0.5f, 0, 0);
        });
        var target2 = ShootingRig.PositionOf(rig.A, 2);
        var target1 = ShootingRig.PositionOf(rig.A, 1);

        Assert.True(rig.Pair.StepUntil(() => rig.B.Run(() => dying.Object.Position == target2 && living.Object.Position == target1), 2));
        // Further steps give the master's stream, in which zombie 2 is still alive, more chances
        // to overwrite B's flag.
        rig.Pair.Step(10);
        Assert.True(dying.m_death);
        Assert.False(living.m_death);
        Assert.True(living.IsAlive);
    }

    [Fact]
    public void A_second_announcement_of_a_death_changes_nothing()
    {
        var rig = new ShootingRig();
        var zombie = ShootingRig.Zombie(rig.A, 4)!;
        var other = ShootingRig.Zombie(rig.B, 4)!;
        // All three calls run without a step between them. The first one names the killer, and
        // neither BY_MASTER nor 1234 may replace it.
        rig.A.Run(() =>
        {
            zombie.DieByRPC(MGTestLevelOnline.BY_CLIENT);
            zombie.DieByRPC(MGTestLevelOnline.BY_MASTER);
            zombie.Die(1234);
        });
        rig.Pair.Step(5);

        Assert.False(zombie.IsAlive);
        Assert.Equal(MGTestLevelOnline.BY_CLIENT, zombie.m_deathBy);

        // Removed locally: a zombie of the screen is not taken from the other device this way.
        Assert.True(other.IsAlive);
    }

    [Fact]
    public void A_spawned_zombie_is_removed_by_the_master_once_for_both_devices()
    {
        var rig = new ShootingRig();
        // The template has to be known on both devices, because the object B spawns must appear on
        // A as well.
        foreach (var host in new[] { rig.A, rig.B })
        {
            host.Run(() => MultiplayerClient.Current.RegisterTemplate("SpawnedZombie", () =>
            {
                var obj = new SceneObject("SpawnedZombie");
                obj.AddBehaviour<NetView>();
                obj.AddBehaviour<MGTestLevelOnline>();
                return obj;
            }));
        }

        rig.B.Run(() => Assert.True(MultiplayerService.SpawnNetworked("SpawnedZombie", new Vector3(0, -2, 0), 0)));
        Assert.True(rig.Pair.StepUntil(() => Spawned(rig.A) is not null && Spawned(rig.B) is not null, 2));
        var onA = Spawned(rig.A)!;
        var onB = Spawned(rig.B)!;

        // The other device never removes it itself; it waits for the master.
        rig.B.Run(() => onB.DieBy(MGTestLevelOnline.BY_CLIENT));
        rig.Pair.Step(20);
        Assert.True(onB.IsAlive);

        // Two calls in one go, and a third after the object is gone, must amount to a single
        // removal. Zombie 0 at the end shows that the yard's own zombies were left alone.
        rig.A.Run(() =>
        {
            onA.DieBy(MGTestLevelOnline.BY_CLIENT);
            onA.DieBy(MGTestLevelOnline.BY_MASTER);
        });
        Assert.True(rig.Pair.StepUntil(() => !onA.IsAlive && !onB.IsAlive, 2));
        rig.A.Run(() => onA.DieBy(MGTestLevelOnline.BY_MASTER));
        rig.Pair.Step(5);
        Assert.NotNull(ShootingRig.Zombie(rig.A, 0));
    }

    [Fact]
    public void A_spawned_self_destroying_object_waits_for_the_master_to_remove_it()
    {
        var rig = new ShootingRig();
        foreach (var host in new[] { rig.A, rig.B })
        {
            host.Run(() => MultiplayerClient.Current.RegisterTemplate("Spark", () =>
            {
                var obj = new SceneObject("Spark");
                obj.AddBehaviour<NetView>();
                obj.AddBehaviour<MGSelfDestroy>();
                return obj;
            }));
        }

        rig.B.Run(() => Assert.True(MultiplayerService.SpawnNetworked("Spark", Vector3.Zero, 0)));
        Assert.True(rig.Pair.StepUntil(() => Spark(rig.A) is not null && Spark(rig.B) is not null, 2));
        var onB = Spark(rig.B)!;

        // Its owner's time runs out while the master is stalled: it stays.
        rig.Pair.StepFor(0.5, rig.B);
        Assert.True(onB.IsAlive);

        Assert.True(rig.Pair.StepUntil(() => Spark(rig.A) is null && Spark(rig.B) is null, 1));
    }

    /// <summary>
    /// An object that is found but no longer alive counts as gone, so null covers both cases.
    /// </summary>
    private static SceneObject? Spark(MatchDevice host) => host.Run(() => host.Device.World.FindObject("Spark") is { IsAlive: true } o ? o : null);

    private static MGTestLevelOnline? Spawned(MatchDevice host) => host.Run(() =>
        host.Device.World.FindObject("SpawnedZombie")?.GetBehaviour<MGTestLevelOnline>());

    /// <summary>
    /// A missing object or behaviour gives false, as null does not match the pattern; otherwise the
    /// effect must have m_damage set and be active.
    /// </summary>
    private static bool DeathEffectShown(MatchDevice host, int index) => host.Run(() =>
    {
        var effect = host.Device.World.FindObject("DeathEffect" + index)?.GetBehaviour<MGZDeathEffect>();
        return effect is { m_damage: true } && effect.Object.ActiveSelf;
    });
}
