using System.Buffers.Binary;

/// <summary>
/// Walks an MS-NRBF record stream before the decoder sees it and refuses any count or length
/// that the bytes after it cannot hold, so a few crafted bytes can never make the reader
/// allocate by what they declare. Only the record kinds a serialized object graph of plain
/// classes, strings and arrays uses are accepted.
/// </summary>
internal static class NrbfBounds
{
    private const byte PrimitiveMember = 0;
    private const byte SystemClassMember = 3;
    private const byte ClassMember = 4;
    private const byte PrimitiveArrayMember = 7;

    // The decoder keeps an object of some hundred bytes for every record and more for every
    // class layout, so their numbers are capped too: a level file has two layouts and two
    // records a level, and the largest file read holds twelve thousand levels.
    private const int MaxRecords = 32_768;
    private const int MaxLayouts = 64;

    /// <summary>Throws <see cref="InvalidDataException"/> unless <paramref name="bytes"/> is a well-bounded record stream ending in a message end.</summary>
    public static void Check(ReadOnlySpan<byte> bytes)
    {
        var walk = new Walk(bytes.Length);
        int pos = 0;
        if (bytes.Length == 0 || bytes[0] != 0)
        {
            throw Damaged("no stream header");
        }

        pos = Need(bytes, 1, 16);
        while (true)
        {
            if (walk.Frames.Count > 0 && walk.Frames.Peek() is var frame && frame.Remaining == 0)
            {
                walk.Frames.Pop();
                continue;
            }

            if (walk.Frames.Count > 0 && walk.Frames.Peek().PrimitiveValue(out byte primitive))
            {
                pos = Need(bytes, pos, PrimitiveSize(primitive));
                walk.Frames.Peek().Remaining--;
                continue;
            }

            if (walk.Frames.Count > 0 && walk.Frames.Peek().PrimitiveElements(out byte element))
            {
                var elements = walk.Frames.Pop();
                pos = Need(bytes, pos, checked(elements.Remaining * PrimitiveSize(element)));
                continue;
            }

            byte kind = Byte(bytes, ref pos);
            if (kind == 11)
            {
                if (walk.Frames.Count > 0)
                {
                    throw Damaged("the stream ends inside an object");
                }

                return;
            }

            int slots = ReadRecord(bytes, ref pos, kind, walk);
            if (kind is not (10 or 13 or 14) && ++walk.Records > MaxRecords)
            {
                throw Damaged($"more than {MaxRecords} records");
            }

            if (walk.FillTarget is { } target)
            {
                if (slots > target.Remaining)
                {
                    throw Damaged("more nulls than the array has slots");
                }

                target.Remaining -= slots;
                walk.FillTarget = null;
            }
        }
    }

    // Reads one record; returns how many value slots it fills in the object around it.
    private static int ReadRecord(ReadOnlySpan<byte> bytes, ref int pos, byte kind, Walk walk)
    {
        // The frame this record fills a slot of, taken before the record pushes its own.
        walk.FillTarget = walk.Frames.Count > 0 ? walk.Frames.Peek() : null;
        switch (kind)
        {
            case 1: // ClassWithId
            {
                pos = Need(bytes, pos, 4);
                int metadataId = Int(bytes, ref pos);
                if (!walk.Layouts.TryGetValue(metadataId, out var layout))
                {
                    throw Damaged($"object refers to unknown class {metadataId}");
                }

                walk.Frames.Push(Frame.Members(layout));
                return 1;
            }

            case 4: // SystemClassWithMembersAndTypes
            case 5: // ClassWithMembersAndTypes
            {
                int id = Int(bytes, ref pos);
                pos = SkipString(bytes, pos);
                int count = Int(bytes, ref pos);
                // Each member costs at least a one-byte name and a type byte.
                if (count < 0 || count > (bytes.Length - pos) / 2)
                {
                    throw Damaged($"a class declares {count} members");
                }

                for (int i = 0; i < count; i++)
                {
                    pos = SkipString(bytes, pos);
                }

                pos = Need(bytes, pos, count);
                var types = bytes.Slice(pos - count, count).ToArray();
                var primitives = new byte[count];
                for (int i = 0; i < count; i++)
                {
                    pos = SkipAdditionalInfo(bytes, pos, types[i], out primitives[i]);
                }

                if (kind == 5)
                {
                    pos = Need(bytes, pos, 4);
                }

                var newLayout = new Layout(types, primitives);
                if (walk.Layouts.Count >= MaxLayouts)
                {
                    throw Damaged($"more than {MaxLayouts} class layouts");
                }

                if (!walk.Layouts.TryAdd(id, newLayout))
                {
                    throw Damaged($"object id {id} used twice");
                }

                walk.Frames.Push(Frame.Members(newLayout));
                return 1;
            }

            case 6: // BinaryObjectString
                pos = SkipString(bytes, Need(bytes, pos, 4));
                return 1;

            case 7: // BinaryArray
            {
                pos = Need(bytes, pos, 4);
                byte arrayKind = Byte(bytes, ref pos);
                int rank = Int(bytes, ref pos);
                if (arrayKind > 2 || rank < 1 || rank > 32)
                {
                    throw Damaged($"an array of kind {arrayKind} and rank {rank}");
                }

                long length = 1;
                for (int i = 0; i < rank; i++)
                {
                    int dimension = Int(bytes, ref pos);
                    length = dimension < 0 ? -1 : Math.Min(length * dimension, int.MaxValue);
                    if (length < 0)
                    {
                        throw Damaged("an array of negative length");
                    }
                }

                byte elementType = Byte(bytes, ref pos);
                pos = SkipAdditionalInfo(bytes, pos, elementType, out byte primitive);
                PushArray(bytes, pos, walk, (int)length, elementType == PrimitiveMember ? primitive : (byte)0);
                return 1;
            }

            case 8: // MemberPrimitiveTyped
            {
                byte primitive = Byte(bytes, ref pos);
                pos = Need(bytes, pos, PrimitiveSize(primitive));
                return 1;
            }

            case 9: // MemberReference
                pos = Need(bytes, pos, 4);
                return 1;

            case 10: // ObjectNull
                return 1;

            case 12: // BinaryLibrary: fills no slot
                pos = SkipString(bytes, Need(bytes, pos, 4));
                return 0;

            case 13: // ObjectNullMultiple256
                return Byte(bytes, ref pos);

            case 14: // ObjectNullMultiple
            {
                int count = Int(bytes, ref pos);
                return count >= 0 ? count : throw Damaged($"{count} nulls");
            }

            case 15: // ArraySinglePrimitive
            {
                pos = Need(bytes, pos, 4);
                int length = Int(bytes, ref pos);
                byte primitive = Byte(bytes, ref pos);
                PrimitiveSize(primitive);
                PushArray(bytes, pos, walk, length, primitive);
                return 1;
            }

            case 16: // ArraySingleObject
            case 17: // ArraySingleString
            {
                pos = Need(bytes, pos, 4);
                PushArray(bytes, pos, walk, Int(bytes, ref pos), 0);
                return 1;
            }

            default:
                throw Damaged($"record type {kind}");
        }
    }

