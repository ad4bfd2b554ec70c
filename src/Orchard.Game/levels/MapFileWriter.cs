using System.Formats.Nrbf;
using System.Text;

/// <summary>
/// Writes the catalogue as one MS-NRBF object graph, laid out the way the classic .NET
/// serializer lays out a list of <see cref="Map"/>, so anything that reads those files
/// reads ours.
/// </summary>
internal static class MapFileWriter
{
    /// <summary>The library that <see cref="Map"/> belongs to in the file.</summary>
    internal const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The class name of a level record in the file.</summary>
    internal const string MapClassName = "Map";

    private const string ListTypeName = "System.Collections.Generic.List`1[[" + MapClassName + ", " + LibraryName + "]]";

    private const int ListId = 1;
    private const int LibraryId = 2;
    private const int ItemsId = 3;
    private const int FirstMapId = 4;

    // Per map: the fixed part of a ClassWithId record plus an inline Fruits array of seven.
    private const int BytesPerMap = 96;

    // The member layout of a Map record. WriteMapValues writes the values in this order.
    private static readonly (string Name, BinaryType Type, PrimitiveType Primitive)[] MapMembers =
    [
        (nameof(Map.Level), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.TargetScore), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.LimitTime), BinaryType.Primitive, PrimitiveType.Single),
        (nameof(Map.Fruits), BinaryType.PrimitiveArray, PrimitiveType.Int32),
        (nameof(Map.Freeze), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.Power1), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.Power2), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.Power3), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.Stars), BinaryType.Primitive, PrimitiveType.Int32),
        (nameof(Map.Locked), BinaryType.Primitive, PrimitiveType.Boolean),
        (nameof(Map.Win), BinaryType.Primitive, PrimitiveType.Boolean),
        (nameof(Map.HightScore), BinaryType.Primitive, PrimitiveType.Int32),
    ];

    private enum BinaryType : byte
    {
        Primitive = 0,
        Class = 4,
        PrimitiveArray = 7,
    }

    private enum PrimitiveType : byte
    {
        Boolean = 1,
        Int32 = 8,
        Single = 11,
    }

    /// <summary>
    /// The whole file for <paramref name="maps"/>, built in memory so that a record that cannot
    /// be written fails before any byte reaches the disk.
    /// </summary>
    internal static byte[] Encode(IReadOnlyList<Map> maps)
    {
        for (int i = 0; i < maps.Count; i++)
        {
            if (maps[i] is null)
            {
                throw new ArgumentException($"no record at position {i}", nameof(maps));
            }

            if (maps[i].Fruits is null)
            {
                throw new ArgumentException($"level {maps[i].Level} has no Fruits", nameof(maps));
            }
        }

        var buffer = new MemoryStream(256 + (maps.Count * BytesPerMap));
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            WriteHeader(writer);
            WriteLibrary(writer);
            WriteList(writer, maps.Count);
            WriteItems(writer, maps);
            writer.Write((byte)SerializationRecordType.MessageEnd);
        }

        return buffer.ToArray();
    }

    private static void WriteHeader(BinaryWriter writer)
    {
        writer.Write((byte)SerializationRecordType.SerializedStreamHeader);
        writer.Write(ListId);
        writer.Write(-1); // header id, unused by readers
        writer.Write(1); // major version
        writer.Write(0); // minor version
    }

    private static void WriteLibrary(BinaryWriter writer)
    {
        writer.Write((byte)SerializationRecordType.BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(LibraryName);
    }

    // The list is a system class: its members carry no library of their own.
    private static void WriteList(BinaryWriter writer, int count)
    {
        writer.Write((byte)SerializationRecordType.SystemClassWithMembersAndTypes);
        writer.Write(ListId);
        writer.Write(ListTypeName);
        writer.Write(3);
        writer.Write("_items");
        writer.Write("_size");
        writer.Write("_version");
        writer.Write((byte)BinaryType.Class);
        writer.Write((byte)BinaryType.Primitive);
        writer.Write((byte)BinaryType.Primitive);
        writer.Write(MapClassName + "[]");
        writer.Write(LibraryId);
        writer.Write((byte)PrimitiveType.Int32);
        writer.Write((byte)PrimitiveType.Int32);

        writer.Write((byte)SerializationRecordType.MemberReference);
        writer.Write(ItemsId);
        writer.Write(count);
        writer.Write(0); // _version means nothing outside a running list
    }

    // The array's capacity is the count, so there are no null slots to write.
    private static void WriteItems(BinaryWriter writer, IReadOnlyList<Map> maps)
    {
        writer.Write((byte)SerializationRecordType.BinaryArray);
        writer.Write(ItemsId);
        writer.Write((byte)0); // single-dimensional, zero-based
        writer.Write(1); // rank
        writer.Write(maps.Count);
        writer.Write((byte)BinaryType.Class);
        writer.Write(MapClassName);
        writer.Write(LibraryId);

        int nextId = FirstMapId;
        for (int i = 0; i < maps.Count; i++)
        {
            int mapId = nextId++;
            if (i == 0)
            {
                WriteMapClass(writer, mapId);
            }
            else
            {
                writer.Write((byte)SerializationRecordType.ClassWithId);
                writer.Write(mapId);
                writer.Write(FirstMapId);
            }

            WriteMapValues(writer, maps[i], nextId++);
        }
    }

    private static void WriteMapClass(BinaryWriter writer, int mapId)
    {
        writer.Write((byte)SerializationRecordType.ClassWithMembersAndTypes);
        writer.Write(mapId);
        writer.Write(MapClassName);
        writer.Write(MapMembers.Length);
        foreach (var member in MapMembers)
        {
            writer.Write(member.Name);
        }

        foreach (var member in MapMembers)
        {
            writer.Write((byte)member.Type);
        }

        // Every member is a primitive or an array of one, so each carries its primitive type.
        foreach (var member in MapMembers)
        {
            writer.Write((byte)member.Primitive);
        }

        writer.Write(LibraryId);
    }

    private static void WriteMapValues(BinaryWriter writer, Map map, int fruitsId)
    {
        writer.Write(map.Level);
        writer.Write(map.TargetScore);
        writer.Write(map.LimitTime);
        WriteInt32Array(writer, fruitsId, map.Fruits);
        writer.Write(map.Freeze);
        writer.Write(map.Power1);
        writer.Write(map.Power2);
        writer.Write(map.Power3);
        writer.Write(map.Stars);
        writer.Write(map.Locked);
        writer.Write(map.Win);
        writer.Write(map.HightScore);
    }

    private static void WriteInt32Array(BinaryWriter writer, int id, int[] values)
    {
        writer.Write((byte)SerializationRecordType.ArraySinglePrimitive);
        writer.Write(id);
        writer.Write(values.Length);
        writer.Write((byte)PrimitiveType.Int32);
        foreach (int value in values)
        {
            writer.Write(value);
        }
    }
}
