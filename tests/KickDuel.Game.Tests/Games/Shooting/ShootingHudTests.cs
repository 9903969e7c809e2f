/*
 * Plays the shooting yard on a single device without a room and checks its texts and its
 * allocations. Both tests start from the level that MagazineTests.Level() returns and then step
 * its frames by hand. One taps the zombies away and reloads the screen, the other stops the
 * walkers before it measures.
 */
using System.Numerics;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Games.Shooting;

public sealed class ShootingHudTests
{
    [Fact]
    public void Offline_the_yard_counts_down_its_zombies_and_again_brings_them_all_back()
    {
        var level = MagazineTests.Level();
        Assert.Equal(ShootingNetworkManager.TEXT_OFFLINE, level.Text(ShootingTestLevel.STATUS));
        Assert.Equal("6 zombies left", level.Text(ShootingTestLevel.ZOMBIES_LEFT));

        for (var i = 0; i < ShootingTestLevel.Spots.Length; i++)
        {
            // Read anew before each tap, because the walkers still run in this test and a zombie
            // may have moved.
            var at = level.Run(() => level.Device.World.FindObject("Zombie" + i)!.Position);
            MagazineTests.Tap(level, new Vector2(at.X, at.Y));
            Assert.Null(level.Run(() => level.Device.World.FindObject("Zombie" + i)));
        }

        level.Frames(1);
        Assert.Equal("No zombies left", level.Text(ShootingTestLevel.ZOMBIES_LEFT));
        Assert.True(level.Shown(ShootingTestLevel.CLEARED));

        // The reload ends on the same screen, so only a higher load count proves that it took
        // place.
        var loads = level.Device.Screens.LoadCount;
        level.Press(ShootingTestLevel.AGAIN);
        Assert.True(level.Host.RunUntil(() => level.Device.Screens.LoadCount > loads, 1));
        level.Frames(2);
        Assert.Equal(GameScreens.ShootingTestLevel, level.Device.Screens.Current);
        Assert.Equal("6 zombies left", level.Text(ShootingTestLevel.ZOMBIES_LEFT));
        Assert.False(level.Shown(ShootingTestLevel.CLEARED));
    }

    [Fact]
    public void A_steady_frame_of_the_yard_allocates_nothing()
    {
        var level = MagazineTests.Level();
        level.Run(() =>
        {
            // Held still: a zombie that starts or stops walking sets a new animation.
            var walkers = new List<ZombieWalker>();
            level.Device.World.FindAll(walkers);
            walkers.ForEach(w => w.Enabled = false);
        });
        // These frames let the level settle, so that one-time work stays out of the measurement.
        level.Frames(30);

        Assert.Equal(0, SteadyFrames.Allocated(() => level.Frames(30)));
    }
}
