/*
 * Checks the particle emitter's life cycle: bursts, timed emission, the cap on live particles, and
 * repeatable randomness. Two tests let a headless host advance the effect by frames of 1/64 s; the
 * third calls Advance itself, so that two emitters get identical time steps. Settings are made
 * before Play, which emits the burst immediately.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Graphics;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_effect_is_over()
    {
        var host = new HeadlessHost();
        var fx = host.Run(() => new SceneObject("puff").AddBehaviour<ParticleEmitter>());
        fx.BurstCount = 30;
        fx.Lifetime = 0.5f;
        fx.Play();
        Assert.Equal(30, fx.Count);
        // With a burst alone there is nothing left to emit after Play, yet the effect is still
        // playing while its particles live.
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);

        host.RunFrames(31); // 0.484 s
        Assert.Equal(30, fx.Count);
        // Reaching the lifetime exactly already ends a particle: 32 / 64 s equals 0.5 s.
        host.RunFrames(1); // 0.5 s
        Assert.Equal(0, fx.Count);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_rate_emits_over_its_duration_and_the_pool_caps_what_lives()
    {
        var host = new HeadlessHost();
        var fx = host.Run(() => new SceneObject("stream").AddBehaviour<ParticleEmitter>());
        fx.Rate = 32;
        fx.Duration = 1;
        // Far longer than the two seconds run here, so no particle dies and the count equals what
        // was emitted: 32 per second for 1 s.
        fx.Lifetime = 10;
        fx.Play();
        host.RunFrames(64);
        Assert.Equal(32, fx.Count);
        Assert.False(fx.IsEmitting);
        host.RunFrames(64);
        Assert.Equal(32, fx.Count);

        fx.MaxParticles = 10;
        // Changing the cap drops the living particles, so the next Emit fills an empty pool and
        // stops at 10 of the 50 asked for.
        Assert.Equal(0, fx.Count);
        fx.Emit(50);
        Assert.Equal(10, fx.Count);
        fx.Stop(clear: true);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void The_same_seed_repeats_the_effect_and_emitted_particles_stay_in_the_world()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            ParticleEmitter Make(int seed)
            {
                var fx = new SceneObject("confetti") { LocalPosition = new Vector3(3, 1, 0) }.AddBehaviour<ParticleEmitter>();
                // The source must be set before Play, because the burst draws its speeds, angles
                // and colours from it.
                fx.Random = new RandomSource(seed);
                fx.BurstCount = 20;
                fx.Speed = new FloatRange(1, 4);
                fx.Angle = new FloatRange(45, 135);
                fx.Gravity = new Vector2(0, -9.81f);
                fx.Palette = [Color.FromHex("#2F80ED"), Color.FromHex("#56CCF2")];
                fx.Shape = ParticleShape.Confetti;
                fx.Play();
                return fx;
            }

            var a = Make(7);
            var b = Make(7);
            var c = Make(8);
            Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
            Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
            foreach (var p in a.Particles)
            {
                Assert.Equal(new Vector2(3, 1), p.Position);
                // The slowest, flattest particle has speed 1 at 45 or 135 degrees, which gives an
                // upward part of 0.707, just above the limit.
                Assert.True(p.Velocity.Y > 0.7f && p.Velocity.Length() is >= 1 and <= 4, $"velocity {p.Velocity}");
                Assert.Contains(p.Color, a.Palette);
            }

            // Only a's object moves. Equal particles after the same Advance show that live
            // particles keep world positions instead of following their emitter.
            a.Object.LocalPosition = new Vector3(-5, -5, 0);
            a.Advance(0.25f);
            b.Advance(0.25f);
            Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        });
    }
}
