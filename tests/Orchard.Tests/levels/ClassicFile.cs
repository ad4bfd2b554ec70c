using static Orchard.Tests.Levels.NrbfBuilder.BinaryTypes;
using PrimitiveTypes = Orchard.Tests.Levels.NrbfBuilder.PrimitiveTypes;
using Member = Orchard.Tests.Levels.NrbfBuilder.Member;

namespace Orchard.Tests.Levels;

/// <summary>How the list's element array is recorded.</summary>
internal enum ItemsLayout
{
    /// <summary>A list record with a library, its items an ArraySingleObject.</summary>
    ObjectArray,

    /// <summary>A system list record, its items a BinaryArray of Map: what the classic serializer writes for a Map[].</summary>
    ClassArray,
}

/// <summary>
/// A level file laid out as the classic .NET serializer wrote it: the list, then its item
/// array of references, then the records (the first with its layout, the rest by ClassWithId),
/// then every Fruits array, each part referring forwards. The knobs break it in one place.
/// </summary>
internal sealed record ClassicFile(Map[] Maps)
{
    private const int ListId = 1;
    private const int LibraryId = 2;
    private const int ItemsId = 3;
    private const int FirstMapId = 4;

    public ItemsLayout Layout { get; init; } = ItemsLayout.ObjectArray;

    /// <summary>Empty slots past the count.</summary>
    public int SpareCapacity { get; init; }

    public string LibraryName { get; init; } = "Orchard.Legacy, Version=1.4.0.0, Culture=neutral, PublicKeyToken=null";

    public string ElementClass { get; init; } = "Map";

    /// <summary>Members written in reverse order, to show they are found by name.</summary>
    public bool ReverseMembers { get; init; }

    /// <summary>The record that carries the layout written after those that refer to it.</summary>
    public bool LayoutLast { get; init; }

    /// <summary>A position within the count whose slot is null.</summary>
    public int? NullAt { get; init; }

    public byte LevelType { get; init; } = PrimitiveTypes.Int32;

    public int? SizeOverride { get; init; }

    public byte[] Build()
    {
        int count = Maps.Length;
        var b = new NrbfBuilder().Header(ListId).Library(LibraryId, LibraryName);
        WriteList(b);
        b.Reference(ItemsId).Int(SizeOverride ?? count).Int(count + 5);

        if (Layout == ItemsLayout.ObjectArray)
        {
            b.ArraySingleObject(ItemsId, count + SpareCapacity);
        }
        else
        {
            b.BinaryArrayOfClass(ItemsId, count + SpareCapacity, ElementClass, LibraryId);
        }

        for (int i = 0; i < count; i++)
        {
            _ = i == NullAt ? b.Nulls(1) : b.Reference(FirstMapId + i);
        }

        b.Nulls(SpareCapacity);

        int[] written = Enumerable.Range(0, count).Where(i => i != NullAt).ToArray();
        int layoutId = FirstMapId + (LayoutLast ? written[^1] : written[0]);
        foreach (int i in written)
        {
            WriteMap(b, i, FirstMapId + i == layoutId, layoutId);
        }

        foreach (int i in written)
        {
            b.ArraySingleInt32(FruitsId(i), Maps[i].Fruits);
        }

        return b.End().ToArray();
    }

    private int FruitsId(int position) => FirstMapId + Maps.Length + position;

    private void WriteList(NrbfBuilder b)
    {
        string typeName = $"System.Collections.Generic.List`1[[{ElementClass}, {LibraryName}]]";
        if (Layout == ItemsLayout.ObjectArray)
        {
            b.ClassWithMembersAndTypes(ListId, typeName, LibraryId, new("_items", ObjectArray), new("_size", Primitive, PrimitiveTypes.Int32), new("_version", Primitive, PrimitiveTypes.Int32));
        }
        else
        {
            b.SystemClassWithMembersAndTypes(ListId, typeName, new("_items", Class, ClassName: ElementClass + "[]", LibraryId: LibraryId), new("_size", Primitive, PrimitiveTypes.Int32), new("_version", Primitive, PrimitiveTypes.Int32));
        }
    }

    private void WriteMap(NrbfBuilder b, int position, bool withLayout, int layoutId)
    {
        Map map = Maps[position];
        (Member Member, Action Value)[] members =
        [
            (new("Level", Primitive, LevelType), () => _ = LevelType == PrimitiveTypes.Int64 ? b.Long(map.Level) : b.Int(map.Level)),
            (new("TargetScore", Primitive, PrimitiveTypes.Int32), () => b.Int(map.TargetScore)),
            (new("LimitTime", Primitive, PrimitiveTypes.Single), () => b.Float(map.LimitTime)),
            (new("Fruits", PrimitiveArray, PrimitiveTypes.Int32), () => b.Reference(FruitsId(position))),
            (new("Freeze", Primitive, PrimitiveTypes.Int32), () => b.Int(map.Freeze)),
            (new("Power1", Primitive, PrimitiveTypes.Int32), () => b.Int(map.Power1)),
            (new("Power2", Primitive, PrimitiveTypes.Int32), () => b.Int(map.Power2)),
            (new("Power3", Primitive, PrimitiveTypes.Int32), () => b.Int(map.Power3)),
            (new("Stars", Primitive, PrimitiveTypes.Int32), () => b.Int(map.Stars)),
            (new("Locked", Primitive, PrimitiveTypes.Boolean), () => b.Bool(map.Locked)),
            (new("Win", Primitive, PrimitiveTypes.Boolean), () => b.Bool(map.Win)),
            (new("HightScore", Primitive, PrimitiveTypes.Int32), () => b.Int(map.HightScore)),
        ];
        if (ReverseMembers)
        {
            Array.Reverse(members);
        }

        int id = FirstMapId + position;
        _ = withLayout
            ? b.ClassWithMembersAndTypes(id, ElementClass, LibraryId, members.Select(m => m.Member).ToArray())
            : b.ClassWithId(id, layoutId);
        foreach (var (_, value) in members)
        {
            value();
        }
    }
}
