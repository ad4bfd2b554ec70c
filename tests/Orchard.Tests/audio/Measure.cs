namespace Orchard.Tests.Audio;

/// <summary>Plain measurements of sample buffers, written apart from the synthesizer so tests do not grade it with its own ruler.</summary>
internal static class Measure
{
    public const int Rate = 44100;

    public static float Peak(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        foreach (float v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += (double)v * v;
        }

        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>Highest RMS over consecutive windows: how loud a clip sounds, whatever its length.</summary>
    public static double LoudestWindow(float[] x, double seconds)
    {
        int window = Math.Min(x.Length, (int)(seconds * Rate));
        double loudest = 0;
        for (int start = 0; start + window <= x.Length; start += window / 2)
        {
            loudest = Math.Max(loudest, Rms(x.AsSpan(start, window)));
        }

        return loudest;
    }

    /// <summary>Half the zero-crossing rate: the frequency of a tone, the brightness of a noise.</summary>
    public static double ZeroCrossingHz(ReadOnlySpan<float> x)
    {
        int crossings = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 != x[i] < 0)
            {
                crossings++;
            }
        }

        return crossings * 0.5 * Rate / x.Length;
    }

    /// <summary>The strongest frequency of a Hann-windowed stretch, on a grid of eighth-tones from 60 Hz to 10 kHz.</summary>
    public static double DominantHz(ReadOnlySpan<float> x)
    {
        double best = 0;
        double bestPower = -1;
        for (double hz = 60; hz < 10000; hz *= Math.Pow(2, 1 / 48.0))
        {
            double coefficient = 2 * Math.Cos(2 * Math.PI * hz / Rate);
            double s1 = 0;
            double s2 = 0;
            for (int n = 0; n < x.Length; n++)
            {
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * n / (x.Length - 1));
                double s = x[n] * window + coefficient * s1 - s2;
                s2 = s1;
                s1 = s;
            }

            double power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
            if (power > bestPower)
            {
                bestPower = power;
                best = hz;
            }
        }

        return best;
    }

    /// <summary>|first (order 1) or second (order 2) difference| from sample <paramref name="i"/> of a loop, wrapping past its end.</summary>
    public static double Step(float[] loop, int order, int i)
    {
        int n = loop.Length;
        float a = loop[i % n];
        float b = loop[(i + 1) % n];
        return order == 1 ? Math.Abs(b - a) : Math.Abs(loop[(i + 2) % n] - 2 * b + a);
    }
}
