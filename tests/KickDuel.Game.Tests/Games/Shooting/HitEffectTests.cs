/*
 * Checks how long the shooting game's short-lived effects last and where they appear: bullet
 * holes, self-destroying sparks, timed casings and the zombie's death with its flying score. Each
 * test builds only the objects it needs on a new headless device, changes them inside Host.Run and
 * then advances the device clock with RunFrames, RunFor or RunUntil. The death tests share the
 * Effect helper, which assembles the figure and four particle emitters before attaching the
 * behaviour. Time limits are given as ranges, since changes fall on frame boundaries.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Boot;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Games.Shooting;

public sealed class HitEffectTests
{
    [Fact]
    public void A_bullet_hole_pops_up_stays_then_fades_and_goes()
    {
        var host = new HeadlessHost();
        var hole = host.Run(() =>
        {
            var obj = new SceneObject("Hole");
            obj.AddBehaviour<Sprite>();
            return obj.AddBehaviour<MGBulletHole>();
        });
        // The hole starts at scale zero, so nothing is visible until its first frame.
        Assert.Equal(0, host.Run(() => hole.Object.LocalScale.X));

        host.RunFrames(1);
        // Each frame closes 35 % of the gap to full size: 0 becomes 0.35, then 0.35 + 0.35 x 0.65
        // = 0.5775.
        Assert.Equal(0.35f, host.Run(() => hole.Object.LocalScale.X), 4);
        host.RunFrames(1);
        Assert.Equal(0.5775f, host.Run(() => hole.Object.LocalScale.X), 4);

        host.RunFor(1.3);
        // About 1.3 s in, the hole is still fully opaque; half a second later it must be part way
        // through its fade.
        Assert.Equal(1f, host.Run(() => hole.m_renderer!.Opacity));
        host.RunFor(0.5);
        Assert.InRange(host.Run(() => hole.m_renderer!.Opacity), 0.4f, 0.7f);
        Assert.True(hole.IsAlive);
        Assert.True(host.RunUntil(() => !hole.Object.IsAlive, 0.6));
        Assert.True(host.Device.Time.Time < 2.4);
    }

    [Fact]
    public void A_self_destroying_object_of_the_screen_goes_when_its_time_is_up()
    {
        var host = new HeadlessHost();
        var gone = host.Run(() => new SceneObject("Spark").AddBehaviour<MGSelfDestroy>());
        // The two waits bracket the default lifetime: alive after 0.17 s, gone by 0.22 s.
        host.RunFor(0.17);
        Assert.True(gone.Object.IsAlive);
        host.RunFor(0.05);
        Assert.False(gone.Object.IsAlive);
    }

    /// <summary>
    /// Zero and negative times mean that the object is never hidden, not that it is hidden at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void A_time_to_live_hides_its_object_that_long_after_each_showing(float time, bool hides)
    {
        var host = new HeadlessHost();
        var ttl = host.Run(() =>
        {
            var obj = new SceneObject("Casing");
            // The object is inactive while the behaviour is attached, so SetActive(true) below is
            // its first showing and starts the count.
            obj.SetActive(false);
            obj.Attach(new TimeToLive { time = time });
            obj.SetActive(true);
            return obj.GetBehaviour<TimeToLive>()!;
        });

        // The second pass proves that the count restarts with each showing instead of running on
        // from the first.
        for (var showing = 0; showing < 2; showing++)
        {
            // For a time of 0.5 s the checks fall at 0.45 s and 0.55 s, just before and just after
            // the limit.
            host.RunFor(0.45);
            Assert.True(ttl.Object.ActiveSelf);
            host.RunFor(0.1);
            Assert.Equal(!hides, ttl.Object.ActiveSelf);
            // Hiding first matters for the rows that never hide: without it the next
            // SetActive(true) would be no new showing.
            host.Run(() => ttl.Object.SetActive(false));
            host.Run(() => ttl.Object.SetActive(true));
        }
    }

    [Fact]
    public void The_death_shows_the_figure_and_blood_until_both_end_then_hides()
    {
        var host = new HeadlessHost();
        var effect = host.Run(() => Effect());
        host.Run(() => effect.Damage(new Vector3(2, -1, 0)));

        host.Run(() =>
        {
            Assert.Equal(new Vector3(2, -1, 0), effect.m_skelEx!.Object.Position);
            Assert.Equal(0.5f, effect.m_skelEx.Object.LocalScale.X);
            Assert.True(effect.m_bloodEffect!.IsPlaying);
            Assert.Equal(new Vector3(2, -1, 0), effect.m_damageEffect!.Object.Position);
        });
        // The effect must still be visible 0.1 s before the splat's length is up, and must hide
        // itself within the second after that.
        host.RunFor(ZombieSplat.SECONDS - 0.1);
        Assert.True(host.Run(() => effect.Object.ActiveSelf));
        Assert.True(host.RunUntil(() => !effect.Object.ActiveSelf, 1));
        // The figure's track has to be empty by the end, so no old death pose is left on it.
        Assert.Null(host.Run(() => effect.m_skelEx!.State!.GetCurrent(0)));
    }

    [Fact]
    public void The_score_flies_to_its_target_bursts_there_once_and_then_hides_even_right_after_a_hit()
    {
        var host = new HeadlessHost();
        var effect = host.Run(() => Effect());
        var end = new Vector3(-6, 4, 0);
        var arrivals = 0;
        host.Run(() =>
        {
            effect.Damage(new Vector3(2, -1, 0));
            effect.FlyTo(end);
            // FlyTo cancels the damage phase that Damage has just begun; otherwise the end of the
            // death could hide the object while the score is still flying.
            Assert.False(effect.m_damage);
        });

        var wasPlaying = false;
        // The loop normally ends when the effect hides itself; the 5 s limit stops it if that
        // never happens.
        while (host.Run(() => effect.Object.ActiveSelf) && host.Device.Time.Time < 5)
        {
            host.RunFrames(1);
            // An emitter counts as playing while it emits or still has live particles. Counting
            // only changes from idle to playing makes one burst one arrival, however many frames
            // it lasts.
            var playing = host.Run(() => effect.m_endEffect!.IsEmitting || effect.m_endEffect.Count > 0);
            if (playing && !wasPlaying)
            {
                arrivals++;
                Assert.Equal(end, host.Run(() => effect.m_endEffect!.Object.Position));
            }

            wasPlaying = playing;
            Assert.InRange(effect.m_movementSpeedFactor, 1f, MGZDeathEffect.MAX_SPEED_FACTOR);
        }

        Assert.Equal(1, arrivals);
        Assert.True(effect.m_endEffectTriggered);
        Assert.False(host.Run(() => effect.Object.ActiveSelf));
        Assert.InRange(host.Device.Time.Time, 0.6, 2.5);
    }

    [Fact]
    public void The_score_of_a_hit_flies_to_the_avatar_of_the_players_panel()
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.Device, new GameBootOptions());
        var (effect, player, avatar) = host.Run(() =>
        {
            var camera = new SceneObject("Camera").AddBehaviour<Camera2D>();
            Camera2D.Main = camera;
            var avatar = WidgetFactory.Image("Avatar", null, new Vector2(60, 60), Color.White, ImageShape.Circle, new Vector2(60, -60), Anchors.TopLeft);
            var panel = new SceneObject("Panel").AddBehaviour<InfoUI>();
            panel.imgAvatar = avatar;
            // The target is found through a chain that must be complete: player, local handler,
            // info panel, avatar image.
            var fighter = new SceneObject("Fighter").AddBehaviour<SumoLocalHandler>();
            fighter.m_uiInfo = panel;
            var player = new SceneObject("Player").AddBehaviour<SumoPlayer>();
            player.m_localHandler = fighter;
            return (Effect(), player, avatar);
        });
        host.RunFrames(1);

        host.Run(() =>
        {
            effect.StartPos = new Vector3(1, -2, 0);
            effect.AddScoreToPlayer(player);
            // The avatar lives in screen space and the effect in the world, so its centre is
            // converted through the main camera and flattened to z 0.
            var world = Camera2D.Main!.ScreenToWorld(avatar.ScreenCenter);
            Assert.Equal(new Vector3(world.X, world.Y, 0), effect.EndPos);
            // A check that does not rely on the conversion above: the avatar is anchored top left,
            // so the target must be far left and high up.
            Assert.True(effect.EndPos.X < -5 && effect.EndPos.Y > 3);
            Assert.True(effect.m_moveEffectTriggered);
        });
        Assert.True(host.RunUntil(() => effect.m_endEffectTriggered, 2));
        Assert.True(Vector3.Distance(effect.EndPos, host.Run(() => effect.m_endEffect!.Object.Position)) < 1e-4f);
    }

    private static MGZDeathEffect Effect()
    {
        var obj = new SceneObject("Effect");
        var figure = new SceneObject("Splat", obj).AddBehaviour<Figure>();
        figure.Setup(ZombieSplat.Build());
        // The figure and emitters are filled in before Attach, because a behaviour's set-up runs
        // when it is attached.
        var effect = new MGZDeathEffect
        {
            m_skelEx = figure,
            m_bloodEffect = Burst(obj, "Blood", 0.3f),
            m_damageEffect = Burst(obj, "Flash", 0.2f),
            m_moveEffect = Burst(obj, "Trail", 0.2f),
            m_endEffect = Burst(obj, "Arrival", 0.4f),
        };
        // Only the trail is given an emission rate here, on top of the burst settings it shares
        // with the others.
        effect.m_moveEffect.Rate = 40;
        obj.Attach(effect);
        return effect;
    }

    private static ParticleEmitter Burst(SceneObject parent, string name, float life)
    {
        var emitter = new SceneObject(name, parent).AddBehaviour<ParticleEmitter>();
        emitter.BurstCount = 10;
        // Equal ends of the range give every particle the same lifetime, which keeps the effect's
        // duration repeatable.
        emitter.Lifetime = new FloatRange(life, life);
        return emitter;
    }
}
