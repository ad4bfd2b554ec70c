/*
 * Follows the chosen language from its sources to the places where it shows: the running
 * localization, the stored setting, the button's picture and the labels. Most tests start a game
 * with a given system language or settings store, then act through the language button or through
 * clicks in the settings window. A name stored under Key outranks the system language, and
 * starting a game writes that key, so a store must be prepared before the start. Small helpers at
 * the end find the button and its expected picture.
 */
using Orchard.Game.SceneData;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.UI;

public sealed class LanguageButtonTests
{
    private const string Key = "my_language";

    /// <summary>
    /// Only plain Chinese starts in Chinese; the simplified and traditional values end in English,
    /// like a language the package lacks. German and Spanish expect the same picture, so the
    /// picture alone does not prove the language and the name is checked as well.
    /// </summary>
    public static TheoryData<SystemLanguage, string, string> FreshInstalls => new()
    {
        { SystemLanguage.German, "German", "Sp" },
        { SystemLanguage.Spanish, "Spanish", "Sp" },
        { SystemLanguage.French, "French", "Fr" },
        { SystemLanguage.Russian, "Russian", "Ru" },
        { SystemLanguage.Chinese, "Chinese", "En" },
        { SystemLanguage.ChineseSimplified, "English", "En" },
        { SystemLanguage.ChineseTraditional, "English", "En" },
        { SystemLanguage.Italian, "English", "En" },
        { SystemLanguage.Unknown, "English", "En" },
    };

    [Theory]
    [MemberData(nameof(FreshInstalls))]
    public void On_a_fresh_install_the_system_language_is_applied_stored_and_flagged(SystemLanguage system, string language, string flag)
    {
        var settings = new SettingsStore();
        using var game = TestGame.Start(settings: settings, language: system);
        var button = Button(game);
        Assert.Equal(language, game.Services.Localization.CurrentLanguage);
        Assert.Equal(language, settings.GetString(Key));
        Assert.Same(Flag(button, flag), button.SelectedImage.Picture);
    }

    [Theory]
    [InlineData("Russian", "Russian", "Ru")]
    [InlineData("Italian", "English", "En")]
    [InlineData("auto", "English", "En")]
    [InlineData("", "English", "En")]
    public void A_stored_name_is_applied_over_the_system_language_and_one_the_package_lacks_gives_English(string stored, string language, string flag)
    {
        var settings = new SettingsStore();
        settings.SetString(Key, stored);
        // The package has German, so an English result shows that an unusable stored name does not
        // fall back to the system's language. Case matters: a stored auto is not taken as Auto.
        using var game = TestGame.Start(settings: settings, language: SystemLanguage.German);
        var button = Button(game);
        Assert.Equal(language, game.Services.Localization.CurrentLanguage);
        // The fallback is written back too: a stored Italian becomes English.
        Assert.Equal(language, settings.GetString(Key));
        Assert.Same(Flag(button, flag), button.SelectedImage.Picture);
    }

    [Theory]
    [InlineData(null, SystemLanguage.German)]
    [InlineData(null, SystemLanguage.Chinese)]
    [InlineData(null, SystemLanguage.Italian)]
    [InlineData("Russian", SystemLanguage.French)]
    [InlineData("Auto", SystemLanguage.Spanish)]
    [InlineData("Klingon", SystemLanguage.Russian)]
    public void A_window_shown_before_the_game_speaks_the_language_the_game_applies_at_start(string? stored, SystemLanguage system)
    {
        var settings = new SettingsStore();
        if (stored is not null)
        {
            settings.SetString(Key, stored);
        }

        // This must be asked before the game starts, because the start stores a concrete name
        // under Key and the answer would then come from that name instead of the given setting.
        string before = my_button_language.AtStart(settings, system, new Localization(Terms.All));
        using var game = TestGame.Start(settings: settings, language: system);
        Assert.Equal(game.Services.Localization.CurrentLanguage, before);
    }

    [Fact]
    public void Picking_Auto_follows_the_system_again_and_stores_the_concrete_name()
    {
        var settings = new SettingsStore();
        settings.SetString(Key, "Russian");
        using var game = TestGame.Start(settings: settings, language: SystemLanguage.French);
        var button = Button(game);
        Assert.Equal("Russian", game.Services.Localization.CurrentLanguage);

        // Russian was in force while the system speaks French, so French can only come from asking
        // the system again. The store receives French, not Auto, so a later start applies it as a
        // stored name, whatever the system language is by then.
        button.my_set_language("Auto");
        Assert.Equal("French", game.Services.Localization.CurrentLanguage);
        Assert.Equal("French", settings.GetString(Key));
        Assert.Same(button.Fr, button.SelectedImage.Picture);
    }

