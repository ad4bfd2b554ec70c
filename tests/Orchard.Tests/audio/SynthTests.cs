/*
 * Checks the sound synthesis from single waves up to whole written lines of music. Most tests fill
 * a float buffer one sample at a time, with Measure.Rate samples to the second, and judge it by
 * measured frequency, peak, RMS or mean; the rest compare exact values. Oscillators, filters,
 * reverbs and noise carry state from sample to sample, so each test builds its own and no test
 * depends on another. The later tests go from note and chord names to Score, which places notes on
 * a bus by step.
 */
using Orchard.Game.Audio.Synth;

namespace Orchard.Tests.Audio;

public sealed class SynthTests
{
    public enum Shape
    {
        Sine,
        Triangle,
        Saw,
        Pulse,
    }

    [Theory]
    [InlineData(Shape.Sine, 440)]
    [InlineData(Shape.Triangle, 1000)]
    [InlineData(Shape.Saw, 220)]
    [InlineData(Shape.Saw, 5000)]
    [InlineData(Shape.Pulse, 330)]
    [InlineData(Shape.Pulse, 3000)]
    public void Oscillator_runs_at_its_frequency_within_range_and_without_offset(Shape shape, double hz)
    {
        // One oscillator serves the whole buffer, because each call moves its phase on by a
        // sample; a new one per sample would never leave the start of the wave.
        var oscillator = new Oscillator();
        float[] x = new float[Measure.Rate];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = shape switch
            {
                Shape.Sine => oscillator.Sine(hz),
                Shape.Triangle => oscillator.Triangle(hz),
                Shape.Saw => oscillator.Saw(hz),
                _ => oscillator.Pulse(hz, 0.25),
            };
        }

