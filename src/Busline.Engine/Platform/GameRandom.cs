namespace Busline.Engine.Platform;

/// <summary>Random numbers for the game.</summary>
public sealed class GameRandom
{
    private Random _random;

    /// <summary>A seed of 0 picks a random seed.</summary>
    public GameRandom(int seed = 0) => _random = seed == 0 ? new Random() : new Random(seed);

    public void Reseed(int seed) => _random = seed == 0 ? new Random() : new Random(seed);

    /// <summary>A random integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A random float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}
