namespace Orchard.Platform.Animation;

/// <summary>A value over time: keys of (time, value) with smooth steps between them.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys as pairs: time, value, time, value, … in rising time.</summary>
    public Curve(params float[] timeValuePairs)
    {
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
        {
            throw new ArgumentException("a curve needs time/value pairs", nameof(timeValuePairs));
        }

        int n = timeValuePairs.Length / 2;
        _times = new float[n];
        _values = new float[n];
        for (int i = 0; i < n; i++)
        {
            _times[i] = timeValuePairs[2 * i];
            _values[i] = timeValuePairs[2 * i + 1];
            if (i > 0 && _times[i] < _times[i - 1])
            {
                throw new ArgumentException("curve keys must rise in time", nameof(timeValuePairs));
            }
        }
    }

    /// <summary>Time of the last key.</summary>
    public float Duration => _times[^1];

    /// <summary>The value at <paramref name="time"/>, held before the first and after the last key.</summary>
    public float Evaluate(float time)
    {
        if (time <= _times[0])
        {
            return _values[0];
        }

        for (int i = 1; i < _times.Length; i++)
        {
            if (time <= _times[i])
            {
                float span = _times[i] - _times[i - 1];
                float u = span <= 0f ? 1f : (time - _times[i - 1]) / span;
                u = u * u * (3f - 2f * u);
                return _values[i - 1] + (_values[i] - _values[i - 1]) * u;
            }
        }

        return _values[^1];
    }
}
