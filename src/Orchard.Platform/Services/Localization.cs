namespace Orchard.Platform.Services;

/// <summary>
/// Texts of the interface by term, per language. A term missing in the current language
/// falls back to English, then to the term itself, so nothing shows empty.
/// </summary>
public sealed class Localization
{
    /// <summary>The language every term has.</summary>
    public const string English = "English";

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _languages = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> _current = new Dictionary<string, string>();

    /// <summary>Languages by name with their terms; English must be among them.</summary>
    public Localization(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> languages)
    {
        foreach (var (name, terms) in languages)
        {
            _languages[name] = terms;
        }

        if (!_languages.ContainsKey(English))
        {
            throw new ArgumentException("the localization data has no English", nameof(languages));
        }

        SetLanguage(English);
    }

    /// <summary>Name of the current language.</summary>
    public string CurrentLanguage { get; private set; } = English;

    /// <summary>Counts up on every change of language, so labels know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a language of that name exists.</summary>
    public bool HasLanguage(string name) => _languages.ContainsKey(name);

    /// <summary>Makes <paramref name="name"/> the current language; unknown names are refused.</summary>
    public void SetLanguage(string name)
    {
        if (!_languages.TryGetValue(name, out var terms))
        {
            throw new ArgumentException($"no language {name}", nameof(name));
        }

        _current = terms;
        CurrentLanguage = name;
        Version++;
    }

    /// <summary>The text of <paramref name="term"/> in the current language.</summary>
    public string Get(string term) =>
        _current.TryGetValue(term, out var text) ? text
        : _languages[English].TryGetValue(term, out var english) ? english
        : term;
}