    // Elements that are records may be runs of nulls, a few bytes for many slots, so their
    // number is bounded by the whole stream: nothing real needs more slots than it has bytes.
    private static void PushArray(ReadOnlySpan<byte> bytes, int pos, Walk walk, int length, byte primitive)
    {
        if (length < 0)
        {
            throw Damaged($"an array of {length}");
        }

        long least = primitive == 0 ? 0 : (long)length * PrimitiveSize(primitive);
        if (least > bytes.Length - pos || (primitive == 0 && length > walk.StreamLength))
        {
            throw Damaged($"an array of {length} in {bytes.Length - pos} bytes");
        }

        walk.Frames.Push(Frame.Elements(length, primitive));
    }

    private static int SkipAdditionalInfo(ReadOnlySpan<byte> bytes, int pos, byte type, out byte primitive)
    {
        primitive = 0;
        switch (type)
        {
            case PrimitiveMember:
            case PrimitiveArrayMember:
                primitive = Byte(bytes, ref pos);
                PrimitiveSize(primitive);
                return pos;
            case SystemClassMember:
                return SkipString(bytes, pos);
            case ClassMember:
                return Need(bytes, SkipString(bytes, pos), 4);
            case 1 or 2 or 5 or 6:
                return pos;
            default:
                throw Damaged($"member type {type}");
        }
    }

    // Fixed-size primitives only: no level file holds a Char, Decimal or String primitive.
    private static int PrimitiveSize(byte primitive) => primitive switch
    {
        1 or 2 or 10 => 1,
        7 or 14 => 2,
        8 or 11 or 15 => 4,
        6 or 9 or 12 or 13 or 16 => 8,
        _ => throw Damaged($"primitive type {primitive}"),
    };

    // A length-prefixed string: seven bits of length per byte, at most five bytes.
    private static int SkipString(ReadOnlySpan<byte> bytes, int pos)
    {
        long length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw Damaged("a string length of more than five bytes");
            }

            byte b = Byte(bytes, ref pos);
            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        return length <= bytes.Length - pos ? pos + (int)length : throw Damaged($"a string of {length} bytes in {bytes.Length - pos}");
    }

    private static int Need(ReadOnlySpan<byte> bytes, int pos, long count) =>
        count >= 0 && count <= bytes.Length - pos ? pos + (int)count : throw Damaged("the stream ends early");

    private static byte Byte(ReadOnlySpan<byte> bytes, ref int pos)
    {
        Need(bytes, pos, 1);
        return bytes[pos++];
    }

    private static int Int(ReadOnlySpan<byte> bytes, ref int pos)
    {
        Need(bytes, pos, 4);
        int value = BinaryPrimitives.ReadInt32LittleEndian(bytes[pos..]);
        pos += 4;
        return value;
    }

    private static InvalidDataException Damaged(string reason) => new(reason);

    private sealed record Layout(byte[] Types, byte[] Primitives);

    private sealed class Walk(int streamLength)
    {
        public int StreamLength { get; } = streamLength;

        public Dictionary<int, Layout> Layouts { get; } = [];

        public Stack<Frame> Frames { get; } = new();

        public Frame? FillTarget { get; set; }

        public int Records { get; set; }
    }

    // The values still to come inside one object: its members, or its array's elements.
    private sealed class Frame
    {
        private Layout? _layout;
        private byte _elementPrimitive;

        public int Remaining { get; set; }

        public static Frame Members(Layout layout) => new() { _layout = layout, Remaining = layout.Types.Length };

        public static Frame Elements(int length, byte primitive) => new() { Remaining = length, _elementPrimitive = primitive };

        /// <summary>Whether the next value is a member of a primitive type, and which.</summary>
        public bool PrimitiveValue(out byte primitive)
        {
            primitive = 0;
            if (_layout is null)
            {
                return false;
            }

            int index = _layout.Types.Length - Remaining;
            primitive = _layout.Primitives[index];
            return _layout.Types[index] == PrimitiveMember;
        }

        /// <summary>Whether the values are the elements of a primitive array, and of which type.</summary>
        public bool PrimitiveElements(out byte primitive)
        {
            primitive = _elementPrimitive;
            return _layout is null && primitive != 0;
        }
    }
}
