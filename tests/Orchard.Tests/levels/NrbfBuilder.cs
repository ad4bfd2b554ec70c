using System.Text;

namespace Orchard.Tests.Levels;

/// <summary>
/// Writes MS-NRBF records one by one, so a test can lay out a file the way another writer
/// (the classic .NET serializer, a damaged disk) would, independently of our own writer.
/// </summary>
internal sealed class NrbfBuilder
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _writer;

    public NrbfBuilder() => _writer = new BinaryWriter(_stream, Encoding.UTF8);

    /// <summary>The BinaryTypeEnumeration values the level files use.</summary>
    public static class BinaryTypes
    {
        public const byte Primitive = 0;
        public const byte Class = 4;
        public const byte ObjectArray = 5;
        public const byte PrimitiveArray = 7;
    }

    /// <summary>The PrimitiveTypeEnumeration values the level files use.</summary>
    public static class PrimitiveTypes
    {
        public const byte Boolean = 1;
        public const byte Int32 = 8;
        public const byte Int64 = 9;
        public const byte Single = 11;
    }

    /// <summary>One member of a class record: its name, binary type and additional type information.</summary>
    public readonly record struct Member(string Name, byte BinaryType, byte PrimitiveType = 0, string? ClassName = null, int LibraryId = 0);

    public NrbfBuilder Header(int rootId) => Byte(0).Int(rootId).Int(-1).Int(1).Int(0);

    public NrbfBuilder Library(int id, string name) => Byte(12).Int(id).Text(name);

    public NrbfBuilder ClassWithMembersAndTypes(int id, string name, int libraryId, params Member[] members) =>
        Byte(5).ClassInfo(id, name, members).Int(libraryId);

    public NrbfBuilder SystemClassWithMembersAndTypes(int id, string name, params Member[] members) =>
        Byte(4).ClassInfo(id, name, members);

    public NrbfBuilder ClassWithId(int id, int metadataId) => Byte(1).Int(id).Int(metadataId);

    public NrbfBuilder ArraySingleObject(int id, int length) => Byte(16).Int(id).Int(length);

    public NrbfBuilder BinaryArrayOfClass(int id, int length, string className, int libraryId) =>
        Byte(7).Int(id).Byte(0).Int(1).Int(length).Byte(BinaryTypes.Class).Text(className).Int(libraryId);

    public NrbfBuilder ArraySingleInt32(int id, int[] values)
    {
        Byte(15).Int(id).Int(values.Length).Byte(PrimitiveTypes.Int32);
        foreach (int value in values)
        {
            Int(value);
        }

        return this;
    }

    public NrbfBuilder ObjectString(int id, string value) => Byte(6).Int(id).Text(value);

    public NrbfBuilder Reference(int id) => Byte(9).Int(id);

    /// <summary>The shortest null record(s) for <paramref name="count"/> empty slots.</summary>
    public NrbfBuilder Nulls(int count) => count switch
    {
        0 => this,
        1 => Byte(10),
        < 256 => Byte(13).Byte((byte)count),
        _ => Byte(14).Int(count),
    };

    public NrbfBuilder End() => Byte(11);

    public NrbfBuilder Byte(byte value)
    {
        _writer.Write(value);
        return this;
    }

    public NrbfBuilder Int(int value)
    {
        _writer.Write(value);
        return this;
    }

    public NrbfBuilder Long(long value)
    {
        _writer.Write(value);
        return this;
    }

    public NrbfBuilder Float(float value)
    {
        _writer.Write(value);
        return this;
    }

    public NrbfBuilder Bool(bool value)
    {
        _writer.Write(value);
        return this;
    }

    /// <summary>A length-prefixed UTF-8 string, as every name in the format is written.</summary>
    public NrbfBuilder Text(string value)
    {
        _writer.Write(value);
        return this;
    }

    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }

    private NrbfBuilder ClassInfo(int id, string name, Member[] members)
    {
        Int(id).Text(name).Int(members.Length);
        foreach (var member in members)
        {
            Text(member.Name);
        }

        foreach (var member in members)
        {
            Byte(member.BinaryType);
        }

        foreach (var member in members)
        {
            switch (member.BinaryType)
            {
                case BinaryTypes.Primitive or BinaryTypes.PrimitiveArray:
                    Byte(member.PrimitiveType);
                    break;
                case BinaryTypes.Class:
                    Text(member.ClassName!).Int(member.LibraryId);
                    break;
            }
        }

        return this;
    }
}
