/*
 * Copies the translated term into the label only when the localization's version differs from the
 * one last shown, so the check on each update stays cheap.
 */
using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Widgets;

/// <summary>Keeps the label on its object showing a term in the current language.</summary>
public sealed class LocalizedLabel : Component
{
    private int _shownVersion = -1;
    private string _term = "";

    /// <summary>The term to show.</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value;
            // Forgets the shown version, since a new term needs new text even in an unchanged
            // language.
            _shownVersion = -1;
            Refresh();
        }
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void Update() => Refresh();

    private void Refresh()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var localization = Scene.Services.Localization;
        // Without a label the version stays unrecorded, so a later update tries again.
        if (_shownVersion == localization.Version || GameObject.GetComponent<Label>() is not { } label)
        {
            return;
        }

        label.Text = localization.Get(_term);
        _shownVersion = localization.Version;
    }
}