    [Fact]
    public void Every_pick_is_saved_to_disk_at_once()
    {
        // A new folder for each run keeps an older settings file from supplying the expected
        // value; the finally block removes it even when the assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "settings.json");
            var log = new Orchard.Platform.Diagnostics.MemoryDebugLog();
            using (var game = TestGame.Start(dataFolder: folder, settings: new SettingsStore(file, log)))
            {
                Button(game).my_set_language("Spanish");
            }

            // A second store over the same file shares no memory with the first, so Spanish can
            // only have come from disk.
            Assert.Equal("Spanish", new SettingsStore(file, log).GetString(Key));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_pick_in_the_chooser_changes_the_visible_labels_and_closes_it()
    {
        using var game = TestGame.Start();
        var settings = game.Menu.MenuSettings!;
        game.Menu.ShowWindow(settings);
        // The label is fetched before the pick, so the later check shows that the existing label
        // was updated in place.
        var title = TestGame.Find(settings, "Window/Title").GetComponent<Label>()!;
        game.Step();
        Assert.Equal("Settings", title.Text);

        game.Click(settings, "Window/LanguageSlot");
        var chooser = TestGame.Find(settings, "LanguageChooser");
        Assert.True(chooser.ActiveSelf);
        game.Click(chooser, "Window/German");

        Assert.False(chooser.ActiveSelf);
        Assert.Equal("German", game.Services.Localization.CurrentLanguage);
        Assert.Equal("Optionen", title.Text);
        Assert.Equal("Sprache", TestGame.Find(settings, "Window/LanguageSlot/Caption").GetComponent<Label>()!.Text);
        Assert.Same(Button(game).Sp, Button(game).SelectedImage.Picture);
    }

    [Fact]
    public void The_chooser_marks_the_language_in_force_each_time_it_opens()
    {
        using var game = TestGame.Start(language: SystemLanguage.Russian);
        var settings = game.Menu.MenuSettings!;
        game.Menu.ShowWindow(settings);
        var chooser = TestGame.Find(settings, "LanguageChooser");
        string[] languages = ["English", "Russian", "French", "German", "Spanish", "Chinese"];
        game.Click(settings, "Window/LanguageSlot");
        Assert.Equal("Russian", MarkedBy(chooser, languages));
        // Picking closes the chooser, so it has to be opened a second time to see whether the mark
        // has moved.
        game.Click(chooser, "Window/German");
        game.Click(settings, "Window/LanguageSlot");
        Assert.Equal("German", MarkedBy(chooser, languages));
    }

    // The one language whose button's face differs from all the others'.
    private static string MarkedBy(GameObject chooser, string[] languages)
    {
        var faces = languages.Select(l => (Language: l, Face: TestGame.Find(chooser, "Window/" + l).GetComponent<Sprite>()!.Picture)).ToList();
        // With six languages the five unmarked faces are equal and each counts 5, while the marked
        // one counts 1. If an old mark stayed behind, two faces would count 2 each, none would
        // count 1, and Single would fail.
        return Assert.Single(faces, f => faces.Count(g => g.Face == f.Face) == 1).Language;
    }

    [Fact]
    public void A_click_beside_the_chooser_closes_it_without_a_change()
    {
        using var game = TestGame.Start(language: SystemLanguage.Russian);
        var settings = game.Menu.MenuSettings!;
        game.Menu.ShowWindow(settings);
        game.Click(settings, "Window/LanguageSlot");
        var chooser = TestGame.Find(settings, "LanguageChooser");

        // A click on the panel itself must leave the chooser open; without this check, a chooser
        // that closes on any click would pass too.
        game.Click(TestGame.Find(chooser, "Window/Panel"));
        Assert.True(chooser.ActiveSelf);
        // Near the screen's corner, beside the panel.
        game.Input.Press(new System.Numerics.Vector2(4f, 4f));
        game.Step();
        game.Input.Release();
        game.Step();
        Assert.False(chooser.ActiveSelf);
        Assert.Equal("Russian", game.Services.Localization.CurrentLanguage);
    }

    [Fact]
    public void The_chooser_offers_Auto_and_every_language_of_the_package()
    {
        using var game = TestGame.Start();
        var panel = TestGame.Find(game.Menu.MenuSettings!, "LanguageChooser/Window");
        // The names come from the package, so a language added to Terms.All fails here until the
        // window has a child of exactly that name.
        foreach (string language in Terms.All.Keys.Append("Auto"))
        {
            Assert.NotNull(panel.FindChild(language));
        }
    }

    private static my_button_language Button(TestGame game) => game.Host.Scene.FindObjectOfType<my_button_language>()!;

    private static Picture Flag(my_button_language button, string name) => name switch
    {
        "Ru" => button.Ru,
        "Fr" => button.Fr,
        "Sp" => button.Sp,
        _ => button.En,
    };
}
