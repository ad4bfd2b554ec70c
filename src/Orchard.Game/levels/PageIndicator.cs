using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>Shows on its label which page of the level list is open, as "3 / 25" in the current language's form.</summary>
public sealed class PageIndicator : Component
{
    /// <summary>Localization term of the form, with {0} the page and {1} the page count.</summary>
    public const string Term = "{0} / {1}";

    private int _shownPage = -1;
    private int _shownCount = -1;
    private int _shownVersion = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var menu = GodScript.Instance;
        var localization = Scene.Services.Localization;
        if (menu is null || GameObject.GetComponent<Label>() is not { } label
            || (menu.CurrentPage == _shownPage && menu.PageCount == _shownCount && localization.Version == _shownVersion))
        {
            return;
        }

        _shownPage = menu.CurrentPage;
        _shownCount = menu.PageCount;
        _shownVersion = localization.Version;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, localization.Get(Term), _shownPage, _shownCount);
    }
}
