/*
 * Produces damaged variants of a byte array for fuzzing. Mutate copies the input and passes the
 * copy through Once one to four times, and each pass draws one of eight changes. One seeded
 * generator serves all calls, so a result depends on the seed and on every earlier draw; adding or
 * reordering draws changes what a known seed yields.
 */
using System.Buffers.Binary;

namespace Orchard.Fuzz;

/// <summary>Changes an input the ways damage and crafted files do: flipped bits, odd numbers where counts stand, cuts, repeats and splices.</summary>
internal sealed class Mutator(int seed)
{
    // Counts and lengths that break readers: empty, one, sign edges, powers of two, 2^31 − 1.
    private static readonly int[] Interesting = [0, 1, -1, 2, 5, 7, 8, 127, 128, 255, 256, 499, 500, 501, 65535, 65536, 1 << 20, int.MaxValue, int.MinValue, int.MaxValue - 3];

    private readonly Random _random = new(seed);

    /// <summary>A changed copy of <paramref name="input"/>; <paramref name="other"/> may be spliced in.</summary>
    public byte[] Mutate(byte[] input, byte[] other)
    {
        var bytes = new List<byte>(input);
        for (int n = 1 + _random.Next(4); n > 0; n--)
        {
            Once(bytes, other);
        }

        return [.. bytes];
    }

    private void Once(List<byte> bytes, byte[] other)
    {
        int at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
        // When the guard of the drawn case fails, no case runs and the bytes stay as they are. On
        // an empty list only the random insert and the splice can act.
        switch (_random.Next(8))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[at] = (byte)_random.Next(256);
                break;
            case 2 when bytes.Count >= 4:
                Span<byte> value = stackalloc byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(value, Interesting[_random.Next(Interesting.Length)]);
                // Moves the write back so that all four bytes fit: with 10 bytes, position 9
                // becomes 6 and bytes 6 to 9 are overwritten.
                at = Math.Min(at, bytes.Count - 4);
                for (int i = 0; i < 4; i++)
                {
                    bytes[at + i] = value[i];
                }

                break;
            case 3:
                bytes.InsertRange(at, Enumerable.Range(0, 1 + _random.Next(16)).Select(_ => (byte)_random.Next(256)));
                break;
            case 4 when bytes.Count > 0:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(64)));
                break;
            case 5 when bytes.Count > 0:
                int length = Math.Min(bytes.Count - at, 1 + _random.Next(256));
                // GetRange makes a copy, so the list is not read while it grows.
                bytes.InsertRange(_random.Next(bytes.Count), bytes.GetRange(at, length));
                break;
            case 6 when other.Length > 0:
                int from = _random.Next(other.Length);
                bytes.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + _random.Next(512))).ToArray());
                break;
            case 7 when bytes.Count > 0:
                // Cuts everything from the position on; position 0 leaves an empty array.
                bytes.RemoveRange(at, bytes.Count - at);
                break;
        }
    }
}
