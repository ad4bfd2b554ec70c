using Orchard.Platform.Storage;

/// <summary>What the music and the sound player share: volumes stored only when they change.</summary>
internal static class PlayerRules
{
    /// <summary>Stores a new volume under <paramref name="key"/> and saves, only when it differs from <paramref name="field"/>.</summary>
    public static void StoreVolume(ref float field, float value, string key, ISettingsStore settings)
    {
        if (value == field)
        {
            return;
        }

        field = value;
        settings.SetFloat(key, value);
        settings.Save();
    }
}
