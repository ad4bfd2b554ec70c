/*
 * Judges the synthesized sounds by measurement instead of by ear. The tables give each effect its
 * allowed clip count, length and brightness, and the theories take clips from one shared, already
 * warmed-up sound set and compare them through the separate Measure helpers. Music is checked for
 * level, for a smooth loop join and for differing tracks. The warm-up test makes a second set of
 * its own to compare with the shared one, and the last tests read back the WAV bytes written for
 * tiny clips.
 */
using Orchard.Game.Audio.Synth;
using Orchard.Platform.Media;

namespace Orchard.Tests.Audio;

public sealed class SoundSetTests(SoundSetFixture fixture) : IClassFixture<SoundSetFixture>
{
    private readonly SoundSet _sounds = fixture.Sounds;

    /// <summary>Every effect: how many clips at least and at most, and how long each may be.</summary>
    public static TheoryData<string, int, int, double, double> Effects => new()
    {
        { nameof(SoundBase.click), 1, 1, 0.02, 0.15 },
        { nameof(SoundBase.SelectItem), 6, 12, 0.06, 0.3 },
        { nameof(SoundBase.wrongMatch), 1, 1, 0.2, 0.6 },
        { nameof(SoundBase.itemDestroy), 3, 8, 0.1, 0.5 },
        { nameof(SoundBase.drop), 3, 8, 0.05, 0.2 },
        { nameof(SoundBase.appearPackage), 1, 1, 0.3, 1.0 },
        { nameof(SoundBase.appearStipedColorBomb), 1, 1, 0.5, 1.5 },
        { nameof(SoundBase.strippedExplosion), 1, 1, 0.25, 0.8 },
        { nameof(SoundBase.destroyPackage), 1, 1, 0.5, 1.5 },
        { nameof(SoundBase.block_destroy), 1, 1, 0.3, 1.0 },
        { nameof(SoundBase.getStarIngr), 1, 1, 0.3, 1.0 },
        { nameof(SoundBase.complete), 1, 4, 1.5, 2.5 },
        { nameof(SoundBase.star), 3, 3, 0.3, 1.2 },
        { nameof(SoundBase.gameOver), 1, 4, 1.2, 2.0 },
        { nameof(SoundBase.timeTick), 1, 1, 0.04, 0.15 },
    };

    /// <summary>What kind of sound each effect is, by the frequency of its zero crossings: low buzzes and booms, bright crunches and glass.</summary>
    public static TheoryData<string, double, double> Brightness => new()
    {
        { nameof(SoundBase.wrongMatch), 50, 400 },
        { nameof(SoundBase.drop), 60, 500 },
        { nameof(SoundBase.destroyPackage), 20, 300 },
        { nameof(SoundBase.itemDestroy), 800, 4000 },
        { nameof(SoundBase.block_destroy), 3000, 12000 },
        { nameof(SoundBase.appearStipedColorBomb), 1500, 8000 },
        { nameof(SoundBase.getStarIngr), 1500, 8000 },
    };

    /// <summary>
    /// List name and index into it. Index 1 relies on each list holding at least two tracks, which
    /// a test below asserts.
    /// </summary>
    public static TheoryData<string, int> MusicTracks => new()
    {
        { nameof(SoundSet.MusicMap), 0 },
        { nameof(SoundSet.MusicMap), 1 },
        { nameof(SoundSet.MusicMatch3), 0 },
        { nameof(SoundSet.MusicMatch3), 1 },
    };

