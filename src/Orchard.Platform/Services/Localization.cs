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
    private readonly HashSet<string> _switchedOff = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> _current = new Dictionary<string, string>();

    /// <summary>Languages by name with their terms, English among them; <paramref name="switchedOff"/> names languages kept in the data but not offered.</summary>
    public Localization(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> languages, IEnumerable<string>? switchedOff = null)
    {
        foreach (var (name, terms) in languages)
        {
            _languages[name] = terms;
        }

        _switchedOff.UnionWith(switchedOff ?? []);
        _switchedOff.Remove(English);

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

    /// <summary>
    /// Whether a language of that name is on: its own name, or one that differs only in the
    /// region part, as "English (United States)" for "English".
    /// </summary>
    public bool HasLanguage(string name) => Resolve(name) is not null;

    /// <summary>Makes <paramref name="name"/> (matched as <see cref="HasLanguage"/> does) the current language; unknown names are refused.</summary>
    public void SetLanguage(string name)
    {
        string found = Resolve(name) ?? throw new ArgumentException($"no language {name}", nameof(name));
        _current = _languages[found];
        CurrentLanguage = found;
        Version++;
    }

    /// <summary>The text of <paramref name="term"/> in the current language.</summary>
    public string Get(string term) =>
        _current.TryGetValue(term, out var text) ? text
        : _languages[English].TryGetValue(term, out var english) ? english
        : term;

    /// <summary>"German (Austria)" is "German" with a region part.</summary>
    private static ReadOnlySpan<char> WithoutRegion(string name)
    {
        int open = name.IndexOf(" (", StringComparison.Ordinal);
        return open > 0 && name.EndsWith(')') ? name.AsSpan(0, open) : name;
    }

    private string? Resolve(string name)
    {
        if (_languages.ContainsKey(name))
        {
            return _switchedOff.Contains(name) ? null : name;
        }

        var wanted = WithoutRegion(name);
        foreach (string known in _languages.Keys)
        {
            if (!_switchedOff.Contains(known) && WithoutRegion(known).SequenceEqual(wanted))
            {
                return known;
            }
        }

        return null;
    }
}
