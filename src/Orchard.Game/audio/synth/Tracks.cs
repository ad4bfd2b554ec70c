/*
 * Composes four music loops in code and renders each to an array of samples. Each public method
 * sets up a Score with its tempo and length, reads one chord per bar from a progression string,
 * and writes notes into separate buses, one per part. Tunes are spelled out as text, while harp,
 * pads and bass are worked out bar by bar from the chords. Mix comes last, because it turns the
 * filled buses into the returned samples, each weighted by its Stem. The methods share only the
 * two level constants and the small drum helpers, so one loop can change without touching another.
 */
namespace Orchard.Game.Audio.Synth;

/// <summary>The four music loops: two calm ones for the menus and map, two livelier ones for the board.</summary>
internal static class Tracks
{
    // Music sits under the effects: quieter on average, with more headroom.
    private const float MusicRms = 0.06f;
    /// <summary>
    /// All four tracks hand the same two levels to Mix, so a change here shifts them together.
    /// </summary>
    private const float MusicPeak = 0.8f;

    /// <summary>Menu track: a music-box tune over harp and pad, unhurried, in C major.</summary>
    public static float[] OrchardMorning()
    {
        // 12 bars of 4 beats are 48 beats, about 34 seconds at 84 bpm.
        var score = new Score(bpm: 84, beatsPerBar: 4, bars: 12);
        // Twelve names for twelve bars. The loop below runs over the chords, so a missing name
        // would leave the last bar with a tune but no harp, pad or bass.
        Chord[] chords = score.Progression("C Am F G | C Em F G | Am Em F G");
        float[] melody = score.Bus();
        float[] harp = score.Bus();
        float[] pad = score.Bus();
        float[] bass = score.Bus();
        float[] drums = score.Bus();

        // One token lasts half a beat, so each bar needs exactly eight; one too many or too few
        // shifts the rest of the tune against the chords.
        score.Line(melody, Instruments.Bell, """
            E5 - G5 - C6 - B5 A5 | C6 - - - A5 - E5 - | F5 - A5 - C6 - D6 C6 | B5 - - - G5 - - - |
            E5 - G5 - C6 - E6 D6 | B5 - - - G5 - E5 - | A5 - C6 - F6 - E6 D6 | D6 - - - - - . . |
            C6 - B5 - A5 - E5 - | G5 - - - B5 - E5 - | A5 - C6 - A5 - F5 - | G5 - - - F5 - D5 -
            """, 0.5, 0.5f);
        // Indexes into the bar's four tones, up and back down. Eight entries of half a beat fill
        // the bar, and no entry may exceed 3.
        int[] arpeggio = [0, 1, 2, 3, 2, 1, 2, 1];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double beat = bar * score.BeatsPerBar;
            int[] tones = chords[bar].Tones(55, 4);
            for (int step = 0; step < arpeggio.Length; step++)
            {
                score.Note(harp, Instruments.Pluck, beat + step * 0.5, tones[arpeggio[step]], 0.5, step == 0 ? 0.5f : 0.35f);
            }

            score.Notes(pad, Instruments.Pad, beat, chords[bar].Tones(53, 3), 4, 0.3f);
            int root = chords[bar].RootFrom(36);
            // The root ends at beat 2.8, just before the fifth (7 semitones up) enters on beat 3
            // to lead into the next bar.
            score.Note(bass, Instruments.Bass, beat, root, 2.8, 0.6f);
            score.Note(bass, Instruments.Bass, beat + 3, root + 7, 0.9, 0.45f);
        }

