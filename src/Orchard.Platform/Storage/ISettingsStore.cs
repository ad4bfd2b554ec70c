namespace Orchard.Platform.Storage;

/// <summary>
/// The key-value settings store: 32-bit integers, floats and strings under string keys,
/// kept apart by type. Writes change memory; <see cref="Save"/> writes the store to disk.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Writes every value to disk at once.</summary>
    void Save();
}
