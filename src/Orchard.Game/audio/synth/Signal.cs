using Orchard.Platform.Media;

namespace Orchard.Game.Audio.Synth;

/// <summary>Sample buffers: sizing, mixing, measuring, fades and normalisation.</summary>
internal static class Signal
{
    /// <summary>Sample rate of everything synthesized.</summary>
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Seconds to a whole number of samples.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void Add(float[] target, float[] source, int offset, float gain = 1f)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(source.Length, target.Length - offset);
        for (int i = from; i < to; i++)
        {
            target[offset + i] += source[i] * gain;
        }
    }

    /// <summary>Adds like <see cref="Add"/> but wraps past the end to the start, so a loop carries its own tails.</summary>
    public static void AddLooped(float[] loop, float[] source, int offset, float gain = 1f)
    {
        int at = ((offset % loop.Length) + loop.Length) % loop.Length;
        for (int i = 0; i < source.Length; i++)
        {
            loop[at] += source[i] * gain;
            if (++at == loop.Length)
            {
                at = 0;
            }
        }
    }

    /// <summary>Largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        foreach (float v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    /// <summary>Root mean square; 0 for an empty span.</summary>
    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += (double)v * v;
        }

        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// Short-term loudness: the highest RMS over windows of <paramref name="seconds"/>, so a short
    /// pop and a long chime are compared by how loud they sound, not by how long they last.
    /// </summary>
    public static float LoudestWindowRms(float[] x, double seconds = 0.05)
    {
        int window = Math.Min(x.Length, Math.Max(1, Samples(seconds)));
        int hop = Math.Max(1, window / 4);
        float loudest = 0f;
        for (int start = 0; start + window <= x.Length; start += hop)
        {
            loudest = Math.Max(loudest, Rms(x.AsSpan(start, window)));
        }

        return loudest;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Scale(float[] x, float gain)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }

    /// <summary>
    /// Scales so that <paramref name="loudness"/> (measured by the caller) becomes
    /// <paramref name="target"/>, but never lets the peak pass <paramref name="peakCeiling"/>.
    /// </summary>
    public static void Normalise(float[] x, float loudness, float target, float peakCeiling)
    {
        float peak = Peak(x);
        if (peak <= 0f)
        {
            return;
        }

        Scale(x, Math.Min(target / loudness, peakCeiling / peak));
    }

    /// <summary>Raised-cosine fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] x, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(x.Length, Samples(fadeInSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            x[i] *= SmoothStep((double)i / fadeIn);
        }

        int fadeOut = Math.Min(x.Length, Samples(fadeOutSeconds));
        for (int i = 0; i < fadeOut; i++)
        {
            x[x.Length - 1 - i] *= SmoothStep((double)i / fadeOut);
        }
    }

    /// <summary>Gentle saturation that rounds off peaks; unity slope near zero.</summary>
    public static void SoftClip(float[] x, float drive)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = MathF.Tanh(x[i] * drive) / drive;
        }
    }

    /// <summary>Runs <paramref name="processor"/> over <paramref name="x"/> in place.</summary>
    public static void Apply<T>(float[] x, ref T processor)
        where T : ISampleProcessor
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = processor.Process(x[i]);
        }
    }

    /// <summary>
    /// Runs <paramref name="processor"/> over a loop as if it had been playing forever (exactly so
    /// when its echoes die out within one loop): one pass to fill its memory, then the pass that is kept.
    /// </summary>
    public static void ApplyLooped<T>(float[] loop, ref T processor)
        where T : ISampleProcessor
    {
        foreach (float v in loop)
        {
            processor.Process(v);
        }

        Apply(loop, ref processor);
    }

    private static float SmoothStep(double t) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * t));
}

/// <summary>Anything that turns one input sample into one output sample, keeping its own memory.</summary>
internal interface ISampleProcessor
{
    /// <summary>Takes the next input sample and returns the next output sample.</summary>
    float Process(float x);
}
