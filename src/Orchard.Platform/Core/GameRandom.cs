namespace Orchard.Platform.Core;

/// <summary>
/// The one shared uniform generator of the game. Integer ranges include the lower end and
/// exclude the upper one; float ranges include both ends. Unseeded unless a seed is given.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
    }

    /// <summary>Starts the sequence again from <paramref name="seed"/>, as a new generator with that seed would.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer r with <paramref name="min"/> ≤ r &lt; <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float r with <paramref name="min"/> ≤ r ≤ <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