        // The buffer lasts one second and the frequency may be off by 1%, so a 440 Hz sine must
        // measure between 435.6 and 444.4 Hz.
        Assert.InRange(Measure.ZeroCrossingHz(x), hz * 0.99, hz * 1.01);
        Assert.InRange(Measure.Peak(x), 0.7f, 1.6f);
        Assert.InRange(x.Average(), -0.01, 0.01);
    }

    [Theory]
    [InlineData(nameof(FilterKind.LowPass), 100, 0.9, 1.1)]
    [InlineData(nameof(FilterKind.LowPass), 8000, 0, 0.03)]
    [InlineData(nameof(FilterKind.HighPass), 8000, 0.9, 1.1)]
    [InlineData(nameof(FilterKind.HighPass), 100, 0, 0.03)]
    [InlineData(nameof(FilterKind.BandPass), 1000, 0.9, 1.1)]
    [InlineData(nameof(FilterKind.BandPass), 100, 0, 0.2)]
    [InlineData(nameof(FilterKind.BandPass), 10000, 0, 0.2)]
    public void Filter_at_1_kHz_passes_and_stops_the_right_tones(string kind, double probeHz, double minGain, double maxGain)
    {
        var filter = new Biquad(Enum.Parse<FilterKind>(kind), 1000, 1);
        var tone = new Oscillator();
        float[] input = new float[Measure.Rate / 2];
        for (int i = 0; i < input.Length; i++)
        {
            input[i] = tone.Sine(probeHz);
        }

        // Apply works in place, so the filter gets a copy and the untouched input stays available
        // for the gain ratio.
        float[] output = (float[])input.Clone();
        Signal.Apply(output, ref filter);

        // The first fifth, 0.1 s of the half second, is left out of both RMS values so that the
        // filter's start-up does not blur its steady gain.
        int settled = input.Length / 5;
        Assert.InRange(Measure.Rms(output.AsSpan(settled)) / Measure.Rms(input.AsSpan(settled)), minGain, maxGain);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(0.05, 0.5)]
    [InlineData(0.1, 1)]
    [InlineData(0.8, 0.5)]
    [InlineData(1.0, 0.5)]
    [InlineData(1.2, 0.125)]
    [InlineData(1.4, 0)]
    [InlineData(3, 0)]
    public void Adsr_rises_settles_and_releases_to_zero(double t, double expected)
    {
        // The gate closes at t = 1 with the level at 0.5. At 1.2, halfway through the release,
        // 0.125 is expected, which is 0.5 × 0.5²; a straight-line release would give 0.25.
        Assert.Equal(expected, Envelope.Adsr(t, gate: 1, attack: 0.1, decay: 0.2, sustain: 0.5, release: 0.4), 3);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(0.5, 200)]
    [InlineData(1, 400)]
    [InlineData(2, 400)]
    public void Glide_moves_evenly_in_pitch_then_holds(double t, double expectedHz)
    {
        // Even movement in pitch means equal ratios in equal times: halfway from 100 to 400 Hz is
        // 100 × √4 = 200, not the arithmetic middle of 250.
        Assert.Equal(expectedHz, Envelope.Glide(t, 100, 400, 1), 6);
    }

    [Theory]
    [InlineData(2, new[] { 0f, 0, 1, 2, 3, 4, 0, 0, 0, 0 })]
    [InlineData(8, new[] { 3f, 4, 0, 0, 0, 0, 0, 0, 1, 2 })]
    [InlineData(-2, new[] { 3f, 4, 0, 0, 0, 0, 0, 0, 1, 2 })]
    [InlineData(12, new[] { 0f, 0, 1, 2, 3, 4, 0, 0, 0, 0 })]
    public void Looped_add_wraps_the_tail_round_to_the_start(int offset, float[] expected)
    {
        float[] loop = new float[10];

        // Offsets count modulo the loop length. With 10 samples, offset 8 puts 1 and 2 at indices
        // 8 and 9, then 3 and 4 at 0 and 1; offset -2 gives the same, and 12 acts as 2.
        Signal.AddLooped(loop, [1, 2, 3, 4], offset);

        Assert.Equal(expected, loop);
    }

    [Fact]
    public void Looped_processing_gives_the_steady_state_of_a_loop_played_forever()
    {
        float[] loop = new float[3 * Measure.Rate];
        loop[^100] = 1f;
        // Three passes in a row let the reverb build up, so the third pass stands for the steady
        // state that ApplyLooped has to reach on a single copy.
        float[] played = [.. loop, .. loop, .. loop];
        var reference = new Reverb(0.6, 0.4);
        Signal.Apply(played, ref reference);

        // A second reverb with the same settings is needed, as the first still holds the tail of
        // the three passes.
        var room = new Reverb(0.6, 0.4);
        Signal.ApplyLooped(loop, ref room);

        // The reverb tail of the click near the end is heard again at the start.
        Assert.True(Measure.Rms(loop.AsSpan(0, Measure.Rate / 10)) > 1e-4);
        double worst = Enumerable.Range(0, loop.Length).Max(i => Math.Abs(played[2 * loop.Length + i] - loop[i]));
        Assert.True(worst < 1e-6, $"differs by {worst}");
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 0.9f, 0.3f)]
    [InlineData(0.1f, 2f, 0.9f, 0.9f * 0.7071f)]
    public void Normalise_reaches_its_target_but_stays_under_the_ceiling(float amplitude, float targetRms, float ceiling, float expectedRms)
    {
        var tone = new Oscillator();
        float[] x = new float[Measure.Rate / 10];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = amplitude * tone.Sine(1000);
        }

        // A sine of amplitude 0.1 has an RMS near 0.071. An RMS of 0.3 needs a peak of about 0.42,
        // which fits under 0.9; an RMS of 2 would need 2.83, so the ceiling decides and the RMS
        // ends at 0.9 × 0.7071.
        Signal.Normalise(x, Signal.Rms(x), targetRms, ceiling);

        Assert.Equal(expectedRms, Measure.Rms(x), 2);
        Assert.True(Measure.Peak(x) <= ceiling + 1e-6f);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_is_centred_and_flat()
    {
        var a = new Noise(5);
        var b = new Noise(5);
        var c = new Noise(6);
        float[] x = new float[100_000];
        int same = 0;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = a.Next();
            Assert.Equal(x[i], b.Next());
            // The third generator also advances once per pass, so its samples are compared at
            // equal positions; a few chance matches are allowed.
            same += x[i] == c.Next() ? 1 : 0;
        }

        Assert.True(same < 10, "different seeds give different noise");
        Assert.All(x, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(x.Average(), -0.01, 0.01);
        Assert.InRange(Measure.Rms(x), 0.57, 0.58); // uniform on [-1, 1]: 1/√3
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("B3", 59)]
    [InlineData("G#5", 80)]
    public void Note_names_read_as_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Pitch.Parse(name));
    }

    [Theory]
    [InlineData("C", 55, new[] { 55, 60, 64 })]
    [InlineData("Am", 57, new[] { 57, 60, 64 })]
    [InlineData("G7", 43, new[] { 43, 47, 50, 53 })]
    [InlineData("Dm7", 60, new[] { 60, 62, 65, 69 })]
    [InlineData("Bb", 53, new[] { 53, 58, 62 })]
    public void Chord_voices_its_tones_upwards_from_the_register(string symbol, int lowest, int[] expected)
    {
        // The voicing starts at the lowest chord tone at or above the register, which need not be
        // the root: C from 55 begins on its fifth, 55, then 60 and 64.
        Assert.Equal(expected, Chord.Parse(symbol).Tones(lowest, expected.Length));
    }

    [Fact]
    public void Line_places_notes_by_step_and_holds_them_over_dashes()
    {
        var score = new Score(bpm: 60, beatsPerBar: 2, bars: 2);
        var played = new List<(double Hz, double Seconds)>();
        float[] bus = score.Bus();

        score.Line(bus, (hz, seconds) => { played.Add((hz, seconds)); return [1f]; }, "C5 - - . | E5 . G5 -", 0.5, 1f);

        Assert.Equal([(Pitch.Hz("C5"), 1.5), (Pitch.Hz("E5"), 0.5), (Pitch.Hz("G5"), 1.0)], played);
        Assert.Equal([0, 2 * Measure.Rate, 3 * Measure.Rate], Enumerable.Range(0, bus.Length).Where(i => bus[i] != 0));
    }

    [Fact]
    public void Rhythm_repeats_to_the_end_with_accents()
    {
        var score = new Score(bpm: 60, beatsPerBar: 1, bars: 3);
        float[] bus = score.Bus();

        score.Rhythm(bus, [[1f]], "X x", 0.5, 1f);

        // The two-step pattern fills one beat and so repeats once per bar, giving six hits half a
        // second apart.
        float[] hits = Enumerable.Range(0, 6).Select(step => bus[step * Measure.Rate / 2]).ToArray();
        Assert.Equal([1f, 0.6f, 1f, 0.6f, 1f, 0.6f], hits);
        Assert.Equal(6, bus.Count(v => v != 0));
    }

    [Theory]
    [InlineData("C5 - - | E5 . G5 -")]
    [InlineData("C5 - - . . | E5 . G5 -")]
    [InlineData("C5 - - . | H5 . G5 -")]
    public void Line_rejects_a_miscounted_bar_or_a_bad_note(string line)
    {
        // Two beats in half-beat steps make four steps to a bar. The first line has three in its
        // first bar, the second has five, and the third counts correctly but names a note H5.
        var score = new Score(bpm: 60, beatsPerBar: 2, bars: 2);

        Assert.Throws<FormatException>(() => score.Line(score.Bus(), Instruments.Bell, line, 0.5, 1f));
    }
}
