namespace Orchard.Game.Audio.Synth;

/// <summary>White noise and dice from a fixed seed (xorshift32), so every render is identical.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed)
    {
        // Zero is the one state xorshift never leaves.
        _state = seed * 2654435761u | 1u;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Uniform() * 2f - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public float Uniform()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public double Range(double min, double max) => min + Uniform() * (max - min);
}
