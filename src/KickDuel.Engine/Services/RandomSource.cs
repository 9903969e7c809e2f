using System.Security.Cryptography;

namespace KickDuel.Engine.Services;

/// <summary>
/// The device's uniform random source. The same seed gives the same draws, so a test seeds it and
/// prints <see cref="Seed"/> when it fails.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A source with a fresh seed (still readable through <see cref="Seed"/>).</summary>
    public RandomSource()
        : this(RandomNumberGenerator.GetInt32(int.MaxValue))
    {
    }

    public int Seed { get; private set; }

    /// <summary>A draw in [0, 1).</summary>
    public float Value => _random.NextSingle();

    /// <summary>A draw in [min, maxExclusive); min itself when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A draw between min and max (either order).</summary>
    public float Range(float min, float max) => min + ((max - min) * _random.NextSingle());

    /// <summary>Starts the sequence of draws again from a new seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }
}
