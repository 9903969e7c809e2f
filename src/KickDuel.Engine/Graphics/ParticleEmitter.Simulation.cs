/*
 * Moves, creates and draws the emitter's particles, which fill the first Count slots of the pool.
 * Advance emits first and then steps the live particles, so one born in a frame is already aged
 * and moved by that frame's dt. Spawn builds each particle in world or object space according to
 * WorldSpace, and Draw must read it the same way, adding the object's transform only for object
 * space.
 */
using System.Numerics;

namespace KickDuel.Engine.Graphics;

public sealed partial class ParticleEmitter
{
    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds (the frame hook calls it).</summary>
    public void Advance(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        if (IsEmitting)
        {
            // Only the part of the frame inside the emission time emits.
            var active = Duration > 0 ? MathF.Min(dt, Duration - _emitTime) : dt;
            // Adds the whole dt after active was taken: with Duration 1 and 0.95 elapsed, a dt of
            // 0.1 emits for 0.05 and then ends emission below.
            _emitTime += dt;
            if (active > 0 && Rate > 0)
            {
                // The fraction is carried so low rates still emit: Rate 30 at dt 0.05 gives 1.5,
                // emits 1 and keeps 0.5, so the next frame emits 2.
                _rateCarry += Rate * active;
                var n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }

            if (Rate <= 0 || (Duration > 0 && _emitTime >= Duration))
            {
                IsEmitting = false;
            }
        }

        // Dividing keeps the factor above zero, so drag slows a particle but cannot reverse it:
        // Drag 2 at dt 0.5 halves the velocity.
        var drag = 1f / (1f + (MathF.Max(0, Drag) * dt));
        for (var i = 0; i < Count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; the order of particles does not matter.
                _particles[i] = _particles[--Count];
                // Leaves i as it is, so the particle just swapped in gets its own step.
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private Particle Spawn()
    {
        var r = Random;
        var obj = Object;
        // Object-space particles skip the rotation here because Draw applies it through the
        // object's transform.
        var angle = (Angle.Lerp(r.Value) + (WorldSpace ? obj.Rotation : 0)) * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var offset = Vector2.Zero;
        if (SpawnRadius > 0)
        {
            var (os, oc) = MathF.SinCos(r.Value * MathF.Tau);
            // The square root spreads points evenly over the disc: a draw of 0.25 lands at half
            // the radius, which encloses a quarter of the area.
            offset = new Vector2(oc, os) * (SpawnRadius * MathF.Sqrt(r.Value));
        }

        var origin = WorldSpace ? new Vector2(obj.Position.X, obj.Position.Y) : Vector2.Zero;
        var spin = Spin.Lerp(r.Value);
        var palette = Palette;
        // The sequence of random draws decides what a seed produces, so reordering these
        // initialisers changes seeded runs.
        return new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(cos, sin) * Speed.Lerp(r.Value),
            Rotation = r.Value * 360f,
            Spin = r.Value < 0.5f ? -spin : spin,
            Lifetime = MathF.Max(1e-3f, Lifetime.Lerp(r.Value)),
            Size = StartSize.Lerp(r.Value),
            Color = palette.Count == 0 ? Color.White : palette[r.Range(0, palette.Count)],
        };
    }

    public override void Draw(WorldDrawContext ctx)
    {
        if (Count == 0)
        {
            return;
        }

        var objectSpace = ctx.ObjectToWorld;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Life;
            var color = Color.Lerp(StartColor, EndColor, t).Multiply(p.Color);
            if (color.A == 0)
            {
                continue;
            }

            var size = p.Size * (1 + ((EndSizeFactor - 1) * t));
            var at = WorldDrawContext.Compose(p.Position, p.Rotation, Vector2.One);
            // The particle's own transform applies first, then the object's.
            ctx.UseSpace(WorldSpace ? at : at * objectSpace);
            switch (Shape)
            {
                case ParticleShape.Square:
                    ctx.FillRect(Vector2.Zero, new Vector2(size), color);
                    break;
                case ParticleShape.Confetti:
                    // The strip turns over about its long axis as it spins.
                    var turn = MathF.Abs(MathF.Cos((p.Rotation * 3f) * (MathF.PI / 180f)));
                    ctx.FillRect(Vector2.Zero, new Vector2(size, size * 0.5f * MathF.Max(0.15f, turn)), color);
                    break;
                default:
                    ctx.FillCircle(Vector2.Zero, size / 2, color);
                    break;
            }
        }
    }
}
