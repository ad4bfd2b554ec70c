using System.Formats.Nrbf;
using System.Reflection.Metadata;

/// <summary>
/// Reads the level file with the NRBF decoder, which only describes the records and never
/// creates objects of the types they name, after <see cref="NrbfBounds"/> has checked that
/// nothing in the file declares more than its bytes can hold. A file that is not a whole,
/// sound catalogue is reported as a <see cref="DamagedLevelFileException"/> that carries
/// every record whose progress could still be read.
/// </summary>
internal static class MapFileReader
{
    /// <summary>Colour ids run from 1 to this.</summary>
    internal const int ColourCount = 8;

    /// <summary>The board has this many cells, so no level starts with more special items of a kind.</summary>
    internal const int MaxItemsOfAKind = 49;

    private const string ListTypeName = "System.Collections.Generic.List`1";

    /// <summary>The catalogue in <paramref name="bytes"/>, level p + 1 at position p.</summary>
    internal static List<Map> Read(byte[] bytes)
    {
        SerializationRecord root;
        try
        {
            NrbfBounds.Check(bytes);
            root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
        }
        catch (Exception e) when (e is not DamagedLevelFileException)
        {
            // The bytes are already in memory, so whatever the decoder throws is about their content.
            throw new DamagedLevelFileException(e.Message, [], 0, e);
        }

        return ReadList(root);
    }

    private static List<Map> ReadList(SerializationRecord root)
    {
        if (root is not ClassRecord list || !IsListOfMaps(list.TypeName))
        {
            throw new DamagedLevelFileException($"the root is not a list of {MapFileWriter.MapClassName}", [], 0);
        }

        SerializationRecord?[] items = TryRaw(list, "_items", out object? raw) && raw is SZArrayRecord<SerializationRecord> array
            ? Guarded(() => array.GetArray())
            : throw new DamagedLevelFileException("_items is not a one-dimensional array of records", [], 0);
        string? fault = null;
        if (!TryMember(list, "_size", out int size) || size < 0 || size > items.Length)
        {
            fault = $"_size does not fit _items of {items.Length}";
            size = Math.Min(Math.Max(size, 0), items.Length);
        }

        var maps = new List<Map>(size);
        var readable = new List<ReadableRecord>();
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is null)
            {
                fault ??= i < size ? $"no record at position {i}" : null;
                continue;
            }

            if (i >= size)
            {
                fault ??= $"a record at position {i}, past the count of {size}";
            }

            if (items[i] is not ClassRecord record || record.TypeName.FullName != MapClassName)
            {
                fault ??= $"a {items[i]!.RecordType} among the levels at position {i}";
                continue;
            }

            var (map, progress, definition) = ReadMap(record);
            fault ??= (progress, definition) switch
            {
                (false, _) => $"the progress of the record at position {i} cannot be read",
                (_, false) => $"level {map.Level} has a definition the game cannot play",
                _ when map.Level != i + 1 => $"level {map.Level} at position {i}",
                _ => null,
            };
            if (progress)
            {
                readable.Add(new ReadableRecord(map, definition));
            }

            if (i < size)
            {
                maps.Add(map);
            }
        }

        return fault is null ? maps : throw new DamagedLevelFileException(fault, readable, items.Length);
    }

    private static string MapClassName => MapFileWriter.MapClassName;

    // Any library name is taken: the classic serializer recorded whichever assembly held Map.
    private static bool IsListOfMaps(TypeName type) =>
        type.IsConstructedGenericType
        && type.GetGenericTypeDefinition().FullName == ListTypeName
        && type.GetGenericArguments() is [var element]
        && element.FullName == MapClassName;

    // Every member is read on its own, so one bad member still leaves the record's progress.
    private static (Map Map, bool Progress, bool Definition) ReadMap(ClassRecord record)
    {
        var map = new Map();
        bool progress = TryMember(record, nameof(Map.Level), out map.Level) & map.Level >= 1
            & TryMember(record, nameof(Map.Stars), out map.Stars) & map.Stars is >= 0 and <= 3
            & TryMember(record, nameof(Map.Locked), out map.Locked)
            & TryMember(record, nameof(Map.Win), out map.Win)
            & TryMember(record, nameof(Map.HightScore), out map.HightScore) & map.HightScore >= 0;
        bool definition = TryMember(record, nameof(Map.TargetScore), out map.TargetScore) & map.TargetScore > 0
            & TryMember(record, nameof(Map.LimitTime), out map.LimitTime) & float.IsFinite(map.LimitTime) & map.LimitTime > 0f
            & TryFruits(record, out map.Fruits)
            & TryCount(record, nameof(Map.Freeze), out map.Freeze)
            & TryCount(record, nameof(Map.Power1), out map.Power1)
            & TryCount(record, nameof(Map.Power2), out map.Power2)
            & TryCount(record, nameof(Map.Power3), out map.Power3);
        return (map, progress, definition);
    }

    // The board reads the first five colours of every level.
    private static bool TryFruits(ClassRecord record, out int[] fruits)
    {
        fruits = new int[5];
        if (!TryRaw(record, nameof(Map.Fruits), out object? raw) || raw is not SZArrayRecord<int> array || array.Length < 5)
        {
            return false;
        }

        fruits = Guarded(() => array.GetArray());
        for (int i = 0; i < 5; i++)
        {
            if (fruits[i] is < 1 or > ColourCount)
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryCount(ClassRecord record, string name, out int count) =>
        TryMember(record, name, out count) & count is >= 0 and <= MaxItemsOfAKind;

    // The typed getters of ClassRecord read a null as 0, which would hide a damaged member.
    private static bool TryMember<T>(ClassRecord record, string name, out T value)
        where T : struct
    {
        bool ok = TryRaw(record, name, out object? raw) && raw is T;
        value = ok ? (T)raw! : default;
        return ok;
    }

    // References to missing records only come to light when a member is read.
    private static bool TryRaw(ClassRecord record, string name, out object? value)
    {
        value = null;
        try
        {
            if (!record.HasMember(name))
            {
                return false;
            }

            value = record.GetRawValue(name);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static T Guarded<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not DamagedLevelFileException)
        {
            throw new DamagedLevelFileException(e.Message, [], 0, e);
        }
    }
}

/// <summary>A record of a damaged level file whose progress could be read.</summary>
/// <param name="Record">The record as read; only its progress counts unless <paramref name="WholeDefinition"/>.</param>
/// <param name="WholeDefinition">Its definition is sound as well and can be played as stored.</param>
internal readonly record struct ReadableRecord(Map Record, bool WholeDefinition);

/// <summary>The level file is not a sound catalogue; what could still be read of it comes along.</summary>
internal sealed class DamagedLevelFileException(string reason, IReadOnlyList<ReadableRecord> readable, int slots, Exception? inner = null)
    : Exception(reason, inner)
{
    /// <summary>The records whose progress could be read, in file order.</summary>
    public IReadOnlyList<ReadableRecord> Readable { get; } = readable;

    /// <summary>How many records the file had room for; a level number above it is not believed.</summary>
    public int Slots { get; } = slots;
}
