using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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

        var root = new JsonObject
        {
            [IntSection] = ToObject(_ints, v => JsonValue.Create(v)),
            [FloatSection] = ToObject(_floats, v => JsonValue.Create(v.ToString("R", CultureInfo.InvariantCulture))),
            [StringSection] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        // Written through the node itself, so a trimmed build needs no reflection here.
        var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            root.WriteTo(writer);
        }

        _saver.Save(_path, bytes.ToArray());
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> convert)
    {
        var o = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            o[key] = convert(value);
        }

        return o;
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
        var root = JsonNode.Parse(bytes.Span, documentOptions: GuardedFile.Json) as JsonObject ?? throw new FormatException("the settings file is not a JSON object");
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in Section(root, IntSection))
        {
            ints[key] = node?.GetValue<int>() ?? throw new FormatException($"{key} has no number");
        }

        foreach (var (key, node) in Section(root, FloatSection))
        {
            floats[key] = node is not null && float.TryParse(node.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                ? value
                : throw new FormatException($"{key} has no number");
        }

        foreach (var (key, node) in Section(root, StringSection))
        {
            strings[key] = node?.GetValue<string>() ?? throw new FormatException($"{key} has no text");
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

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] is JsonObject section ? section : throw new FormatException($"the settings file has no {name} section");
}
