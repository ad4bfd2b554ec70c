using System.Globalization;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>
/// Shows one or two numbers on its label in the current language's form of a term, as
/// "87 / 1500" or "80 %"; the text is made again only when a number or the language changes.
/// </summary>
public sealed class NumbersLabel : Component
{
    /// <summary>Localization term of the form, with {0} the first number and {1} the second.</summary>
    public string Term = "{0}";

    /// <summary>The first number.</summary>
    public Func<int> First = static () => 0;

    /// <summary>The second number, when the form has one.</summary>
    public Func<int> Second = static () => 0;

    private int _first = int.MinValue;
    private int _second = int.MinValue;
    private int _version = -1;

    /// <summary>The text for two numbers in the current language.</summary>
    internal string Format(int first, int second) => string.Format(CultureInfo.InvariantCulture, Scene.Services.Localization.Get(Term), first, second);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int first = First();
        int second = Second();
        var localization = Scene.Services.Localization;
        if ((first == _first && second == _second && localization.Version == _version) || GameObject.GetComponent<Label>() is not { } label)
        {
            return;
        }

        _first = first;
        _second = second;
        _version = localization.Version;
        label.Text = Format(first, second);
    }
}
