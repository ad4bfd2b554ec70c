using Orchard.Platform.Media;

namespace Orchard.Platform.Audio;

/// <summary>
/// Reads a clip round and round into stream buffers, one full buffer at a time: the end of the
/// clip runs straight on into its beginning inside a buffer, so the seam loses or doubles no
/// sample. The samples go out as they are; the clip lives in the managed heap and is not copied.
/// </summary>
public sealed class LoopingClipReader(AudioClip clip)
{
    public AudioClip Clip { get; } = clip;

    /// <summary>The sample the next buffer starts with.</summary>
    public int Position { get; private set; }

    /// <summary>Back to the clip's first sample.</summary>
    public void Rewind() => Position = 0;

    /// <summary>Fills the whole of <paramref name="buffer"/> with the samples from <see cref="Position"/> on, wrapping at the clip's end.</summary>
    public void Fill(Span<float> buffer)
    {
        var samples = Clip.Samples.AsSpan();
        if (samples.IsEmpty)
        {
            buffer.Clear();
            return;
        }

        while (!buffer.IsEmpty)
        {
            int count = Math.Min(buffer.Length, samples.Length - Position);
            samples.Slice(Position, count).CopyTo(buffer);
            buffer = buffer[count..];
            Position += count;
            if (Position == samples.Length)
            {
                Position = 0;
            }
        }
    }
}
