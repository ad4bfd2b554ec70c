namespace Orchard.Platform.Audio;

/// <summary>A music stream as the feeder sees it: two buffers of samples that the output plays in turn.</summary>
public interface IBufferedStream
{
    /// <summary>Playing, not stopped or paused: its buffers are being used up.</summary>
    bool IsPlaying { get; }

    /// <summary>A buffer has been played out and waits for samples.</summary>
    bool NeedsBuffer { get; }

    /// <summary>Fills the played-out buffer; <paramref name="samples"/> is one whole buffer.</summary>
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>
/// Keeps music streams full from their clips: a stream starts with both buffers full, and every
/// buffer that is played out is refilled with what follows, so the music runs on whatever the
/// game's frames do as long as the feeder comes round once a buffer's length. One scratch buffer,
/// no allocation.
/// </summary>
public sealed class StreamFeeder(int bufferFrames)
{
    private readonly float[] _buffer = new float[bufferFrames];

    /// <summary>Samples in each of a stream's buffers.</summary>
    public int BufferFrames => _buffer.Length;

    /// <summary>Fills both buffers from the clip's beginning, before the stream starts.</summary>
    public void Prime(IBufferedStream stream, LoopingClipReader reader)
    {
        reader.Rewind();
        Refill(stream, reader);
        Refill(stream, reader);
    }

    /// <summary>Refills every played-out buffer of a playing stream; a stopped or paused one keeps its place.</summary>
    public void TopUp(IBufferedStream stream, LoopingClipReader reader)
    {
        while (stream.IsPlaying && stream.NeedsBuffer)
        {
            Refill(stream, reader);
        }
    }

    private void Refill(IBufferedStream stream, LoopingClipReader reader)
    {
        reader.Fill(_buffer);
        stream.Write(_buffer);
    }
}