    /// <summary>
    /// Taken from the rows of Effects, so an effect added there also joins the loudness and
    /// repeatability tests.
    /// </summary>
    private static string[] EffectNames => Effects.Select(row => (string)row[0]).ToArray();

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_renders_at_its_length_audible_and_unclipped(string name, int minCount, int maxCount, double minSeconds, double maxSeconds)
    {
        AudioClip[] clips = Clips(_sounds, name);

        Assert.InRange(clips.Length, minCount, maxCount);
        foreach (AudioClip clip in clips)
        {
            Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
            Assert.InRange(clip.Length, minSeconds, maxSeconds);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(Measure.Peak(clip.Samples), 0.05f, 0.95f);
            // The loudest 50 ms count, not the whole clip, so a long fading tail does not make a
            // sound seem quiet. A clip shorter than that is measured as a whole.
            Assert.True(Measure.LoudestWindow(clip.Samples, 0.05) > 0.05, $"{clip} is nearly silent");
            // A one-shot that starts or stops away from zero clicks.
            Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 1e-3f);
            Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 1e-3f);
        }

        // Variations must really vary.
        for (int i = 1; i < clips.Length; i++)
        {
            // Only neighbours are compared, and an effect with a single clip skips the loop.
            Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[i - 1].Samples), $"{clips[i]} repeats {clips[i - 1]}");
        }
    }

    [Fact]
    public void Effects_share_one_loudness_band_and_the_music_sits_below_it()
    {
        double[] effects = EffectNames.SelectMany(name => Clips(_sounds, name)).Select(clip => Measure.LoudestWindow(clip.Samples, 0.05)).ToArray();
        // With an even count this is the upper of the two middle values. The band runs from half
        // to twice the median, 6 dB either way: a median of 0.2 allows 0.1 to 0.4.
        double median = effects.Order().ElementAt(effects.Length / 2);

        // Within 6 dB of each other: none drowns the rest.
        Assert.All(effects, loudness => Assert.InRange(loudness, median / 2, median * 2));
        foreach (AudioClip track in _sounds.MusicMap.Concat(_sounds.MusicMatch3))
        {
            // Two bounds for music: its average over the whole track stays under the quietest
            // effect, and its loudest second stays under the median effect.
            Assert.True(Measure.Rms(track.Samples) < effects.Min(), $"{track} is as loud as an effect");
            Assert.True(Measure.LoudestWindow(track.Samples, 1.0) < median, $"{track} peaks above the effects");
        }
    }

    [Theory]
    [InlineData(nameof(SoundBase.SelectItem))]
    [InlineData(nameof(SoundBase.star))]
    public void List_climbs_in_pitch_along_its_entries(string name)
    {
        // Measures the first 4096 samples, about 93 ms, so a clip must be at least that long or
        // the slice throws. Pitches come from a grid of 48 steps to the octave, so entries closer
        // than about 1.5 % can land on the same value and fail the strict comparison below.
        double[] pitches = Clips(_sounds, name).Select(clip => Measure.DominantHz(clip.Samples.AsSpan(0, 4096))).ToArray();

        for (int i = 1; i < pitches.Length; i++)
        {
            Assert.True(pitches[i] > pitches[i - 1], $"{name}: {string.Join(" < ", pitches.Select(p => $"{p:0} Hz"))}");
        }
    }

    [Fact]
    public void Game_over_jingle_falls_in_pitch()
    {
        float[] x = _sounds.Effect(nameof(SoundBase.gameOver))[0].Samples;

        // Starts 30 ms in, past the very beginning of the first note. The later stretch ends at
        // about 1.14 s, which fits even the shortest length of 1.2 s that Effects allows.
        double first = Measure.DominantHz(x.AsSpan(Sample(0.03), 4096));
        double last = Measure.DominantHz(x.AsSpan(Sample(1.05), 4096));

        // A fall of a whole tone, to about 0.89 of the first pitch, is enough; a semitone, to
        // about 0.94, is not.
        Assert.True(last < first * 0.9, $"{first:0} Hz then {last:0} Hz");
    }

    [Theory]
    [MemberData(nameof(Brightness))]
    public void Effect_has_its_character(string name, double minHz, double maxHz)
    {
        Assert.All(Clips(_sounds, name), clip => Assert.InRange(Measure.ZeroCrossingHz(clip.Samples), minHz, maxHz));
    }

    [Theory]
    [MemberData(nameof(MusicTracks))]
    public void Music_track_is_long_level_and_loops_without_a_seam(string list, int index)
    {
        float[] x = Tracks(_sounds, list)[index].Samples;

        Assert.True(x.Length >= Sample(30), $"{x.Length / (double)Measure.Rate:0.0} s");
        Assert.InRange(Measure.Peak(x), 0.05f, 0.95f);
        Assert.InRange(Measure.Rms(x), 0.02, 0.2);
        // Across the join the wave steps and bends no more than it does just before and after.
        foreach (int order in new[] { 1, 2 })
        {
            // These are the positions whose difference reads across the join. The first difference
            // at i uses samples i and i + 1, so only the last position wraps; the second also uses
            // i + 2, so the last two do. In a loop of 1000 samples, 998 reads 998, 999 and 0.
            int[] seam = order == 1 ? [x.Length - 1] : [x.Length - 2, x.Length - 1];
            // Takes 40 positions on each side of the join, counting past the end because Step
            // wraps them. The seam itself is left out, or a jump there would raise the very limit
            // it is held to.
            double nearby = Enumerable.Range(x.Length - 40, 80).Where(i => !seam.Contains(i)).Max(i => Measure.Step(x, order, i));
            Assert.All(seam, i => Assert.True(Measure.Step(x, order, i) <= 1.5 * nearby, $"difference of order {order} jumps at the seam"));
        }

        // And it is not hiding the seam in a fade.
        double rms = Measure.Rms(x);
        // A quarter of a second at either end must keep over 30 % of the track's overall level,
        // since a fade to silence would pass the seam check with ease.
        Assert.True(Measure.Rms(x.AsSpan(0, Sample(0.25))) > 0.3 * rms, "fades in");
        Assert.True(Measure.Rms(x.AsSpan(x.Length - Sample(0.25))) > 0.3 * rms, "fades out");
    }

    [Fact]
    public void Music_lists_hold_two_or_more_different_tracks()
    {
        Assert.True(_sounds.MusicMap.Length >= 2);
        Assert.True(_sounds.MusicMatch3.Length >= 2);
        AudioClip[] all = [.. _sounds.MusicMap, .. _sounds.MusicMatch3];
        for (int i = 0; i < all.Length; i++)
        {
            for (int j = i + 1; j < all.Length; j++)
            {
                // Compares each pair once, also across the two lists. Tracks that share their
                // first five seconds fail even if they differ later.
                Assert.False(all[i].Samples.AsSpan(0, Sample(5)).SequenceEqual(all[j].Samples.AsSpan(0, Sample(5))), $"{all[i]} and {all[j]}");
            }
        }
    }

    [Fact]
    public async Task Warm_up_renders_in_the_background_once_and_the_same_every_time()
    {
        // A fresh set is needed, as the shared one has already finished its warm-up.
        var sounds = new SoundSet();
        Assert.False(sounds.IsMusicReady);

        Task warmUp = sounds.WarmUpAsync();
        // Getting the same task back shows that a second call joins the running render rather than
        // starting another.
        Assert.Same(warmUp, sounds.WarmUpAsync());
        await warmUp;

        Assert.True(sounds.IsMusicReady);
        // The same reference twice means that the clips are kept, not rendered anew at each
        // access.
        Assert.Same(sounds.MusicMap, sounds.MusicMap);
        Assert.Same(sounds.MusicMatch3[1], sounds.MusicMatch3[1]);
        Assert.Same(sounds.Effect(nameof(SoundBase.click)), sounds.Effect(nameof(SoundBase.click)));
        // A second set, rendered on other threads, is sample for sample the first.
        foreach (string name in EffectNames)
        {
            // Samples must match exactly, with no tolerance, so a render may not depend on thread
            // timing or on an unseeded random source.
            Assert.Equal(Clips(_sounds, name).Select(clip => clip.Samples), Clips(sounds, name).Select(clip => clip.Samples));
        }

        Assert.Equal(_sounds.MusicMap.Select(clip => clip.Samples), sounds.MusicMap.Select(clip => clip.Samples));
        Assert.Equal(_sounds.MusicMatch3.Select(clip => clip.Samples), sounds.MusicMatch3.Select(clip => clip.Samples));
    }

    [Fact]
    public void Wav_is_16_bit_mono_pcm_with_a_correct_header()
    {
        // The rate differs from the default so that a header with a fixed rate would fail. Three
        // samples make 6 bytes of data.
        var clip = new AudioClip("probe", [0f, 0.5f, -1f], 22050);
        using var stream = new MemoryStream();

        SoundSet.WriteWav(clip, stream);

        Assert.True(stream.CanWrite, "the caller's stream stays open");
        using var reader = new BinaryReader(new MemoryStream(stream.ToArray()));
        Assert.Equal("RIFF", new string(reader.ReadChars(4)));
        // The size leaves out the first 8 bytes: a 44-byte header and 6 bytes of data make 50,
        // less 8 is 42.
        Assert.Equal(36 + 6, reader.ReadInt32());
        Assert.Equal("WAVEfmt ", new string(reader.ReadChars(8)));
        Assert.Equal(16, reader.ReadInt32());
        Assert.Equal(1, reader.ReadInt16()); // PCM
        Assert.Equal(1, reader.ReadInt16()); // mono
        Assert.Equal(22050, reader.ReadInt32());
        // Bytes per second, at two bytes for each mono sample.
        Assert.Equal(22050 * 2, reader.ReadInt32());
        Assert.Equal(2, reader.ReadInt16());
        Assert.Equal(16, reader.ReadInt16());
        Assert.Equal("data", new string(reader.ReadChars(4)));
        Assert.Equal(6, reader.ReadInt32());
        // The scale is 32767 on both sides: 0.5 gives 16383.5, which rounds to 16384, and -1 gives
        // -32767, not -32768.
        Assert.Equal([0, 16384, -32767], new[] { reader.ReadInt16(), reader.ReadInt16(), reader.ReadInt16() });
        // Nothing may follow the samples.
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
    }

    [Theory]
    [InlineData(0.25f, 8192)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-4f, -32767)]
    public void Wav_samples_scale_to_full_range_and_clamp(float sample, short expected)
    {
        using var stream = new MemoryStream();

        SoundSet.WriteWav(new AudioClip("probe", [sample]), stream);

        // The first sample follows the 44-byte header. For 0.25 it is 8191.75 rounded to 8192,
        // while 1.7 is first cut to 1 and gives 32767.
        Assert.Equal(expected, BitConverter.ToInt16(stream.ToArray(), 44));
    }

    /// <summary>
    /// Sample index of a time at the Measure rate, with any fraction dropped: 0.25 s is 11025.
    /// </summary>
    private static int Sample(double seconds) => (int)(seconds * Measure.Rate);

    /// <summary>
    /// A name other than MusicMap selects the match-3 list.
    /// </summary>
    private static AudioClip[] Tracks(SoundSet sounds, string list) => list == nameof(SoundSet.MusicMap) ? sounds.MusicMap : sounds.MusicMatch3;

    private static AudioClip[] Clips(SoundSet sounds, string name) => sounds.Effect(name);
}
