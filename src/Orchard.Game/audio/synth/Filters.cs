namespace Orchard.Game.Audio.Synth;

/// <summary>One-pole low-pass: the gentlest smoother, for dulling noise.</summary>
internal struct OnePole : ISampleProcessor
{
    private readonly float _a;
    private float _y;

    public OnePole(double cutoffHz)
    {
        _a = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / Signal.Rate));
    }

    /// <summary>Low-passed next sample.</summary>
    public float Process(float x) => _y += _a * (x - _y);
}

/// <summary>The kinds of second-order filter.</summary>
internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>Second-order filter (audio-cookbook coefficients) that can be retuned while it runs, for sweeps.</summary>
internal struct Biquad : ISampleProcessor
{
    private readonly FilterKind _kind;
    private readonly double _q;
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public Biquad(FilterKind kind, double cutoffHz, double q = 0.7071)
    {
        _kind = kind;
        _q = q;
        Tune(cutoffHz);
    }

    /// <summary>Moves the cutoff (or centre) frequency and keeps the filter's memory.</summary>
    public void Tune(double cutoffHz)
    {
        double w = 2 * Math.PI * Math.Clamp(cutoffHz, 10, Signal.Rate * 0.45) / Signal.Rate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * _q);
        double a0 = 1 + alpha;
        (double b0, double b1, double b2) = _kind switch
        {
            FilterKind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterKind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0.0, -alpha),
        };
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
    }

    /// <summary>Filtered next sample.</summary>
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
