/*
 * Holds the interface's texts as one term-to-text table per language and joins them into a single
 * lookup, All, keyed by the language's English name. A term is usually the English text itself;
 * terms with a bracketed prefix, such as "(privacy) Enabled", are keys whose text may read quite
 * differently. The first use of the class runs the field initializers and then the static
 * constructor, which passes each table but the English one through WithNames, so that the language
 * names are present in each. AllTexts flattens the finished lookup, so a text shared by several
 * languages comes up once for each.
 */
namespace Orchard.Game.SceneData;

/// <summary>The interface's texts by term, per language.</summary>
public static partial class Terms
{
    /// <summary>English texts; every term the scene shows is here.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        ["Orchard"] = "Orchard",
        ["Play"] = "Play",
        ["Level"] = "Level",
        ["Target"] = "Target",
        ["Score"] = "Score",
        ["Best"] = "Best",
        ["Paused"] = "Paused",
        ["Resume"] = "Resume",
        ["How to play"] = "How to play",
        ["Drag through items of one colour"] = "Drag through items of one colour",
        ["to link them, then let go."] = "to link them, then let go.",
        ["Click or press Space to start"] = "Click or press Space to start",
        ["Select level"] = "Select level",
        ["Level failed"] = "Level failed",
        ["Level complete"] = "Level complete",
        ["Good!"] = "Good!",
        ["Great!"] = "Great!",
        ["Excellent!"] = "Excellent!",
        ["Settings"] = "Settings",
        ["Rate us"] = "Rate us",
        ["More games"] = "More games",
        ["Privacy"] = "Privacy",
        ["Try Ombrel"] = "Try Ombrel",
        ["Music"] = "Music",
        ["Sound"] = "Sound",
        ["Back"] = "Back",
        ["Privacy policy"] = "Privacy policy",
        ["Ads"] = "Ads",
        ["Ads and privacy"] = "Ads and privacy",
        ["Retry"] = "Retry",
        ["Restart"] = "Restart",
        ["Leave"] = "Leave",
        ["Orchard keeps your progress and"] = "Orchard keeps your progress and",
        ["settings on this computer."] = "settings on this computer.",
        ["Ads help keep the game free;"] = "Ads help keep the game free;",
        ["the ads panel tells how they"] = "the ads panel tells how they",
        ["use your data."] = "use your data.",
        ["Ads may show between levels"] = "Ads may show between levels",
        ["and below the board."] = "and below the board.",
        ["Ads are personalised only"] = "Ads are personalised only",
        ["with your consent."] = "with your consent.",
        ["(privacy) FetchingSettings"] = "Personalised ads: no answer yet",
        ["(privacy) Enabled"] = "Personalised ads: on",
        ["(privacy) Disabled"] = "Personalised ads: off",
        ["(privacy) ChangeSystem"] = "Set by your device or region",
        ["(privacy) Restart"] = "Applies at the next start",
        ["Personalised ads"] = "Personalised ads",
        ["Ads keep Orchard free."] = "Ads keep Orchard free.",
        ["May our ad partner use data"] = "May our ad partner use data",
        ["from this device to choose"] = "from this device to choose",
        ["ads that suit you?"] = "ads that suit you?",
        ["You see ads either way and can"] = "You see ads either way and can",
        ["change your answer in Privacy."] = "change your answer in Privacy.",
        ["Allow"] = "Allow",
        ["Don't allow"] = "Don't allow",
        ["Change answer"] = "Change answer",
        ["(ad) Banner"] = "Ombrel: a rainy-day puzzle",
        ["(ad) Tagline"] = "A new puzzle under the umbrella",
        ["(ad) Mark"] = "Ad",
        ["{0} / {1}"] = "{0} / {1}",
        ["(share) Title"] = "Orchard",
        ["(share) Description"] = "Link fruit of one colour and clear the orchard: a relaxed puzzle game.",
        ["Copied to the clipboard"] = "Copied to the clipboard",
        ["Sharing is not available"] = "Sharing is not available",
        ["Share"] = "Share",
        ["No link is set for this build"] = "No link is set for this build",
        ["Progress could not be saved"] = "Progress could not be saved",
        ["Progress cannot be saved: the data folder is read-only"] = "Progress cannot be saved: the data folder is read-only",
        ["Progress cannot be saved: no permission for the data folder"] = "Progress cannot be saved: no permission for the data folder",
        ["Progress cannot be saved: the disk is full"] = "Progress cannot be saved: the disk is full",
        ["Progress cannot be saved: the data folder cannot be written"] = "Progress cannot be saved: the data folder cannot be written",
        ["Orchard is already running"] = "Orchard is already running",
        ["Switch to its window to play. Click to close this one."] = "Switch to its window to play. Click to close this one.",
        ["Language"] = "Language",
        ["Hints"] = "Hints",
        ["Volume"] = "Volume",
        ["{0} %"] = "{0} %",
        ["Auto"] = "Auto",
        ["English"] = "English",
        ["Русский"] = "Русский",
        ["Français"] = "Français",
        ["Deutsch"] = "Deutsch",
        ["Español"] = "Español",
        ["中文"] = "中文",
    };

    /// <summary>The terms of each language's own name, as the language chooser shows it: the same text in every language.</summary>
    public static readonly string[] LanguageNames = ["English", "Русский", "Français", "Deutsch", "Español", "中文"];

    // Built here rather than in an initializer: the languages' fields live in other files of
    // this class, and only a static constructor runs after all of them.
    static Terms()
    {
        // English goes in as it is, because its table already holds the language names; the other
        // entries are copies with the names added, so a reader who needs the names must go through
        // All and not the language's own field. The keys here are English words, while the name
        // terms are in the language's own script: All["German"]["Français"] gives "Français", but
        // All["Deutsch"] finds nothing.
        All = new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["English"] = English,
            ["Russian"] = WithNames(Russian),
            ["French"] = WithNames(French),
            ["German"] = WithNames(German),
            ["Spanish"] = WithNames(Spanish),
            ["Chinese"] = WithNames(Chinese),
        };
    }

    /// <summary>Every text of every language.</summary>
    public static IEnumerable<string> AllTexts => All.Values.SelectMany(t => t.Values);

    /// <summary>All languages with their texts, the language names included.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> All { get; }

    /// <summary>
    /// Works on a copy of the given table and takes the names' texts from English, which keeps them
    /// in one place. Nothing else is filled in: any other term that a language lacks is lacking in
    /// the result too, with no fall back to English.
    /// </summary>
    private static Dictionary<string, string> WithNames(IReadOnlyDictionary<string, string> texts)
    {
        // Copying leaves the language's own table as it was declared; the loop below writes only
        // to the copy.
        var all = new Dictionary<string, string>(texts);
        // A new language's name has to be both in this list and a key of English, and its table
        // needs a row in the static constructor.
        foreach (string term in LanguageNames)
        {
            // Assigning through the indexer replaces a name the table already has, where Add would
            // throw. Reading English does throw if the term is missing there, and since this runs
            // inside the static constructor, the whole class would then be unusable for the rest
            // of the run.
            all[term] = English[term];
        }

        // With the six names, a table of 90 terms that had none of them comes back with 96; one
        // that already had them all keeps its count.
        return all;
    }
}
