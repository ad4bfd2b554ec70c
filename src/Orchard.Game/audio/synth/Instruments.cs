namespace Orchard.Game.Audio.Synth;

/// <summary>Renders one note: <paramref name="hz"/> held for <paramref name="seconds"/>; the result includes the release tail.</summary>
internal delegate float[] Voice(double hz, double seconds);

/// <summary>The instruments of the music and the effects, each a small recipe of oscillators, envelopes and filters.</summary>
internal static class Instruments
{
    /// <summary>Glassy bell (music box, glockenspiel): inharmonic FM; struck, so it rings its own time whatever the hold.</summary>
    public static float[] Bell(double hz, double seconds)
    {
        double tau = 0.5 * Math.Pow(440 / hz, 0.35);
        var x = new float[Signal.Samples(5 * tau)];
        // High notes get less modulation, so their sidebands stay below the top of the band.
        double brightness = Math.Min(1, 1000 / hz);
        var carrier = new Oscillator();
        var modulator = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double index = (1.8 * Math.Exp(-t / 0.08) + 0.15) * brightness;
            x[i] = carrier.Fm(hz, index * modulator.Sine(hz * 3.5)) * Envelope.Strike(t, 0.002, tau);
        }

        return Struck(x);
    }

    /// <summary>Harp-like pluck: harmonics that die away faster the higher they are; rings its own time.</summary>
    public static float[] Pluck(double hz, double seconds)
    {
        const int Harmonics = 6;
        double tau = Math.Clamp(0.9 * Math.Sqrt(220 / hz), 0.15, 1.2);
        var x = new float[Signal.Samples(5 * tau)];
        var phases = new Oscillator[Harmonics];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double sum = 0;
            for (int k = 1; k <= Harmonics; k++)
            {
                double partial = k * hz;
                if (partial < Signal.Rate * 0.45)
                {
                    sum += phases[k - 1].Sine(partial) / k * Math.Exp(-t * k / tau);
                }
            }

            x[i] = (float)sum * (float)Math.Min(t / 0.003, 1);
        }

        return Struck(x);
    }

    /// <summary>Wooden mallet: a fundamental with the bar's short-lived high partials; rings its own time.</summary>
    public static float[] Marimba(double hz, double seconds)
    {
        double tau = Math.Clamp(0.35 * Math.Sqrt(440 / hz), 0.12, 0.6);
        var x = new float[Signal.Samples(5 * tau)];
        var a = new Oscillator();
        var b = new Oscillator();
        var c = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            x[i] = a.Sine(hz) * Envelope.Strike(t, 0.0015, tau)
                + 0.3f * b.Sine(hz * 3.93) * Envelope.Strike(t, 0.0015, 0.04)
                + 0.08f * c.Sine(hz * 9.2) * Envelope.Strike(t, 0.001, 0.012);
        }

        return Struck(x);
    }

    /// <summary>Electric piano: 1:1 FM whose brightness fades as the note holds.</summary>
    public static float[] EPiano(double hz, double seconds)
    {
        const double Release = 0.25;
        var x = new float[Signal.Samples(seconds + Release)];
        var carrier = new Oscillator();
        var modulator = new Oscillator();
        var tine = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double index = 1.4 * Math.Exp(-t / 0.3) + 0.2;
            float body = carrier.Fm(hz, index * modulator.Sine(hz));
            float ping = 0.12f * tine.Sine(hz * 7) * Envelope.Strike(t, 0.001, 0.02);
            x[i] = (body + ping) * Envelope.Adsr(t, seconds, 0.003, 0.8, 0.45, Release);
        }

        return x;
    }

    /// <summary>Warm pad: two slightly detuned saws under a low-pass, fading in and out slowly.</summary>
    public static float[] Pad(double hz, double seconds)
    {
        const double Release = 0.9;
        var x = new float[Signal.Samples(seconds + Release)];
        var a = new Oscillator(0.13);
        var b = new Oscillator(0.61);
        var sub = new Oscillator();
        var filter = new Biquad(FilterKind.LowPass, Math.Min(hz * 3.5, 2400), 0.6);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            float raw = 0.5f * (a.Saw(hz * 1.0035) + b.Saw(hz * 0.9965)) + 0.4f * sub.Triangle(hz);
            x[i] = filter.Process(raw) * Envelope.Adsr(t, seconds, 0.35, 0.6, 0.8, Release);
        }

        return x;
    }

    /// <summary>Round bass: a sine with a little second harmonic, lightly saturated.</summary>
    public static float[] Bass(double hz, double seconds)
    {
        const double Release = 0.08;
        var x = new float[Signal.Samples(seconds + Release)];
        var a = new Oscillator();
        var b = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            float raw = a.Sine(hz) + 0.3f * b.Sine(hz * 2);
            x[i] = MathF.Tanh(1.4f * raw) * Envelope.Adsr(t, seconds, 0.006, 0.4, 0.6, Release);
        }

        return x;
    }

    /// <summary>Plucky synth bass for the livelier tracks: a saw whose filter snaps shut.</summary>
    public static float[] SynthBass(double hz, double seconds)
    {
        const double Release = 0.06;
        var x = new float[Signal.Samples(seconds + Release)];
        var saw = new Oscillator();
        var sub = new Oscillator();
        var filter = new Biquad(FilterKind.LowPass, hz * 8, 1.1);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            if (i % 16 == 0)
            {
                filter.Tune(hz * (1.5 + 8 * Math.Exp(-t / 0.07)));
            }

            float raw = 0.6f * filter.Process(saw.Saw(hz)) + 0.7f * sub.Sine(hz);
            x[i] = raw * Envelope.Adsr(t, seconds, 0.004, 0.25, 0.55, Release);
        }

        return x;
    }

    /// <summary>Soft square lead with a delayed vibrato.</summary>
    public static float[] Lead(double hz, double seconds)
    {
        const double Release = 0.12;
        var x = new float[Signal.Samples(seconds + Release)];
        var pulse = new Oscillator();
        var tri = new Oscillator();
        var vibrato = new Oscillator();
        var filter = new Biquad(FilterKind.LowPass, Math.Min(hz * 5, 3500), 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double depth = 0.005 * Math.Clamp((t - 0.15) / 0.2, 0, 1);
            double f = hz * (1 + depth * vibrato.Sine(5.5));
            float raw = 0.45f * pulse.Pulse(f, 0.32) + 0.6f * tri.Triangle(f);
            x[i] = filter.Process(raw) * Envelope.Adsr(t, seconds, 0.008, 0.15, 0.65, Release);
        }

        return x;
    }

    /// <summary>Breathy flute: nearly pure tone, a soft vibrato and a little air.</summary>
    public static float[] Flute(double hz, double seconds)
    {
        const double Release = 0.15;
        var x = new float[Signal.Samples(seconds + Release)];
        var a = new Oscillator();
        var b = new Oscillator();
        var c = new Oscillator();
        var vibrato = new Oscillator();
        var noise = new Noise((uint)hz);
        var air = new Biquad(FilterKind.BandPass, hz * 2, 1.5);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double depth = 0.004 * Math.Clamp((t - 0.2) / 0.3, 0, 1);
            double f = hz * (1 + depth * vibrato.Sine(4.8));
            float tone = a.Sine(f) + 0.18f * b.Sine(f * 2) + 0.06f * c.Sine(f * 3);
            x[i] = (tone + 0.25f * air.Process(noise.Next())) * Envelope.Adsr(t, seconds, 0.06, 0.25, 0.85, Release);
        }

        return x;
    }

    /// <summary>Brassy note for fanfares and sighs: a saw whose filter opens with the attack.</summary>
    public static float[] Horn(double hz, double seconds)
    {
        const double Release = 0.18;
        var x = new float[Signal.Samples(seconds + Release)];
        var a = new Oscillator();
        var b = new Oscillator(0.4);
        var vibrato = new Oscillator();
        var filter = new Biquad(FilterKind.LowPass, hz, 0.9);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            if (i % 16 == 0)
            {
                double open = Math.Min(t / 0.06, 1) * (0.75 + 0.25 * Math.Exp(-t / 0.3));
                filter.Tune(hz * (1 + 4 * open));
            }

            double depth = 0.006 * Math.Clamp((t - 0.25) / 0.25, 0, 1);
            double f = hz * (1 + depth * vibrato.Sine(5));
            float raw = 0.5f * (a.Saw(f) + b.Saw(f * 1.003));
            x[i] = filter.Process(raw) * Envelope.Adsr(t, seconds, 0.02, 0.3, 0.8, Release);
        }

        return x;
    }

    /// <summary>Soft kick: a sine that drops in pitch, with a tiny click on the front.</summary>
    public static float[] Kick()
    {
        var x = new float[Signal.Samples(0.45)];
        var body = new Oscillator();
        var noise = new Noise(7);
        var click = new OnePole(3000);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            float tone = body.Sine(Envelope.Glide(t, 150, 48, 0.09)) * Envelope.Strike(t, 0.002, 0.14);
            x[i] = tone + 0.3f * click.Process(noise.Next()) * Envelope.Strike(t, 0.0005, 0.004);
        }

        return Struck(x);
    }

    /// <summary>Light snare or clap: band-passed noise over a short tone.</summary>
    public static float[] Snare(uint seed)
    {
        var x = new float[Signal.Samples(0.3)];
        var noise = new Noise(seed);
        var band = new Biquad(FilterKind.BandPass, 1900, 0.8);
        var body = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            x[i] = band.Process(noise.Next()) * 1.6f * Envelope.Strike(t, 0.001, 0.07)
                + 0.3f * body.Sine(190) * Envelope.Strike(t, 0.001, 0.04);
        }

        return Struck(x);
    }

    /// <summary>Closed hi-hat: a short burst of high noise.</summary>
    public static float[] Hat(uint seed) => FilteredNoise(seed, FilterKind.HighPass, 7500, 0.8, 0.0008, 0.025, 0.12);

    /// <summary>Shaker: band-passed noise with a softer front.</summary>
    public static float[] Shaker(uint seed) => FilteredNoise(seed, FilterKind.BandPass, 5500, 1.2, 0.012, 0.04, 0.16);

    /// <summary>A struck burst of filtered noise; the building block of the light percussion.</summary>
    public static float[] FilteredNoise(uint seed, FilterKind kind, double hz, double q, double attack, double tau, double seconds)
    {
        var x = new float[Signal.Samples(seconds)];
        var noise = new Noise(seed);
        var filter = new Biquad(kind, hz, q);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            x[i] = filter.Process(noise.Next()) * Envelope.Strike(t, attack, tau);
        }

        return Struck(x);
    }

    // A decay never quite reaches zero; bring the last bit down so the note ends without a step.
    private static float[] Struck(float[] x)
    {
        Signal.FadeEdges(x, 0, Math.Min(0.05, x.Length * 0.3 / Signal.Rate));
        return x;
    }
}
