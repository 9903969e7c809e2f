/*
 * Checks the shooting game's magazine: spending and reloading the bullet icons, their sounds, the
 * width of their row and the flight of ejected casings. Most tests start the shooting test level
 * through Level, fetch its magazine and fire either with Tap, which goes through real pointer
 * input, or by calling ButtonShootEvent directly. The layout test builds a bare magazine instead,
 * to control its sizes. Shown reads which icons are active, and comparing its result before and
 * after a step tells which icon changed.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Games.Shooting;

public sealed class MagazineTests
{
    /// <summary>
    /// A world position; Tap converts it to screen coordinates before pressing.
    /// </summary>
    private static readonly Vector2 s_sky = new(0, 4.3f);

    [Fact]
    public void Five_shots_spend_the_icons_last_first_and_the_gun_fires_again_3_5_s_after_the_fifth()
    {
        var level = Level(sounds: true);
        var magazine = Magazine(level);
        var hidden = new List<int>();
        for (var shot = 0; shot < 5; shot++)
        {
            var before = Shown(level, magazine);
            Tap(level, s_sky);
            // Icons visible before the tap but not after it are the ones this shot spent, which
            // records their order as well as their number.
            hidden.AddRange(before.Except(Shown(level, magazine)));
        }

        // The shot went off in the press frame, one frame before the release.
        var fifth = level.Run(() => level.Device.Time.Time) - HeadlessHost.DefaultFrame;
        Assert.Equal([4, 3, 2, 1, 0], hidden);
        level.Run(() =>
        {
            Assert.True(magazine.m_isReload);
            // The count is already back at 5 although no icon is shown yet, so it is the reload
            // flag, not the count, that tells the magazine is not ready.
            Assert.Equal(5, magazine.m_currentBulletCount);
            Assert.True(magazine.m_reloadText!.Object.ActiveSelf);
            Assert.All(magazine.m_bulletAnim, casing => Assert.True(casing.ActiveSelf));
        });

        // A press while reloading fires nothing.
        Tap(level, s_sky);
        Assert.Equal(5, level.Run(() => level.Device.World.FindObject(nameof(ShootingInput))!.GetBehaviour<ShootingInput>()!.m_shots));
        Assert.Empty(Shown(level, magazine));

        var back = new List<(int Icon, double At)>();
        double ready = -1;
        // Steps one frame at a time to date each icon's return from the fifth shot, and gives up
        // after 5 s if the magazine never becomes ready.
        while (ready < 0 && level.Run(() => level.Device.Time.Time) - fifth < 5)
        {
            var before = Shown(level, magazine);
            level.Frames(1);
            var now = level.Run(() => level.Device.Time.Time) - fifth;
            back.AddRange(Shown(level, magazine).Except(before).Select(i => (i, now)));
            if (level.Run(magazine.CanShot))
            {
                ready = now;
            }
        }

        Assert.Equal([0, 1, 2, 3, 4], back.Select(b => b.Icon));
        for (var i = 0; i < back.Count; i++)
        {
            // Icon i is due 3.0 + 0.1 x i seconds after the fifth shot, so the last returns at 3.4
            // s and the gun is ready at 3.5 s. The upper limit allows one frame of delay, the
            // lower one only rounding.
            Assert.InRange(back[i].At, 3.0 + (0.1 * i) - 0.001, 3.0 + (0.1 * i) + HeadlessHost.DefaultFrame);
        }

        Assert.InRange(ready, 3.5 - 0.001, 3.5 + HeadlessHost.DefaultFrame);
        Assert.Equal(5, level.Host.Audio.Played.Count(name => name == nameof(SoundType.BulletReload)));
        level.Run(() => Assert.False(magazine.m_reloadText!.Object.ActiveSelf));
    }

    /// <summary>
    /// The muted row stores full volume, so its silence can only come from the mute.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0)]
    [InlineData(false, 0.4f, 5)]
    public void The_icons_come_back_with_a_click_each_at_the_stored_volume_unless_muted(bool mute, float volume, int clicks)
    {
        var level = Level(sounds: true);
        var magazine = Magazine(level);
        level.Run(() =>
        {
            level.Device.Settings.SetFloat(SoundManager.KEY_SOUND_VOLUME, volume);
            SoundManager.IsSoundMute = mute;
            // With one bullet left, a single shot empties the magazine and starts the reload.
            magazine.m_currentBulletCount = 1;
            magazine.ButtonShootEvent();
        });
        // Just past the 3.5 s that a reload takes, so all the icons and their clicks have had
        // their turn.
        level.Seconds(3.6);

        Assert.Equal(clicks, level.Host.Audio.Played.Count(name => name == nameof(SoundType.BulletReload)));
        Assert.Equal(5, Shown(level, magazine).Count);
        if (clicks > 0)
        {
            level.Run(() => Assert.All(magazine.m_bullets, icon => Assert.Equal(volume, icon.GetBehaviour<Bullet>()!.m_audio!.Volume)));
        }
    }

    [Fact]
    public void A_reload_asked_while_one_runs_changes_nothing()
    {
        var level = Level();
        var magazine = Magazine(level);
        level.Run(() =>
        {
            magazine.ButtonShootEvent();
            magazine.ButtonShootEvent();
            // Three bullets are still left here, so this call also shows that a reload can start
            // on a magazine that is only partly spent.
            magazine.ReloadBullet();
            Assert.True(magazine.m_isReload);
            Assert.Equal(5, magazine.m_currentBulletCount);
        });
        level.Seconds(1);
        level.Run(magazine.ReloadBullet);
        // The waits add up to 3.55 s, just enough for the first reload. Had the request after 1 s
        // restarted it, the gun would not be ready before 4.5 s.
        level.Seconds(2.55);
        Assert.True(level.Run(magazine.CanShot));
        Assert.Equal(5, Shown(level, magazine).Count);
    }

    /// <summary>
    /// The row is as wide as its icons plus the gaps between them: 5 x 40 + 4 x 10 = 240, and 3 x
    /// 30 + 2 x 5 = 100. A maximum of 0 is raised to one icon with no gap, 40 wide.
    /// </summary>
    [Theory]
    [InlineData(5, 40, 10, 5, 240)]
    [InlineData(3, 30, 5, 3, 100)]
    [InlineData(0, 40, 10, 1, 40)]
    public void The_row_fits_the_icons_and_a_magazine_holds_at_least_one(int max, float width, float spacing, int icons, float rowWidth)
    {
        var host = new HeadlessHost();
        var (magazine, row) = host.Run(() =>
        {
            // The width of 10 and the scale of 2 are deliberately wrong: the magazine must replace
            // both but keep the height of 60. In the same way, the icons start 1 wide and keep
            // their height of 50.
            var row = WidgetFactory.Create<Widget>("Row", null, new Vector2(10, 60));
            row.Object.LocalScale = new Vector3(2, 2, 1);
            var magazine = new BulletHolderManager
            {
                m_maxBullet = max,
                m_bulletWidth = width,
                m_spacingBullet = spacing,
                m_bulletHolderRectTransform = row,
                m_bulletPrefabs = () => WidgetFactory.Create<Image>("Icon", null, new Vector2(1, 50)).Object,
            };
            new SceneObject("Magazine").Attach(magazine);
            return (magazine, row);
        });
        host.RunFrames(1);

        host.Run(() =>
        {
            Assert.Equal(icons, magazine.m_bullets.Count);
            Assert.Equal(new Vector2(rowWidth, 60), row.Size);
            Assert.Equal(Vector3.One, row.Object.LocalScale);
            Assert.All(magazine.m_bullets, icon => Assert.Equal(new Vector2(width, 50), icon.GetBehaviour<Widget>()!.Size));
        });
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    public void A_casing_flies_up_and_to_the_side_its_draw_picks(int draw, int side)
    {
        var level = Level();
        var magazine = Magazine(level);
        // Searches for a seed whose first draw from 0 to 2 is the wanted one. This works only
        // while the casing's side is the first random number drawn after the reseed below.
        var seed = Enumerable.Range(1, 1000).First(s => new RandomSource(s).Range(0, 3) == draw);
        var casing = level.Run(() =>
        {
            level.Device.Random.Reseed(seed);
            magazine.ButtonShootEvent();
            // A full magazine spends its last icon first, so the first shot throws the casing at
            // index 4.
            return magazine.m_bulletAnim[4];
        });
        var start = level.Run(() => casing.Position);
        level.Frames(3);

        level.Run(() =>
        {
            var body = casing.GetBehaviour<Body2D>()!;
            Assert.Equal(side, MathF.Sign(body.Velocity.X));
            Assert.True(body.Velocity.Y > 0);
            Assert.True(body.AngularVelocity > 0);
            Assert.Equal(BulletHolderManager.SHOT_Z, start.Z);
            Assert.Equal("Overlay", casing.GetBehaviour<Sprite>()!.SortingLayerName);
            if (side == 0)
            {
                // With draw 2 the casing goes straight up, so its x must not have changed at all
                // after three frames.
                Assert.Equal(start.X, casing.Position.X);
            }
        });
    }

    /// <summary>
    /// Sounds are off unless asked for; a test that counts played clips has to pass true.
    /// </summary>
    internal static GameDevice Level(bool sounds = false) => GameDevice.Start(GameScreens.ShootingTestLevel, sounds: sounds);

    internal static BulletHolderManager Magazine(GameDevice level) => level.Get<BulletHolderManager>("Magazine");

    /// <summary>
    /// A tap takes two frames, one pressed and one released. The shot goes off in the first, so the
    /// device clock is one frame past it on return.
    /// </summary>
    internal static void Tap(GameDevice level, Vector2 world)
    {
        level.Host.Input.PointerPosition = level.Run(() => Camera2D.Main!.WorldToScreen(new Vector3(world, 0)));
        level.Host.Input.PointerDown = true;
        level.Frames(1);
        level.Host.Input.PointerDown = false;
        level.Frames(1);
    }

    /// <summary>
    /// Returns the indexes of the active icons in ascending order; an empty list means that all are
    /// spent.
    /// </summary>
    private static List<int> Shown(GameDevice level, BulletHolderManager magazine) => level.Run(() =>
        Enumerable.Range(0, magazine.m_bullets.Count).Where(i => magazine.m_bullets[i].ActiveSelf).ToList());
}
