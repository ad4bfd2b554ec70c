using System.Text.Json;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

namespace Orchard.Platform.Services;

/// <summary>
/// Values that belong to the deployment rather than the code, read by key: which keys there are
/// is the game's business (and the desktop's, for its own stand-ins). They come from
/// <see cref="FileName"/> in the data folder, one JSON object of strings; a missing file or key
/// means not configured.
/// </summary>
public sealed class DeploymentConfig
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FileName = "config.json";

    private static readonly string Tag = $"{{{typeof(DeploymentConfig).FullName}}}";

    private readonly Dictionary<string, string> _values;

    /// <summary>A configuration with these values.</summary>
    public DeploymentConfig(IReadOnlyDictionary<string, string> values)
    {
        _values = new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    /// <summary>Nothing configured.</summary>
    public static DeploymentConfig Empty { get; } = new(new Dictionary<string, string>());

    /// <summary>The value under <paramref name="key"/>, or none when it is missing or blank.</summary>
    public string? Value(string key) => _values.TryGetValue(key, out var value) && !string.IsNullOrWhiteSpace(value) ? value : null;

    /// <summary>
    /// Reads <paramref name="path"/>. No file gives <see cref="Empty"/>; a file that is not a
    /// JSON object is kept aside under a new name, reported, and gives <see cref="Empty"/> too.
    /// Values other than strings are skipped with a warning. No value reaches the log.
    /// </summary>
    public static DeploymentConfig Load(string path, IDebugLog log)
    {
        var skipped = new List<string>();
        var read = GuardedFile.Read(path, bytes => Parse(bytes, skipped));
        switch (read.Outcome)
        {
            case FileReadOutcome.Missing:
                log.Info($"{Tag}no {FileName}: nothing is configured");
                return Empty;
            case FileReadOutcome.Unreadable:
                log.Error($"{Tag}{FileName} could not be read ({read.Reason}); nothing is configured");
                return Empty;
            case FileReadOutcome.Damaged:
                log.Error($"{Tag}{FileName} could not be used: {read.Reason}; it was kept as {read.KeptAs ?? "it is"} and nothing is configured");
                return Empty;
        }

        foreach (string name in skipped)
        {
            log.Warning($"{Tag}{name} in {FileName} is not a string and is skipped");
        }

        return read.Value!;
    }

    private static DeploymentConfig Parse(ReadOnlyMemory<byte> bytes, List<string> skipped)
    {
        using var document = JsonDocument.Parse(bytes, GuardedFile.Json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("its root is not an object");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.String)
            {
                values[property.Name] = property.Value.GetString()!;
            }
            else
            {
                skipped.Add(property.Name);
            }
        }

        return new DeploymentConfig(values);
    }
}
