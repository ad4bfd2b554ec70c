using System.Globalization;
using System.Text.Json;
using Orchard.Platform.Diagnostics;

namespace Orchard.Platform.Storage;

/// <summary>
/// The settings store in one JSON file with a section per type, saved atomically. Without a
/// path it lives in memory only (tests, headless checks). A file that cannot be read is kept
/// aside under a new name and reported; the game then starts from empty settings.
/// </summary>
public sealed class SettingsStore : ISettingsStore
{
    /// <summary>The settings' file in the data folder.</summary>
    public const string FileName = "settings.json";

    private const string IntSection = "int";
    private const string FloatSection = "float";
    private const string StringSection = "string";

    private readonly string? _path;
    private readonly FileSaver _saver;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>A store in memory only.</summary>
    public SettingsStore()
    {
        _saver = new FileSaver(background: false);
    }

    /// <summary>
    /// A store kept in <paramref name="path"/>, loaded now, after removing what a save cut short
    /// left behind; saves go through <paramref name="saver"/>, or are written at once without one.
    /// </summary>
    public SettingsStore(string path, IDebugLog log, FileSaver? saver = null)
    {
        _path = path;
        _saver = saver ?? new FileSaver(background: false);
        AtomicFile.RemoveLeftovers(path);
        Load(path, log);
    }

    /// <summary>
    /// The settings <paramref name="path"/> holds now, for a look only, as another program on the
    /// same folder may: nothing there is removed or kept aside, and the store saves nowhere; empty when the file cannot be read.
    /// </summary>
    public static SettingsStore Peek(string path)
    {
        var store = new SettingsStore();
        if (GuardedFile.Read(path, Parse, keepAside: false) is { Outcome: FileReadOutcome.Read, Value: var (ints, floats, strings) })
        {
            Copy(ints, store._ints);
            Copy(floats, store._floats);
            Copy(strings, store._strings);
        }

        return store;
    }

    /// <summary>Number of saves so far.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => _ints[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.GetValueOrDefault(key, defaultValue);

    public void SetFloat(string key, float value) => _floats[key] = value;

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => _strings[key] = value;

    public void Save()
    {
        SaveCount++;
        if (_path is null)
        {
            return;
        }

        // Written value by value: the first save comes while the game starts, and a tree of
        // JSON nodes would load the serializer's machinery for it (about 15 ms then).
        var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntSection, _ints, static (w, key, value) => w.WriteNumber(key, value));
            WriteSection(writer, FloatSection, _floats, static (w, key, value) => w.WriteString(key, value.ToString("R", CultureInfo.InvariantCulture)));
            WriteSection(writer, StringSection, _strings, static (w, key, value) => w.WriteString(key, value));
            writer.WriteEndObject();
        }

        _saver.Save(_path, bytes.ToArray());
    }

    /// <summary>One section of the file, its keys in ordinal order.</summary>
    private static void WriteSection<T>(Utf8JsonWriter writer, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, string, T> write)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        writer.WriteStartObject(name);
        foreach (string key in keys)
        {
            write(writer, key, values[key]);
        }

        writer.WriteEndObject();
    }

    private void Load(string path, IDebugLog log)
    {
        var read = GuardedFile.Read(path, Parse);
        switch (read.Outcome)
        {
            case FileReadOutcome.Read:
                var (ints, floats, strings) = read.Value!;
                Copy(ints, _ints);
                Copy(floats, _floats);
                Copy(strings, _strings);
                break;
            case FileReadOutcome.Unreadable:
                log.Error($"{{{typeof(SettingsStore).FullName}}} the settings file could not be read ({read.Reason}); the settings start empty");
                break;
            case FileReadOutcome.Damaged:
                log.Error($"{{{typeof(SettingsStore).FullName}}} the settings file could not be read ({read.Reason}); it was kept as {read.KeptAs ?? "it is"} and the settings start empty");
                break;
        }
    }

    // All or nothing: a file with one value that cannot be read is damaged as a whole.
    private static (Dictionary<string, int>, Dictionary<string, float>, Dictionary<string, string>) Parse(ReadOnlyMemory<byte> bytes)
    {
        using var document = JsonDocument.Parse(bytes, GuardedFile.Json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the settings file is not a JSON object");
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Section(root, IntSection))
        {
            ints[entry.Name] = entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int number)
                ? number
                : throw new FormatException($"{entry.Name} has no number");
        }

        foreach (var entry in Section(root, FloatSection))
        {
            floats[entry.Name] = entry.Value.ValueKind == JsonValueKind.String && float.TryParse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                ? value
                : throw new FormatException($"{entry.Name} has no number");
        }

        foreach (var entry in Section(root, StringSection))
        {
            strings[entry.Name] = entry.Value.ValueKind == JsonValueKind.String
                ? entry.Value.GetString()!
                : throw new FormatException($"{entry.Name} has no text");
        }

        return (ints, floats, strings);
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        foreach (var (key, value) in from)
        {
            to[key] = value;
        }
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement root, string name) =>
        root.TryGetProperty(name, out var section) && section.ValueKind == JsonValueKind.Object
            ? section.EnumerateObject()
            : throw new FormatException($"the settings file has no {name} section");
}
