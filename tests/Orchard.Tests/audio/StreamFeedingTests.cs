/*
 * Follows clip samples from a looping reader through a feeder into a stream of two buffers, and
 * compares what was heard with the clip repeated from its start. The clips count upwards from 1,
 * so a lost, doubled or silent sample shows at its exact place. The feeder is used in a fixed
 * order: Prime fills the stream before playing, then TopUp follows each stretch of play. The
 * stream is a small model defined at the end, which records all it plays.
 */
using Orchard.Platform.Audio;
using Orchard.Platform.Media;

namespace Orchard.Tests.Audio;

/// <summary>Music fed to a two-buffer stream: the clip is heard round and round, whole, from its first sample.</summary>
public class StreamFeedingTests
{
    /// <summary>A clip whose every sample tells its place: sample i is i + 1, so no sample is silent.</summary>
    private static AudioClip Counting(int length) => new("counting", [.. Enumerable.Range(1, length).Select(i => (float)i)]);

    private static float[] Looped(AudioClip clip, int length) => [.. Enumerable.Range(0, length).Select(i => clip.Samples[i % clip.Samples.Length])];

    /// <summary>Clip length and buffer length: shorter, equal, longer (several rounds in one buffer), one sample.</summary>
    public static TheoryData<int, int> Lengths => new()
    {
        { 1000, 256 },
        { 1000, 333 },
        { 512, 512 },
        { 100, 256 },
        { 7, 1 },
        { 1, 5 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Buffers_read_one_after_another_repeat_the_clip_with_no_sample_lost_or_doubled_at_the_seam(int clipLength, int bufferLength)
    {
        var clip = Counting(clipLength);
        var reader = new LoopingClipReader(clip);
        var heard = new List<float>();
        var buffer = new float[bufferLength];
        // The count always covers more than three rounds of the clip: for 1000 and 256 it is 11 +
        // 3 = 14 buffers, or 3584 samples.
        for (int i = 0; i < 3 * clipLength / bufferLength + 3; i++)
        {
            reader.Fill(buffer);
            heard.AddRange(buffer);
        }

        Assert.Equal(Looped(clip, heard.Count), heard);
        // The position is kept inside the clip: 3584 samples of a 1000-sample clip leave it at
        // 584, and ending exactly on the seam leaves it at 0.
        Assert.Equal(heard.Count % clipLength, reader.Position);
    }

    [Fact]
    public void An_empty_clip_reads_as_silence()
    {
        var buffer = new float[8];
        // Filled with ones first, so the zeros must have been written by the reader.
        buffer.AsSpan().Fill(1f);
        new LoopingClipReader(new AudioClip("empty", [])).Fill(buffer);
        Assert.All(buffer, sample => Assert.Equal(0f, sample));
    }

    /// <summary>How many samples the output takes between two rounds of the feeder; never more than a buffer.</summary>
    public static TheoryData<int[]> Takes => new()
    {
        new[] { 64 },
        new[] { 100, 37, 64, 1, 63 },
        new[] { 64, 64, 0, 0, 64 },
        new[] { 5, 60, 3, 64, 29 },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void A_stream_topped_up_once_a_buffer_plays_the_clip_round_and_round_without_a_silent_sample(int[] takes)
    {
        const int BufferFrames = 64;
        // 150 is no multiple of 64, so the seam falls at changing places within the buffers.
        var clip = Counting(150);
        var reader = new LoopingClipReader(clip);
        var feeder = new StreamFeeder(BufferFrames);
        var stream = new TwoBufferStream(BufferFrames);
        feeder.Prime(stream, reader);
        stream.IsPlaying = true;
        for (int round = 0; round < 40; round++)
        {
            // Taking at most one buffer between top-ups means that no more than one can run out in
            // a round, so the other always bridges the gap.
            stream.Play(Math.Min(takes[round % takes.Length], BufferFrames));
            feeder.TopUp(stream, reader);
        }

        Assert.Equal(Looped(clip, stream.Heard.Count), stream.Heard);
    }

    [Fact]
    public void A_new_start_begins_at_the_clip_s_first_sample_with_both_buffers_full()
    {
        var clip = Counting(300);
        var reader = new LoopingClipReader(clip);
        var feeder = new StreamFeeder(64);
        var stream = new TwoBufferStream(64) { IsPlaying = true };
        feeder.Prime(stream, reader);
        stream.Play(64);
        // Stops in the middle of the second buffer, 94 samples in, so that both the reader and the
        // stream have a place to forget.
        stream.Play(30);
        feeder.TopUp(stream, reader);

        stream.Stop();
        feeder.Prime(stream, reader);
        stream.IsPlaying = true;
        stream.Play(64);
        stream.Play(64);

        // The 94 samples of the first run, then 128 from the clip's start: what was still queued
        // at the stop is never heard.
        Assert.Equal([.. clip.Samples[..94], .. clip.Samples[..128]], stream.Heard);
    }

    [Fact]
    public void A_paused_stream_is_not_fed_and_goes_on_where_it_was()
    {
        var clip = Counting(500);
        var reader = new LoopingClipReader(clip);
        var feeder = new StreamFeeder(64);
        var stream = new TwoBufferStream(64) { IsPlaying = true };
        feeder.Prime(stream, reader);
        stream.Play(64);
        stream.IsPlaying = false;
        for (int i = 0; i < 5; i++)
        {
            // One buffer is free here, so only the pause keeps the feeder from filling it. The
            // reader stays at 128, the two buffers primed.
            feeder.TopUp(stream, reader);
        }

        Assert.Equal(128, reader.Position);
        stream.IsPlaying = true;
        // Refills the free buffer before play goes on; only one full buffer is left, and two are
        // about to be played.
        feeder.TopUp(stream, reader);
        stream.Play(64);
        stream.Play(64);
        Assert.Equal(clip.Samples[..192], stream.Heard);
    }

    /// <summary>
    /// An output that plays two buffers in turn, as the window's audio library does: a buffer is
    /// refillable once played out, and a played-out buffer that was not refilled plays as silence
    /// without moving on.
    /// </summary>
    private sealed class TwoBufferStream(int bufferFrames) : IBufferedStream
    {
        private readonly float[][] _buffers = [new float[bufferFrames], new float[bufferFrames]];
        /// <summary>
        /// Both start as played out, so a new stream asks for data and its first write goes to
        /// buffer 0.
        /// </summary>
        private readonly bool[] _playedOut = [true, true];
        private int _current;
        private int _cursor;

        public List<float> Heard { get; } = [];

        public bool IsPlaying { get; set; }

        public bool NeedsBuffer => _playedOut[0] || _playedOut[1];

        /// <summary>
        /// Accepts whole buffers only and fills the first free one. With none free it would
        /// overwrite buffer 1, so NeedsBuffer has to be asked first.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples)
        {
            Assert.Equal(bufferFrames, samples.Length);
            int target = _playedOut[0] && _playedOut[1] ? 0 : _playedOut[0] ? 0 : 1;
            // With both run out, play restarts at buffer 0, the one being filled; otherwise it
            // could wait at buffer 1 and break the order.
            if (_playedOut[0] && _playedOut[1])
            {
                _current = 0;
                _cursor = 0;
            }

            samples.CopyTo(_buffers[target]);
            _playedOut[target] = false;
        }

        /// <summary>
        /// Plays the given number of samples whatever IsPlaying says; the tests decide when to call
        /// it.
        /// </summary>
        public void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (_playedOut[_current])
                {
                    // The silent sample counts as a frame but the cursor stays, so a late refill
                    // is still heard from its beginning.
                    Heard.Add(0f);
                    continue;
                }

                Heard.Add(_buffers[_current][_cursor++]);
                if (_cursor == bufferFrames)
                {
                    _playedOut[_current] = true;
                    _current = 1 - _current;
                    _cursor = 0;
                }
            }
        }

        /// <summary>
        /// Drops what is queued and goes back to buffer 0, but keeps Heard, so a test can see the
        /// runs before and after a stop together.
        /// </summary>
        public void Stop()
        {
            IsPlaying = false;
            _playedOut[0] = _playedOut[1] = true;
            _current = 0;
            _cursor = 0;
        }
    }
}
