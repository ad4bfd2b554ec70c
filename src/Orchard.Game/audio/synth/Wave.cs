namespace Orchard.Game.Audio.Synth;

/// <summary>Periodic waveforms of a phase counted in cycles; the edgy ones are band-limited.</summary>
internal static class Wave
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>sin(2π·phase), from a table with linear interpolation (far cheaper than Math.Sin).</summary>
    public static float Sine(double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (float)(p - i);
    }

    /// <summary>Triangle that starts at 0 and rises, like a sine.</summary>
    public static float Triangle(double phase)
    {
        double p = Fraction(phase + 0.25);
        return (float)(1 - 4 * Math.Abs(p - 0.5));
    }

    /// <summary>Rising saw; <paramref name="step"/> is the phase advance per sample, used to smooth the jump.</summary>
    public static float Saw(double phase, double step)
    {
        double p = Fraction(phase);
        return (float)(2 * p - 1 - PolyBlep(p, step));
    }

    /// <summary>Pulse that is high for <paramref name="width"/> of each cycle, without DC and with smoothed edges.</summary>
    public static float Pulse(double phase, double step, double width)
    {
        double p = Fraction(phase);
        double v = p < width ? 1 : -1;
        v += PolyBlep(p, step) - PolyBlep(Fraction(p - width), step);
        return (float)(v - (2 * width - 1));
    }

    private static double Fraction(double x) => x - Math.Floor(x);

    // Polynomial band-limited step: subtracts most of the aliasing a hard edge would make.
    private static double PolyBlep(double t, double step)
    {
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1;
        }

        if (t > 1 - step)
        {
            t = (t - 1) / step;
            return t * t + t + t + 1;
        }

        return 0;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        }

        return table;
    }
}

/// <summary>A phase that a frequency, steady or sweeping, drives forward one sample at a time.</summary>
internal struct Oscillator
{
    private double _phase;

    public Oscillator(double phase = 0)
    {
        _phase = phase;
    }

    /// <summary>Sine at <paramref name="hz"/>; advances one sample.</summary>
    public float Sine(double hz) => Advance(Wave.Sine(_phase), hz);

    /// <summary>Triangle at <paramref name="hz"/>; advances one sample.</summary>
    public float Triangle(double hz) => Advance(Wave.Triangle(_phase), hz);

    /// <summary>Band-limited saw at <paramref name="hz"/>; advances one sample.</summary>
    public float Saw(double hz) => Advance(Wave.Saw(_phase, hz / Signal.Rate), hz);

    /// <summary>Band-limited pulse at <paramref name="hz"/>; advances one sample.</summary>
    public float Pulse(double hz, double width) => Advance(Wave.Pulse(_phase, hz / Signal.Rate, width), hz);

    /// <summary>Sine whose phase is pushed by <paramref name="radians"/> (frequency modulation).</summary>
    public float Fm(double hz, double radians) => Advance(Wave.Sine(_phase + radians / (2 * Math.PI)), hz);

    private float Advance(float value, double hz)
    {
        _phase += hz / Signal.Rate;
        if (_phase >= 1)
        {
            _phase -= Math.Floor(_phase);
        }

        return value;
    }
}
