using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// A particle effect: bursts on <see cref="Play"/> or <see cref="Emit"/>, a steady rate while emitting,
/// then each particle flies with gravity and drag, and changes size and colour over its life. Particles
/// live in a fixed pool of <see cref="MaxParticles"/> (no allocation per frame); emitting into a full
/// pool drops the new ones. Randomness comes from <see cref="Random"/>, seeded so runs repeat.
/// </summary>
public sealed partial class ParticleEmitter : WorldDrawable
{
    private static readonly DeviceSlot<SeedCounter> s_seeds = new(() => new SeedCounter());

    private Particle[] _particles = new Particle[256];
    private RandomSource? _random;
    private float _rateCarry;
    private float _emitTime;

    /// <summary>The pool size; changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _particles = new Particle[value];
            Count = 0;
        }
    }

    /// <summary>The source of every random draw. Unset, a source is made on first use with a seed fixed by the device and the order in which emitters first draw.</summary>
    public RandomSource Random
    {
        get => _random ??= new RandomSource(Device.Run(static () => s_seeds.Value.Next()));
        set => _random = value;
    }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of rate emission after <see cref="Play"/>; 0 or less emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    public bool PlayOnFirstRun { get; set; }

    /// <summary>Emitted particles stay where they are in the world when the object moves (true) or move with it (false).</summary>
    public bool WorldSpace { get; set; } = true;

    public FloatRange Lifetime { get; set; } = new(0.6f, 1f);

    /// <summary>World units per second.</summary>
    public FloatRange Speed { get; set; } = new(1f, 2f);

    /// <summary>Direction of flight, degrees counter-clockwise from +x, turned with the object.</summary>
    public FloatRange Angle { get; set; } = new(0f, 360f);

    /// <summary>Particles start within this distance of the emitter.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>World units per second per second.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (v ← v / (1 + drag·dt)).</summary>
    public float Drag { get; set; }

    /// <summary>Start size (diameter or side) in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    /// <summary>The size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>When set, each particle takes one of these colours, tinted by the colour over life.</summary>
    public IReadOnlyList<Color> Palette { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>Degrees per second; either sign is drawn.</summary>
    public FloatRange Spin { get; set; } = 0f;

    public int Count { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or still showing particles: the effect is alive.</summary>
    public bool IsPlaying => IsEmitting || Count > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    /// <summary>Bursts <see cref="BurstCount"/> particles and starts rate emission (when there is a rate).</summary>
    public void Play()
    {
        IsEmitting = Rate > 0;
        _emitTime = 0;
        _rateCarry = 0;
        Emit(BurstCount);
    }

    /// <summary>Ends emission; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Emits n particles now (as many as the pool holds).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && Count < _particles.Length; i++)
        {
            _particles[Count++] = Spawn();
        }
    }

    public override void OnFirstRun()
    {
        if (PlayOnFirstRun)
        {
            Play();
        }
    }

    public override void OnFrame() => Advance(Time.DeltaTime);

    private sealed class SeedCounter
    {
        private int _next = 7919;

        public int Next() => _next += 104729;
    }
}
