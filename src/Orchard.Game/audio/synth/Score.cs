namespace Orchard.Game.Audio.Synth;

/// <summary>One part of a mix: a bus, its level, and how much of it goes to the room.</summary>
internal readonly record struct Stem(float[] Bus, float Gain, float Reverb);

/// <summary>
/// A music loop being written: a tempo and a number of bars, buses that notes are placed on
/// by beat, and the final mix. Everything is placed around the loop, so a tail that runs past
/// the last bar sounds again under the first and the loop joins without a seam.
/// </summary>
internal sealed class Score
{
    private readonly Dictionary<(Voice Voice, int Midi, double Beats), float[]> _notes = [];

    public Score(double bpm, int beatsPerBar, int bars)
    {
        SecondsPerBeat = 60.0 / bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Length = Signal.Samples(bars * beatsPerBar * SecondsPerBeat);
    }

    /// <summary>Loop length in samples.</summary>
    public int Length { get; }

    /// <summary>Beats in one bar.</summary>
    public int BeatsPerBar { get; }

    /// <summary>Bars in the loop.</summary>
    public int Bars { get; }

    /// <summary>Duration of a beat.</summary>
    public double SecondsPerBeat { get; }

    /// <summary>A new silent bus as long as the loop.</summary>
    public float[] Bus() => new float[Length];

    /// <summary>Plays <paramref name="midi"/> on <paramref name="voice"/> at <paramref name="beat"/> for <paramref name="beats"/>.</summary>
    public void Note(float[] bus, Voice voice, double beat, int midi, double beats, float gain)
    {
        // Loops repeat the same notes many times; render each distinct one once.
        if (!_notes.TryGetValue((voice, midi, beats), out float[]? note))
        {
            note = voice(Pitch.Hz(midi), beats * SecondsPerBeat);
            _notes[(voice, midi, beats)] = note;
        }

        Signal.AddLooped(bus, note, Offset(beat), gain);
    }

    /// <summary>Plays several notes together.</summary>
    public void Notes(float[] bus, Voice voice, double beat, int[] midis, double beats, float gain)
    {
        foreach (int midi in midis)
        {
            Note(bus, voice, beat, midi, beats, gain);
        }
    }

    /// <summary>
    /// Plays a line written one token per step of <paramref name="stepBeats"/>: a note name
    /// ("E5", "F#4", "Bb3"), "-" to hold the note before, "." for a rest; "|" separates bars,
    /// which must all be full. The line starts at <paramref name="fromBeat"/> and repeats to the end.
    /// </summary>
    public void Line(float[] bus, Voice voice, string line, double stepBeats, float gain, double fromBeat = 0)
    {
        string[] tokens = Steps(line, stepBeats);
        foreach (double start in Repeats(fromBeat, tokens.Length * stepBeats))
        {
            for (int i = 0; i < tokens.Length; i++)
            {
                if (tokens[i] is "-" or ".")
                {
                    continue;
                }

                int held = 1;
                while (i + held < tokens.Length && tokens[i + held] == "-")
                {
                    held++;
                }

                Note(bus, voice, start + i * stepBeats, Pitch.Parse(tokens[i]), held * stepBeats, gain);
            }
        }
    }

    /// <summary>
    /// Plays a rhythm written one token per step: "x" a hit, "X" an accented hit, "." silence,
    /// bars separated by "|". Successive hits cycle through <paramref name="sounds"/> so repeats
    /// are not identical. The rhythm starts at <paramref name="fromBeat"/> and repeats to the end.
    /// </summary>
    public void Rhythm(float[] bus, float[][] sounds, string rhythm, double stepBeats, float gain, double fromBeat = 0)
    {
        string[] steps = Steps(rhythm, stepBeats);
        int count = 0;
        foreach (double start in Repeats(fromBeat, steps.Length * stepBeats))
        {
            for (int i = 0; i < steps.Length; i++)
            {
                if (steps[i] != ".")
                {
                    float accent = steps[i] == "X" ? 1f : 0.6f;
                    Signal.AddLooped(bus, sounds[count++ % sounds.Length], Offset(start + i * stepBeats), gain * accent);
                }
            }
        }
    }

    /// <summary>Reads one chord symbol per bar, separated by spaces or '|'.</summary>
    public Chord[] Progression(string chords)
    {
        Chord[] bars = chords.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries).Select(Chord.Parse).ToArray();
        if (bars.Length != Bars)
        {
            throw new ArgumentException($"{bars.Length} chords for {Bars} bars", nameof(chords));
        }

        return bars;
    }

    /// <summary>
    /// Sums the stems, adds the room (run around the loop so its tail wraps too) and scales the
    /// result to <paramref name="rms"/>, never past <paramref name="peakCeiling"/>.
    /// </summary>
    public float[] Mix(float rms, float peakCeiling, params Stem[] stems)
    {
        float[] dry = Bus();
        float[] send = Bus();
        foreach (Stem stem in stems)
        {
            Signal.Add(dry, stem.Bus, 0, stem.Gain);
            Signal.Add(send, stem.Bus, 0, stem.Gain * stem.Reverb);
        }

        var room = new Reverb(0.6, 0.45);
        Signal.ApplyLooped(send, ref room);
        Signal.Add(dry, send, 0);
        Signal.Normalise(dry, Signal.Rms(dry), rms, peakCeiling);
        return dry;
    }

    private int Offset(double beat) => (int)Math.Round(beat * SecondsPerBeat * Signal.Rate);

    private IEnumerable<double> Repeats(double fromBeat, double patternBeats)
    {
        double total = Bars * BeatsPerBar;
        for (double start = fromBeat; start < total - 1e-9; start += patternBeats)
        {
            yield return start;
        }
    }

    // A miscounted bar would shift everything after it, so every bar must be exactly full.
    private string[] Steps(string pattern, double stepBeats)
    {
        int perBar = (int)Math.Round(BeatsPerBar / stepBeats);
        string[][] bars = pattern.Split('|')
            .Select(bar => bar.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            .ToArray();
        for (int i = 0; i < bars.Length; i++)
        {
            if (bars[i].Length != perBar)
            {
                throw new FormatException($"bar {i + 1} has {bars[i].Length} steps, not {perBar}: {string.Join(' ', bars[i])}");
            }
        }

        return bars.SelectMany(bar => bar).ToArray();
    }
}
