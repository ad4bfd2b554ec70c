namespace Orchard.Game.Audio.Synth;

/// <summary>Note names and MIDI numbers (60 = middle C, 69 = A 440 Hz).</summary>
internal static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Frequency of a MIDI note in equal temperament.</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Frequency of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static double Hz(string name) => Hz(Parse(name));

    /// <summary>MIDI number of a note name such as "C5", "F#4" or "Bb3".</summary>
    public static int Parse(string name)
    {
        int semitone = Semitone(name, out int used);
        return semitone + 12 * (int.Parse(name.AsSpan(used)) + 1);
    }

    /// <summary>Pitch class (0 = C) of a leading note letter with an optional '#' or 'b'; <paramref name="used"/> is how many characters it took.</summary>
    public static int Semitone(string text, out int used)
    {
        int letter = char.ToUpperInvariant(text[0]) - 'A';
        if (letter is < 0 or > 6)
        {
            throw new FormatException($"not a note: {text}");
        }

        int semitone = LetterSemitones[letter];
        used = 1;
        if (text.Length > 1 && text[1] is '#' or 'b')
        {
            semitone += text[1] == '#' ? 1 : -1;
            used = 2;
        }

        return (semitone + 12) % 12;
    }
}

/// <summary>A chord as a root pitch class and intervals above it.</summary>
internal readonly record struct Chord(int Root, int[] Intervals)
{
    /// <summary>Reads "C", "Am", "G7", "Dm7" or "Fmaj7".</summary>
    public static Chord Parse(string symbol)
    {
        int root = Pitch.Semitone(symbol, out int used);
        int[] intervals = symbol[used..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            var quality => throw new FormatException($"unknown chord quality '{quality}' in {symbol}"),
        };
        return new Chord(root, intervals);
    }

    /// <summary>
    /// The <paramref name="count"/> lowest chord tones at or above <paramref name="lowest"/>:
    /// a close voicing whose inversion follows the register, so successive chords move little.
    /// </summary>
    public int[] Tones(int lowest, int count)
    {
        var tones = new int[count];
        int found = 0;
        for (int midi = lowest; found < count; midi++)
        {
            int degree = ((midi - Root) % 12 + 12) % 12;
            if (Intervals.Contains(degree))
            {
                tones[found++] = midi;
            }
        }

        return tones;
    }

    /// <summary>The root in the octave that starts at <paramref name="lowest"/>.</summary>
    public int RootFrom(int lowest) => lowest + ((Root - lowest) % 12 + 12) % 12;
}
