using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>The settings switch of the sound effects: full volume or silent.</summary>
public sealed class ToggleSound : Component
{
    /// <summary>The switch of the settings panel.</summary>
    public Toggle MyToggle = null!;

    /// <summary>Bound to the switch: on is volume 1, off is 0.</summary>
    public void SwitchSound(bool newValue) => SoundBase.Instance?.SetVolume(newValue ? 1f : 0f);

    protected override void OnEnable()
    {
        if (SoundBase.Instance is { } sound)
        {
            MyToggle.SetIsOnWithoutNotify(sound.SoundVolume == 1f);
        }
    }
}
