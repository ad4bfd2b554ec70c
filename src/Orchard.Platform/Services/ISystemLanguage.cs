namespace Orchard.Platform.Services;

/// <summary>Languages the platform can report as the system's own.</summary>
public enum SystemLanguage
{
    /// <summary>A language the platform does not know.</summary>
    Unknown,

    /// <summary>Chinese without a script named.</summary>
    Chinese,

    /// <summary>Chinese in simplified characters.</summary>
    ChineseSimplified,

    /// <summary>Chinese in traditional characters.</summary>
    ChineseTraditional,

    /// <summary>Dutch.</summary>
    Dutch,

    /// <summary>English.</summary>
    English,

    /// <summary>French.</summary>
    French,

    /// <summary>German.</summary>
    German,

    /// <summary>Italian.</summary>
    Italian,

    /// <summary>Japanese.</summary>
    Japanese,

    /// <summary>Korean.</summary>
    Korean,

    /// <summary>Polish.</summary>
    Polish,

    /// <summary>Portuguese.</summary>
    Portuguese,

    /// <summary>Russian.</summary>
    Russian,

    /// <summary>Spanish.</summary>
    Spanish,

    /// <summary>Turkish.</summary>
    Turkish,

    /// <summary>Ukrainian.</summary>
    Ukrainian,
}

/// <summary>The language the system's user has chosen for the interface.</summary>
public interface ISystemLanguage
{
    /// <summary>The system's interface language.</summary>
    SystemLanguage Language { get; }
}

/// <summary>A system language set by hand: the double of tests and headless runs.</summary>
public sealed class FixedSystemLanguage(SystemLanguage language = SystemLanguage.English) : ISystemLanguage
{
    /// <summary>The language reported; tests change it.</summary>
    public SystemLanguage Language { get; set; } = language;
}

/// <summary>
/// The system language from the POSIX locale: the first set of LC_ALL, LC_MESSAGES and LANG,
/// the order in which the C library itself looks for the messages' language.
/// </summary>
public sealed class PosixSystemLanguage(Func<string, string?> environment) : ISystemLanguage
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["de"] = SystemLanguage.German,
        ["en"] = SystemLanguage.English,
        ["es"] = SystemLanguage.Spanish,
        ["fr"] = SystemLanguage.French,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["nl"] = SystemLanguage.Dutch,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ru"] = SystemLanguage.Russian,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
    };

    /// <summary>Reads the process environment.</summary>
    public PosixSystemLanguage()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>The language of the first locale variable that is set.</summary>
    public SystemLanguage Language
    {
        get
        {
            foreach (string variable in Variables)
            {
                if (environment(variable) is { Length: > 0 } value)
                {
                    return Parse(value);
                }
            }

            return SystemLanguage.Unknown;
        }
    }

    /// <summary>The language of a locale name of the form language[_territory][.codeset][@modifier], as "de_DE.UTF-8".</summary>
    public static SystemLanguage Parse(string locale)
    {
        string name = locale.Split('.', '@')[0];
        string[] parts = name.Split('_', '-');
        string code = parts[0];
        // A POSIX locale names a territory, not a script: zh_TW may be written in either, so every zh is plain Chinese.
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return SystemLanguage.Chinese;
        }

        return ByCode.GetValueOrDefault(code, SystemLanguage.Unknown);
    }
}