        score.Rhythm(drums, Shakers(), ". x . x . X . x", 0.5, 0.25f);
        score.Rhythm(drums, [Instruments.Kick()], "x . . . x . . .", 0.5, 0.4f);
        return score.Mix(MusicRms, MusicPeak,
            new Stem(melody, 1f, 0.5f),
            new Stem(harp, 0.35f, 0.4f),
            new Stem(pad, 0.5f, 0.3f),
            new Stem(bass, 0.65f, 0f),
            new Stem(drums, 1f, 0.1f));
    }

    /// <summary>Menu track: a flute waltz over oom-pah-pah harp, in F major.</summary>
    public static float[] LanternWaltz()
    {
        // 16 bars of 3 beats are 48 beats. The bells' start at beat 24 is bar 8 times 3, so it has
        // to move if the length or metre changes.
        var score = new Score(bpm: 92, beatsPerBar: 3, bars: 16);
        // The closing C7 pulls back to the opening F, which makes the loop's seam sound natural.
        Chord[] chords = score.Progression("F Dm Bb C | F Am Bb C | Dm Am Bb F | Gm Bb C C7");
        float[] melody = score.Bus();
        float[] bells = score.Bus();
        float[] accompaniment = score.Bus();
        float[] bass = score.Bus();
        float[] drums = score.Bus();

        const string Tune = """
            A4 - - - C5 - | F5 - - - E5 D5 | D5 - - - C5 Bb4 | C5 - - - - - |
            A4 - - - C5 - | E5 - - - D5 C5 | D5 - F5 - D5 - | C5 - - - . . |
            F5 - - - E5 D5 | E5 - - - C5 A4 | Bb4 - D5 - F5 - | A5 - - - - - |
            G5 - - - F5 D5 | F5 - - - D5 Bb4 | C5 - E5 - G5 - | E5 - - - Bb4 G4
            """;
        score.Line(melody, Instruments.Flute, Tune, 0.5, 0.55f);
        // The second half brings in bells an octave up on the beat, for a lift before the loop.
        score.Line(bells, Instruments.Bell, """
            A5 . . . F5 . | D6 . . . A5 . | F5 . . . D5 . | A5 . . . F5 . |
            F5 . . . C6 . | A5 . . . F5 . | G5 . . . E5 . | C6 . . . G5 .
            """, 0.5, 0.3f, fromBeat: 24);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double beat = bar * score.BeatsPerBar;
            int[] tones = chords[bar].Tones(55, 3);
            // Bass on the first beat, harp chords on the other two, the last one softer.
            score.Note(bass, Instruments.Bass, beat, chords[bar].RootFrom(36), 0.9, 0.7f);
            score.Notes(accompaniment, Instruments.Pluck, beat + 1, tones, 0.8, 0.28f);
            score.Notes(accompaniment, Instruments.Pluck, beat + 2, tones, 0.8, 0.22f);
            // The pad shares the harp's bus, so the stem level below scales both; only this 0.12
            // sets the balance between them.
            score.Notes(accompaniment, Instruments.Pad, beat, chords[bar].Tones(53, 3), 3, 0.12f);
        }

        // Six half-beat steps match the three-beat bar; an eight-step pattern would drift across
        // it.
        score.Rhythm(drums, Shakers(), "X . x . x .", 0.5, 0.22f);
        return score.Mix(MusicRms, MusicPeak,
            new Stem(melody, 1f, 0.4f),
            new Stem(bells, 1.2f, 0.5f),
            new Stem(accompaniment, 0.8f, 0.3f),
            new Stem(bass, 0.9f, 0f),
            new Stem(drums, 2.5f, 0.1f));
    }

    /// <summary>Board track: a bouncy square-wave tune with octave bass, stabs and a light kit, in G major.</summary>
    public static float[] BusyBees()
    {
        // 16 bars make 64 beats. The snare run near the end starts at beat 60, the top of the last
        // bar, and depends on this length.
        var score = new Score(bpm: 118, beatsPerBar: 4, bars: 16);
        Chord[] chords = score.Progression("G Em C D | G Em C D | C D Bm Em | C D G D");
        float[] lead = score.Bus();
        float[] keys = score.Bus();
        float[] bass = score.Bus();
        float[] drums = score.Bus();

        score.Line(lead, Instruments.Lead, """
            D5 . B4 . D5 . G5 - | F#5 . E5 . B4 - . . | E5 . G5 . C6 - B5 . | A5 - F#5 - D5 . E5 F#5 |
            G5 . D5 . B4 . D5 G5 | B5 - G5 . E5 . G5 . | A5 . G5 . E5 . C5 E5 | D5 - - - . . . . |
            G5 . E5 G5 - E5 C5 . | A5 . F#5 A5 - F#5 D5 . | B5 . F#5 B5 - A5 F#5 . | G5 - - - E5 . . . |
            E5 . G5 . C6 . B5 A5 | F#5 . A5 . D6 . C6 A5 | B5 - - - G5 . D5 . | F#5 . E5 . D5 . A4 .
            """, 0.5, 0.5f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double beat = bar * score.BeatsPerBar;
            int root = chords[bar].RootFrom(40);
            for (int step = 0; step < 4; step++)
            {
                // Even steps play the root and odd steps the octave above: root, +12, root, +12.
                score.Note(bass, Instruments.SynthBass, beat + step, root + (step % 2) * 12, 0.4, 0.6f);
                // The chord stabs fall halfway between the bass notes, at 0.5, 1.5, 2.5 and 3.5.
                score.Notes(keys, Instruments.EPiano, beat + step + 0.5, chords[bar].Tones(55, 3), 0.3, 0.2f);
            }

            // A fifth slipped in after the last octave note, which ends at 3.4, as a pickup to the
            // next bar.
            score.Note(bass, Instruments.SynthBass, beat + 3.5, root + 7, 0.3, 0.4f);
            // From bar 8 a plucked figure joins an octave above the stabs, so the second half
            // sounds fuller.
            if (bar >= 8)
            {
                int[] tones = chords[bar].Tones(67, 3);
                for (int step = 0; step < 8; step++)
                {
                    // Three tones over eight steps run 0 1 2 0 1 2 0 1, so the figure cuts across
                    // the beat and restarts with each bar. The modulus must match the count asked
                    // of Tones.
                    score.Note(keys, Instruments.Pluck, beat + step * 0.5, tones[step % 3], 0.5, 0.16f);
                }
            }
        }

        // Sixteen quarter-beat steps make a bar; the hits land on beats 0, 2 and 2.75.
        score.Rhythm(drums, [Instruments.Kick()], "X . . . . . . . X . . x . . . .", 0.25, 0.7f);
        score.Rhythm(drums, Snares(), ". . . . X . . . . . . . X . . .", 0.25, 0.45f);
        score.Rhythm(drums, Hats(), "x . X . x . X . x . X . x . X .", 0.25, 0.3f);
        // A snare run into the loop's top.
        score.Rhythm(drums, Snares(), ". . . . . . . . . . . . x x X X", 0.25, 0.3f, fromBeat: 60);
        return score.Mix(MusicRms, MusicPeak,
            new Stem(lead, 0.9f, 0.3f),
            new Stem(keys, 0.8f, 0.25f),
            new Stem(bass, 1.6f, 0f),
            new Stem(drums, 0.9f, 0.08f));
    }

    /// <summary>Board track: a marimba tune with pad, syncopated bass and a four-on-the-floor kit, in A minor.</summary>
    public static float[] FruitStand()
    {
        var score = new Score(bpm: 126, beatsPerBar: 4, bars: 16);
        // E7 at the end leads back to the opening A minor.
        Chord[] chords = score.Progression("Am F C G | Am F C E | F G Em Am | F G C E7");
        float[] melody = score.Bus();
        float[] harmony = score.Bus();
        float[] bass = score.Bus();
        float[] drums = score.Bus();

        score.Line(melody, Instruments.Marimba, """
            A5 - E5 - C5 E5 A5 . | F5 - E5 F5 A5 - G5 F5 | E5 - D5 E5 G5 - C6 . | B5 - A5 G5 D5 - . . |
            A4 C5 E5 . A5 . B5 C6 | C6 - A5 - F5 - A5 . | G5 - E5 - C5 - E5 G5 | G#5 - - - B5 - . . |
            A5 . C6 . A5 . F5 . | B5 . D6 . B5 . G5 . | G5 - E5 - B4 - E5 . | A5 - - - E5 . C5 . |
            F5 . A5 . C6 - D6 C6 | B5 . G5 . D6 - C6 B5 | C6 - G5 - E5 - G5 . | E5 - G#5 - B5 - D6 B5
            """, 0.5, 0.6f);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double beat = bar * score.BeatsPerBar;
            int root = chords[bar].RootFrom(36);
            score.Notes(harmony, Instruments.Pad, beat, chords[bar].Tones(55, 3), 4, 0.16f);
            // Syncopated bass at 0, 1.5 and 3; the lengths end each note before the next begins.
            score.Note(bass, Instruments.Bass, beat, root, 1.2, 0.65f);
            score.Note(bass, Instruments.Bass, beat + 1.5, root, 1.2, 0.5f);
            score.Note(bass, Instruments.Bass, beat + 3, root + 7, 0.8, 0.5f);
            if (bar >= 8)
            {
                int[] tones = chords[bar].Tones(64, 4);
                for (int step = 0; step < 4; step++)
                {
                    // One bell between each pair of beats, taking the four tones in turn.
                    score.Note(harmony, Instruments.Bell, beat + step + 0.5, tones[step], 0.5, 0.14f);
                }
            }
        }

        score.Rhythm(drums, [Instruments.Kick()], "X . . . x . . . X . . . x . . .", 0.25, 0.6f);
        // Backbeat on beats 1 and 3, counted from 0, plus a light hit at 3.75 that leads into the
        // next bar.
        score.Rhythm(drums, Snares(), ". . . . X . . . . . . . X . . x", 0.25, 0.4f);
        score.Rhythm(drums, Shakers(), "x x X x x x X x x x X x x x X x", 0.25, 0.2f);
        return score.Mix(MusicRms, MusicPeak,
            new Stem(melody, 1f, 0.3f),
            new Stem(harmony, 0.9f, 0.35f),
            new Stem(bass, 0.7f, 0f),
            new Stem(drums, 0.9f, 0.08f));
    }

    /// <summary>
    /// Rhythm takes a set of sounds, which is why even the single kick is passed as an array. Each
    /// call builds the set anew.
    /// </summary>
    private static float[][] Shakers() => [Instruments.Shaker(11), Instruments.Shaker(12), Instruments.Shaker(13)];

    private static float[][] Snares() => [Instruments.Snare(21), Instruments.Snare(22)];

    private static float[][] Hats() => [Instruments.Hat(31), Instruments.Hat(32), Instruments.Hat(33)];
}
