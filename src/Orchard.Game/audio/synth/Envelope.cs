namespace Orchard.Game.Audio.Synth;

/// <summary>Loudness and pitch curves over time in seconds.</summary>
internal static class Envelope
{
    /// <summary>
    /// Attack-decay-sustain-release for a note held <paramref name="gate"/> seconds: linear attack,
    /// exponential fall to <paramref name="sustain"/>, and a release that lands exactly on zero.
    /// </summary>
    public static float Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        if (t < 0)
        {
            return 0f;
        }

        double held = Held(Math.Min(t, gate), attack, decay, sustain);
        if (t <= gate)
        {
            return (float)held;
        }

        double r = (t - gate) / release;
        return r >= 1 ? 0f : (float)(held * (1 - r) * (1 - r));
    }

    // Level while the note is held: up the attack, then down towards the sustain level.
    private static double Held(double t, double attack, double decay, double sustain) =>
        t < attack ? t / attack : sustain + (1 - sustain) * Math.Exp(-5 * (t - attack) / decay);

    /// <summary>Struck sound: a short linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Strike(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0f;
        }

        return t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / tau);
    }

    /// <summary>A smooth hump from 0 up to 1 at <paramref name="peak"/> and back to 0 at <paramref name="end"/>.</summary>
    public static float Swell(double t, double peak, double end)
    {
        if (t <= 0 || t >= end)
        {
            return 0f;
        }

        double x = t < peak ? t / peak : 1 - (t - peak) / (end - peak);
        return (float)(x * x * (3 - 2 * x));
    }

    /// <summary>Glide from <paramref name="from"/> to <paramref name="to"/> even in pitch over <paramref name="seconds"/>, then hold.</summary>
    public static double Glide(double t, double from, double to, double seconds)
    {
        double x = Math.Clamp(t / seconds, 0, 1);
        return from * Math.Pow(to / from, x);
    }
}
