namespace Orchard.Platform.Media;

/// <summary>
/// A sound made by code: mono PCM samples as floats in [-1, 1] at a fixed sample rate.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Sample rate of every clip of the game.</summary>
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; }

    /// <summary>Mono samples in [-1, 1].</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} {Length:0.###} s";
}
