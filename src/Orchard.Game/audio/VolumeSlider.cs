using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>The settings slider of the master volume: shows the stored volume and sets it.</summary>
public sealed class VolumeSlider : Component
{
    /// <summary>The slider of the settings panel.</summary>
    public Slider MySlider = null!;

    /// <summary>Bound to the slider.</summary>
    public void SetVolume(float newValue) => MasterVolume.Instance?.SetVolume(newValue);

    protected override void OnEnable()
    {
        if (MasterVolume.Instance is { } master)
        {
            MySlider.SetValueWithoutNotify(master.Volume);
        }
    }
}
