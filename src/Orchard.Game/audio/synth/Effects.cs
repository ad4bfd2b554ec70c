using Orchard.Platform.Media;

namespace Orchard.Game.Audio.Synth;

/// <summary>The recipes of the one-shot effects.</summary>
internal static class Effects
{
    // Every effect is brought to the same short-term loudness, with headroom below full scale.
    private const float Loudness = 0.2f;
    private const float PeakCeiling = 0.89f;

    /// <summary>Button press: a short woody tick.</summary>
    public static AudioClip Click()
    {
        var x = new float[Signal.Samples(0.06)];
        var tone = new Oscillator();
        var body = new Oscillator();
        var noise = new Noise(1);
        var band = new Biquad(FilterKind.BandPass, 3200, 1.2);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            x[i] = tone.Sine(2100) * Envelope.Strike(t, 0.0004, 0.006)
                + 0.6f * body.Sine(950) * Envelope.Strike(t, 0.0008, 0.012)
                + 0.8f * band.Process(noise.Next()) * Envelope.Strike(t, 0.0002, 0.003);
        }

        return Finish("click", x);
    }

    /// <summary>A second of the last ten goes by: a soft, low clock tick, quieter than a click.</summary>
    public static AudioClip TimeTick()
    {
        var x = new float[Signal.Samples(0.09)];
        var tone = new Oscillator();
        var body = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            x[i] = tone.Sine(1250) * Envelope.Strike(t, 0.0006, 0.012) + 0.7f * body.Sine(620) * Envelope.Strike(t, 0.001, 0.025);
        }

        return Finish("timeTick", x, 0.6f);
    }

    /// <summary>An item joins the chain: a soft bubbly pop, one per note of a rising pentatonic scale.</summary>
    public static AudioClip[] SelectItem()
    {
        string[] notes = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6"];
        return notes.Select((note, n) => Pop($"SelectItem {n}", Pitch.Hz(note))).ToArray();
    }

    /// <summary>A chain too short to clear: two dull, low buzzes, "uh-uh".</summary>
    public static AudioClip WrongMatch()
    {
        var x = new float[Signal.Samples(0.42)];
        var a = new Oscillator();
        var b = new Oscillator(0.3);
        var filter = new Biquad(FilterKind.LowPass, 650, 0.8);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double second = t - 0.19;
            float gate = Envelope.Adsr(t, 0.12, 0.006, 0.1, 0.85, 0.04) + Envelope.Adsr(second, 0.14, 0.006, 0.1, 0.85, 0.06);
            double hz = t < 0.19 ? 110 : Envelope.Glide(second, 104, 92, 0.2);
            float raw = a.Pulse(hz, 0.4) + b.Saw(hz * 1.02);
            x[i] = filter.Process(raw) * gate;
        }

        return Finish("wrongMatch", x);
    }

    /// <summary>A chain clears: a bright falling pop, a crunch of grains and a glint, in a few variations.</summary>
    public static AudioClip[] ItemDestroy() => [Burst(0, 950), Burst(1, 1150), Burst(2, 1350)];

    /// <summary>An item lands on another: a soft, short, low tap, in a few variations.</summary>
    public static AudioClip[] Drop() => [Tap(0, 1.0), Tap(1, 1.15), Tap(2, 0.88)];

    /// <summary>A bomb appears: a rising "bloop" and the crackling hiss of its lit fuse.</summary>
    public static AudioClip AppearPackage()
    {
        var x = new float[Signal.Samples(0.6)];
        var tone = new Oscillator();
        var octave = new Oscillator();
        var noise = new Noise(41);
        var fizz = new Biquad(FilterKind.HighPass, 3500, 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double hz = Envelope.Glide(t, 170, 520, 0.16);
            float bloop = (tone.Sine(hz) + 0.35f * octave.Triangle(hz * 2)) * Envelope.Strike(t, 0.01, 0.14);
            float sparks = noise.Uniform() < 0.25f ? 1f : 0.2f;
            float fuse = 0.35f * fizz.Process(noise.Next()) * sparks * Envelope.Swell(t - 0.12, 0.1, 0.45);
            x[i] = bloop + fuse;
        }

        return Finish("appearPackage", x);
    }

    /// <summary>A stripe or cross appears: a rising whoosh that opens into a bright chime.</summary>
    public static AudioClip AppearStripedColorBomb()
    {
        var x = new float[Signal.Samples(1.2)];
        var noise = new Noise(51);
        var band = new Biquad(FilterKind.BandPass, 300, 1.6);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            if (i % 16 == 0)
            {
                band.Tune(Envelope.Glide(t, 300, 5000, 0.36));
            }

            x[i] = 1.5f * band.Process(noise.Next()) * Envelope.Swell(t, 0.28, 0.45);
        }

        string[] chime = ["E6", "G#6", "B6", "E7"];
        for (int n = 0; n < chime.Length; n++)
        {
            Signal.Add(x, Instruments.Bell(Pitch.Hz(chime[n]), 0), Signal.Samples(0.28 + 0.06 * n), 0.55f);
        }

        Reverb.AddTo(x, 0.35f);
        return Finish("appearStipedColorBomb", x);
    }

    /// <summary>A stripe or cross goes off: a laser zap that sweeps down with a hiss behind it.</summary>
    public static AudioClip StripedExplosion()
    {
        var x = new float[Signal.Samples(0.5)];
        var saw = new Oscillator();
        var pulse = new Oscillator();
        var noise = new Noise(61);
        var tone = new Biquad(FilterKind.LowPass, 6000, 1.4);
        var hiss = new Biquad(FilterKind.BandPass, 6000, 0.9);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            double hz = Envelope.Glide(t, 1900, 110, 0.32);
            if (i % 16 == 0)
            {
                tone.Tune(hz * 5);
                hiss.Tune(Envelope.Glide(t, 7000, 900, 0.3));
            }

            float zap = tone.Process(0.6f * saw.Saw(hz) + 0.4f * pulse.Pulse(hz * 1.5, 0.25));
            x[i] = zap * Envelope.Strike(t, 0.002, 0.11) + 0.6f * hiss.Process(noise.Next()) * Envelope.Strike(t, 0.004, 0.08);
        }

        Reverb.AddTo(x, 0.2f, size: 0.3);
        return Finish("strippedExplosion", x);
    }

    /// <summary>A bomb goes off: a deep, rounded boom with a rumble that closes down; kept a little below the rest.</summary>
    public static AudioClip DestroyPackage()
    {
        var x = new float[Signal.Samples(1.1)];
        var body = new Oscillator();
        var noise = new Noise(71);
        var rumble = new Biquad(FilterKind.LowPass, 4000, 0.8);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            if (i % 16 == 0)
            {
                rumble.Tune(Envelope.Glide(t, 4000, 160, 0.5));
            }

            x[i] = body.Sine(Envelope.Glide(t, 110, 38, 0.28)) * Envelope.Strike(t, 0.003, 0.28)
                + 0.9f * rumble.Process(noise.Next()) * Envelope.Strike(t, 0.002, 0.22);
        }

        Signal.SoftClip(x, 1.8f);
        return Finish("destroyPackage", x, 0.85f);
    }

    /// <summary>Ice breaks: glassy cracks of bright noise, then a scatter of high tinkles.</summary>
    public static AudioClip BlockDestroy()
    {
        var x = new float[Signal.Samples(0.75)];
        var dice = new Noise(81);
        for (int crack = 0; crack < 5; crack++)
        {
            float[] burst = Instruments.FilteredNoise((uint)(82 + crack), FilterKind.HighPass, 2500, 0.8, 0.0005, dice.Range(0.012, 0.035), 0.18);
            Signal.Add(x, burst, Signal.Samples(dice.Range(0, 0.07)), (float)dice.Range(0.5, 1.0));
        }

        for (int tinkle = 0; tinkle < 11; tinkle++)
        {
            Signal.Add(x, Ping(dice.Range(2600, 6800), dice.Range(0.04, 0.1)), Signal.Samples(dice.Range(0.02, 0.38)), (float)dice.Range(0.15, 0.4));
        }

        Reverb.AddTo(x, 0.18f, size: 0.4, damping: 0.2);
        return Finish("block_destroy", x);
    }

    /// <summary>A star is earned during play: a quick rising arpeggio of bells with glitter.</summary>
    public static AudioClip GetStarIngr() => Sparkle("getStarIngr", Pitch.Hz("C6"), ["C6", "E6", "G6", "C7"], 0.05);

    /// <summary>Level complete: a brass "da-da-da-daaa" up the major chord, the last note held over a chord with bells.</summary>
    public static AudioClip[] Complete()
    {
        var x = new float[Signal.Samples(2.2)];
        (string Note, double At, double Hold)[] tune = [("C5", 0, 0.1), ("E5", 0.12, 0.1), ("G5", 0.24, 0.1), ("C6", 0.38, 1.05)];
        foreach (var (note, at, hold) in tune)
        {
            Signal.Add(x, Instruments.Horn(Pitch.Hz(note), hold), Signal.Samples(at), 0.5f);
            Signal.Add(x, Instruments.Bell(Pitch.Hz(note) * 2, 0), Signal.Samples(at), 0.18f);
        }

        foreach (string note in new[] { "C4", "E4", "G4", "E5", "G5" })
        {
            Signal.Add(x, Instruments.Horn(Pitch.Hz(note), 1.0), Signal.Samples(0.4), 0.22f);
        }

        Signal.Add(x, Instruments.Kick(), Signal.Samples(0.38), 0.5f);
        Reverb.AddTo(x, 0.3f);
        return [Finish("complete", x)];
    }

    /// <summary>The stars of the level-complete window: sparkles that climb higher for each star.</summary>
    public static AudioClip[] Star() =>
    [
        Sparkle("star 1", Pitch.Hz("E6"), ["E6", "B6"], 0.06),
        Sparkle("star 2", Pitch.Hz("G6"), ["G6", "D7"], 0.06),
        Sparkle("star 3", Pitch.Hz("C7"), ["C7", "G7"], 0.06),
    ];

    /// <summary>Game over: a sad "wah, wah, wah, waaah" falling by semitones.</summary>
    public static AudioClip[] GameOver()
    {
        var x = new float[Signal.Samples(1.75)];
        (string Note, double At, double Hold)[] tune = [("G4", 0, 0.24), ("F#4", 0.32, 0.24), ("F4", 0.64, 0.24), ("E4", 0.96, 0.55)];
        foreach (var (note, at, hold) in tune)
        {
            Signal.Add(x, Instruments.Horn(Pitch.Hz(note), hold), Signal.Samples(at), 0.6f);
        }

        Reverb.AddTo(x, 0.15f);
        return [Finish("gameOver", x)];
    }

    private static AudioClip Pop(string name, double hz)
    {
        var x = new float[Signal.Samples(0.14)];
        var tone = new Oscillator();
        var overtone = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            // A quick upward blip into the note is what makes it sound like a bubble.
            double f = Envelope.Glide(t, hz * 0.62, hz, 0.014) * (1 + 0.04 * Math.Min(t / 0.1, 1));
            x[i] = (tone.Sine(f) + 0.2f * overtone.Sine(f * 2)) * Envelope.Strike(t, 0.002, 0.04);
        }

        return Finish(name, x);
    }

    private static AudioClip Burst(int variant, double hz)
    {
        var x = new float[Signal.Samples(0.3)];
        var tone = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            x[i] = tone.Sine(Envelope.Glide(t, hz * 1.7, hz * 0.55, 0.09)) * Envelope.Strike(t, 0.001, 0.045);
        }

        var dice = new Noise((uint)(91 + variant));
        for (int grain = 0; grain < 7; grain++)
        {
            float[] crunch = Instruments.FilteredNoise((uint)(100 + 10 * variant + grain), FilterKind.BandPass, dice.Range(1800, 4200), 1.1, 0.0003, 0.007, 0.05);
            Signal.Add(x, crunch, Signal.Samples(dice.Range(0, 0.07)), (float)dice.Range(0.6, 1.2));
        }

        for (int glint = 0; glint < 2; glint++)
        {
            Signal.Add(x, Ping(dice.Range(3500, 5200), 0.03), Signal.Samples(0.015 + 0.03 * glint), 0.3f);
        }

        return Finish($"itemDestroy {variant}", x);
    }

    private static AudioClip Tap(int variant, double pitch)
    {
        var x = new float[Signal.Samples(0.11)];
        var body = new Oscillator();
        var noise = new Noise((uint)(120 + variant));
        var thud = new OnePole(1200);
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            x[i] = body.Sine(Envelope.Glide(t, 260 * pitch, 120 * pitch, 0.04)) * Envelope.Strike(t, 0.0015, 0.028)
                + 0.5f * thud.Process(noise.Next()) * Envelope.Strike(t, 0.0005, 0.008);
        }

        return Finish($"drop {variant}", x);
    }

    private static AudioClip Sparkle(string name, double glitterHz, string[] arpeggio, double spacing)
    {
        var x = new float[Signal.Samples(0.8)];
        for (int n = 0; n < arpeggio.Length; n++)
        {
            Signal.Add(x, Instruments.Bell(Pitch.Hz(arpeggio[n]), 0), Signal.Samples(n * spacing), 0.5f);
        }

        // Glitter: tiny pings a little above the arpeggio, thinning out.
        var dice = new Noise((uint)glitterHz);
        for (int n = 0; n < 9; n++)
        {
            double at = dice.Range(0.02, 0.45);
            Signal.Add(x, Ping(glitterHz * dice.Range(2, 3.2), 0.03), Signal.Samples(at), (float)(0.22 * (1 - at)));
        }

        Reverb.AddTo(x, 0.3f, damping: 0.25);
        return Finish(name, x);
    }

    // A glassy ping: a sine with a faint inharmonic partial.
    private static float[] Ping(double hz, double tau)
    {
        var x = new float[Signal.Samples(tau * 5)];
        var a = new Oscillator();
        var b = new Oscillator();
        for (int i = 0; i < x.Length; i++)
        {
            double t = Time(i);
            x[i] = (a.Sine(hz) + 0.3f * b.Sine(hz * 2.76)) * Envelope.Strike(t, 0.0008, tau);
        }

        Signal.FadeEdges(x, 0, tau);
        return x;
    }

    private static double Time(int sample) => (double)sample / Signal.Rate;

    private static AudioClip Finish(string name, float[] x, float loudness = 1f)
    {
        Signal.FadeEdges(x, 0.0005, 0.02);
        Signal.Normalise(x, Signal.LoudestWindowRms(x), Loudness * loudness, PeakCeiling);
        return new AudioClip(name, x);
    }
}
