using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

/// <summary>
/// The interface language: applies the stored choice (or the system's language) when created,
/// applies and remembers every later pick, and shows the flag of the language in force.
/// </summary>
public sealed class my_button_language : Component
{
    private const string KeyLanguage = "my_language";
    private const string Auto = "Auto";

    /// <summary>Shows the flag of the current language.</summary>
    public Sprite SelectedImage = null!;

    /// <summary>Flag of English and of every language without one of its own.</summary>
    public Picture En = null!;

    /// <summary>Flag of Russian.</summary>
    public Picture Ru = null!;

    /// <summary>Flag of French.</summary>
    public Picture Fr = null!;

    /// <summary>Flag of Spanish and of German.</summary>
    public Picture Sp = null!;

    /// <summary>Applies the language named <paramref name="temp_lang"/>, or the system's for "Auto"; unknown names give English.</summary>
    public void my_set_language(string temp_lang)
    {
        var localization = Scene.Services.Localization;
        if (temp_lang == Auto)
        {
            temp_lang = my_get_language_auto();
        }

        string language = Known(temp_lang, localization);
        localization.SetLanguage(language);
        var settings = Scene.Services.Settings;
        settings.SetString(KeyLanguage, language);
        settings.Save();
        SelectedImage.Picture = localization.CurrentLanguage switch
        {
            "Russian" => Ru,
            "French" => Fr,
            "German" or "Spanish" => Sp,
            _ => En,
        };
    }

    /// <summary>
    /// The language a start on <paramref name="settings"/> applies, as the component does when
    /// created, for a window that shows before the game's own (a second copy's).
    /// </summary>
    public static string AtStart(ISettingsStore settings, SystemLanguage system, Localization localization)
    {
        string choice = StoredChoice(settings);
        return Known(choice == Auto ? OfSystem(system) : choice, localization);
    }

    protected override void Awake() => my_set_language(StoredChoice(Scene.Services.Settings));

    private static string StoredChoice(ISettingsStore settings) => settings.HasKey(KeyLanguage) ? settings.GetString(KeyLanguage) : Auto;

    private static string Known(string language, Localization localization) => localization.HasLanguage(language) ? language : Localization.English;

    private string my_get_language_auto() => OfSystem(Scene.Services.SystemLanguage.Language);

    private static string OfSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.Chinese => "Chinese",
        SystemLanguage.French => "French",
        SystemLanguage.German => "German",
        SystemLanguage.Russian => "Russian",
        SystemLanguage.Spanish => "Spanish",
        _ => Localization.English,
    };
}
