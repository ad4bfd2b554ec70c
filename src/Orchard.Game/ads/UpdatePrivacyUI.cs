using Korvan.App;
using Orchard.Platform.Scenes;

/// <summary>On the privacy panel: refreshes the consent notice whenever the panel is shown or hidden.</summary>
public sealed class UpdatePrivacyUI : Component
{
    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private static void Refresh()
    {
        if (GameObject.IsPresent(MyAds.Instance))
        {
            MyAds.Instance!.UpdateUI();
        }
    }
}
