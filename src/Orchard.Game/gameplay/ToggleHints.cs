using Korvan.App;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>The settings switch of the hints: on for a new player.</summary>
public sealed class ToggleHints : Component
{
    /// <summary>The switch of the settings panel.</summary>
    public Toggle MyToggle = null!;

    /// <summary>The stored choice: hints are on unless the player switched them off.</summary>
    internal static bool HintsOn(Orchard.Platform.Storage.ISettingsStore settings) => settings.GetInt(PlayerChoices.HintsKey, 1) != 0;

    /// <summary>Bound to the switch: stores 1 or 0.</summary>
    public void SwitchHints(bool newValue)
    {
        var settings = Scene.Services.Settings;
        settings.SetInt(PlayerChoices.HintsKey, newValue ? 1 : 0);
        settings.Save();
    }

    protected override void OnEnable() => MyToggle.SetIsOnWithoutNotify(HintsOn(Scene.Services.Settings));
}
