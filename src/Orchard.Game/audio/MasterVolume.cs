using Korvan.App;
using Korvan.Utils;
using Orchard.Platform.Scenes;

/// <summary>
/// The volume of the whole mix, set by the settings slider and stored; the music and sound
/// switches keep their own volumes under it.
/// </summary>
public sealed class MasterVolume : Component
{
    /// <summary>The one master volume.</summary>
    public static MasterVolume? Instance;

    private float _volume = 1f;

    /// <summary>Volume of the final mix, 0 to 1.</summary>
    public float Volume => _volume;

    /// <summary>Applies <paramref name="newVolume"/> to the mix and stores it when it changed.</summary>
    public void SetVolume(float newVolume)
    {
        newVolume = Math.Clamp(newVolume, 0f, 1f);
        Scene.Services.Audio.MasterVolume = newVolume;
        if (newVolume == _volume)
        {
            return;
        }

        _volume = newVolume;
        Scene.Services.Settings.SetFloat(PlayerChoices.MasterVolumeKey, newVolume);
        Scene.Services.Settings.Save();
    }

    protected override void Awake() => SceneInstance.Claim(ref Instance, this);

    protected override void Start()
    {
        // A damaged or hand-edited value must not leave the game deaf or blasting.
        float stored = Scene.Services.Settings.GetFloat(PlayerChoices.MasterVolumeKey, 1f);
        _volume = float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
        Scene.Services.Audio.MasterVolume = _volume;
    }

    protected override void OnDestroy() => SceneInstance.Release(ref Instance, this);
}
