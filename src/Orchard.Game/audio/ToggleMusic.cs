using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>The settings switch of the music: full volume or silent.</summary>
public sealed class ToggleMusic : Component
{
    /// <summary>The switch of the settings panel.</summary>
    public Toggle MyToggle = null!;

    /// <summary>Bound to the switch: on is volume 1, off is 0.</summary>
    public void SwitchMusic(bool newValue) => MusicBase.Instance?.SetVolume(newValue ? 1f : 0f);

    protected override void OnEnable()
    {
        if (MusicBase.Instance is { } music)
        {
            MyToggle.SetIsOnWithoutNotify(music.MusicVolume == 1f);
        }
    }
}
