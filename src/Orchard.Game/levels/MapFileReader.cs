using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

/// <summary>
/// Reads the level file with the NRBF decoder, which only describes the records and never
/// creates objects of the types they name. Any fault in the content is reported as an
/// <see cref="InvalidDataException"/>.
/// </summary>
internal static class MapFileReader
{
    private const string ListTypeName = "System.Collections.Generic.List`1";

    /// <summary>The catalogue in <paramref name="bytes"/>, level p + 1 at position p.</summary>
    internal static List<Map> Read(byte[] bytes)
    {
        // The bytes are already in memory, so all the decoder throws is about their content;
        // references to missing records only come to light when a member is read.
        try
        {
            return ReadList(NrbfDecoder.Decode(new MemoryStream(bytes, writable: false)));
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or DecoderFallbackException or EndOfStreamException)
        {
            throw Damaged(e.Message, e);
        }
    }

    private static List<Map> ReadList(SerializationRecord root)
    {
        if (root is not ClassRecord list || !IsListOfMaps(list.TypeName))
        {
            throw Damaged($"the root is not a list of {MapFileWriter.MapClassName}");
        }

        SerializationRecord?[] items = RawMember(list, "_items") is SZArrayRecord<SerializationRecord> array
            ? array.GetArray()
            : throw Damaged("_items is not a one-dimensional array of records");
        int size = Member<int>(list, "_size");
        if (size < 0 || size > items.Length)
        {
            throw Damaged($"_size {size} does not fit _items of {items.Length}");
        }

        var maps = new List<Map>(size);
        for (int i = 0; i < size; i++)
        {
            if (items[i] is not ClassRecord record)
            {
                throw Damaged($"no record at position {i}");
            }

            Map map = ReadMap(record);
            if (map.Level != i + 1)
            {
                throw Damaged($"level {map.Level} at position {i}");
            }

            maps.Add(map);
        }

        return maps;
    }

    // Any library name is taken: the classic serializer recorded whichever assembly held Map.
    private static bool IsListOfMaps(TypeName type) =>
        type.IsConstructedGenericType
        && type.GetGenericTypeDefinition().FullName == ListTypeName
        && type.GetGenericArguments() is [var element]
        && element.FullName == MapFileWriter.MapClassName;

    private static Map ReadMap(ClassRecord record)
    {
        if (record.TypeName.FullName != MapFileWriter.MapClassName)
        {
            throw Damaged($"a {record.TypeName.FullName} among the levels");
        }

        return new Map
        {
            Level = Member<int>(record, nameof(Map.Level)),
            TargetScore = Member<int>(record, nameof(Map.TargetScore)),
            LimitTime = Member<float>(record, nameof(Map.LimitTime)),
            Fruits = Fruits(record),
            Freeze = Member<int>(record, nameof(Map.Freeze)),
            Power1 = Member<int>(record, nameof(Map.Power1)),
            Power2 = Member<int>(record, nameof(Map.Power2)),
            Power3 = Member<int>(record, nameof(Map.Power3)),
            Stars = Member<int>(record, nameof(Map.Stars)),
            Locked = Member<bool>(record, nameof(Map.Locked)),
            Win = Member<bool>(record, nameof(Map.Win)),
            HightScore = Member<int>(record, nameof(Map.HightScore)),
        };
    }

    // The board reads the first five colours of every level.
    private static int[] Fruits(ClassRecord record) =>
        RawMember(record, nameof(Map.Fruits)) is SZArrayRecord<int> fruits && fruits.Length >= 5
            ? fruits.GetArray()
            : throw Damaged("Fruits is not an Int32 array of at least five");

    // The typed getters of ClassRecord read a null as 0, which would hide a damaged member.
    private static T Member<T>(ClassRecord record, string name)
        where T : struct =>
        RawMember(record, name) is T value ? value : throw Damaged($"{name} is not of type {typeof(T).Name}");

    private static object? RawMember(ClassRecord record, string name)
    {
        if (!record.HasMember(name))
        {
            throw Damaged($"{record.TypeName.FullName} has no {name}");
        }

        return record.GetRawValue(name);
    }

    private static InvalidDataException Damaged(string reason, Exception? inner = null) => new(reason, inner);
}
