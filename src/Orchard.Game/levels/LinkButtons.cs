using Orchard.Platform.Scenes;

/// <summary>
/// The buttons that open a deployment's link: without the link in this build they still answer
/// a press, with the click and a notice that says so, instead of doing nothing.
/// </summary>
internal static class LinkButtons
{
    /// <summary>Term of the notice shown when a button's link is not set.</summary>
    public const string NoLinkTerm = "No link is set for this build";

    /// <summary>Opens the configured link <paramref name="key"/>; true when the browser got it.</summary>
    public static bool Open(Component button, string key, Notice? notice)
    {
        var services = button.Scene.Services;
        if (services.Config.Value(key) is null)
        {
            SoundBase.PlayClick();
            if (GameObject.IsPresent(notice))
            {
                notice!.Show(NoLinkTerm);
            }
        }

        return services.OpenConfiguredLink(key);
    }
}
