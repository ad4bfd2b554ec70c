using Orchard.Platform.Scene;
using Orchard.Platform.Storage;

/// <summary>What the music and the sound player share: one instance each, volumes stored only when they change.</summary>
internal static class PlayerRules
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance unless another live one of the same scene
    /// holds it; returns false for the duplicate, whose object is then destroyed.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate)
        where T : Component
    {
        // An instance of another scene (an earlier game in the same process) does not count.
        if (instance is null || !GameObject.IsPresent(instance) || instance.Scene != candidate.Scene || instance == candidate)
        {
            instance = candidate;
            return true;
        }

        candidate.Scene.Destroy(candidate.GameObject);
        return false;
    }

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
