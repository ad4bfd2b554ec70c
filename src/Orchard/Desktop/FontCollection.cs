using System.Buffers.Binary;

namespace Orchard.Desktop;

/// <summary>Turns a TrueType collection (.ttc), which Raylib cannot read, into the single font of its first face.</summary>
internal static class FontCollection
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;

    /// <summary>
    /// The file with the first face's table directory moved to the start. Table offsets in a
    /// collection count from the file's start, so the tables stay where they are; a file that
    /// is not a collection comes back unchanged.
    /// </summary>
    public static byte[] FirstFace(byte[] file)
    {
        if (file.Length < HeaderSize + 4 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x74746366)
        {
            return file;
        }

        int face = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(HeaderSize));
        if (face <= 0 || face + HeaderSize > file.Length)
        {
            return file;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(face + 4));
        int length = HeaderSize + tables * TableRecordSize;
        if (face + length > file.Length)
        {
            return file;
        }

        var single = (byte[])file.Clone();
        file.AsSpan(face, length).CopyTo(single);
        return single;
    }
}
