/*
 * Checks the language tables and the two steps that choose among them: Localization, which matches
 * a language name, and PosixSystemLanguage, which turns locale variables into a SystemLanguage.
 * Terms.English serves as the reference for the other tables. The environment is supplied through
 * a lookup delegate, so the machine's own locale plays no part, and one test carries the result on
 * into a started game.
 */
using Orchard.Game.SceneData;
using Orchard.Platform.Services;

namespace Orchard.Tests.UI;

public sealed class LanguageDataTests
{
    public static TheoryData<string> Languages => [.. Terms.All.Keys];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_English_term_and_no_empty_text(string language)
    {
        var texts = Terms.All[language];
        // Both key lists are sorted alike and compared whole, so a missing term and a surplus one
        // both fail, whatever order the tables are written in.
        Assert.Equal(Terms.English.Keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{language}: {t.Key} is empty"));
        // A term with a brace is a format template; a translation without {0} would lose the
        // inserted value.
        Assert.All(texts.Where(t => t.Key.Contains('{')), t => Assert.Contains("{0}", t.Value));
    }

    [Theory]
    [InlineData("Russian", "Settings", "Настрой\u00ADки")]
    [InlineData("German", "Play", "Spielen")]
    [InlineData("Chinese", "Settings", "设置")]
    public void The_translations_are_their_own_and_the_language_names_stay_the_same(string language, string term, string text)
    {
        Assert.Equal(text, Terms.All[language][term]);
        // Language names are terms too, and each must map to itself: German still reads German in
        // the Chinese table.
        Assert.All(Terms.LanguageNames, name => Assert.Equal(name, Terms.All[language][name]));
    }

    /// <summary>
    /// Only a region in brackets is ignored: German (Austria) is German, but german and Germany
    /// match nothing. Chinese is in the tables yet switched off, which makes it as absent as
    /// Italian.
    /// </summary>
    [Theory]
    [InlineData("English (United States)", true, "English")]
    [InlineData("German (Austria)", true, "German")]
    [InlineData("German", true, "German")]
    [InlineData("german", false, null)]
    [InlineData("Germany", false, null)]
    [InlineData("Italian", false, null)]
    [InlineData("Chinese", false, null)]
    [InlineData("Chinese (Simplified)", false, null)]
    public void A_name_differing_only_in_its_region_is_the_language_and_a_switched_off_one_is_absent(string name, bool has, string? applied)
    {
        var localization = new Localization(Terms.All, switchedOff: ["Chinese"]);
        Assert.Equal(has, localization.HasLanguage(name));
        if (applied is null)
        {
            Assert.Throws<ArgumentException>(() => localization.SetLanguage(name));
            // A refused name must leave the language as it was, here the English that a new
            // Localization starts with.
            Assert.Equal("English", localization.CurrentLanguage);
        }
        else
        {
            localization.SetLanguage(name);
            Assert.Equal(applied, localization.CurrentLanguage);
        }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("fr_CA.ISO-8859-1", SystemLanguage.French)]
    [InlineData("ru_RU.UTF-8@euro", SystemLanguage.Russian)]
    [InlineData("es_ES", SystemLanguage.Spanish)]
    [InlineData("it_IT.UTF-8", SystemLanguage.Italian)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh.UTF-8", SystemLanguage.Chinese)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    public void A_POSIX_locale_name_gives_its_language(string locale, SystemLanguage language) =>
        Assert.Equal(language, PosixSystemLanguage.Parse(locale));

    [Theory]
    [InlineData("zh_CN.UTF-8")]
    [InlineData("zh_TW.UTF-8")]
    [InlineData("zh_HK.Big5")]
    [InlineData("zh_SG")]
    [InlineData("zh_Hant_TW.UTF-8")]
    public void Every_Chinese_POSIX_locale_is_plain_Chinese_and_a_fresh_install_starts_in_Chinese(string locale)
    {
        // The result has to be plain Chinese, since a fresh game given ChineseSimplified or
        // ChineseTraditional comes up in English.
        var language = new PosixSystemLanguage(name => name == "LANG" ? locale : null).Language;
        using var game = Support.TestGame.Start(language: language);

        Assert.Equal(SystemLanguage.Chinese, language);
        Assert.Equal("Chinese", game.Services.Localization.CurrentLanguage);
        Assert.Equal("Chinese", game.Settings.GetString("my_language"));
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", SystemLanguage.Russian)]
    [InlineData("", "de_DE.UTF-8", "fr_FR.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, "fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData(null, "", "", SystemLanguage.Unknown)]
    public void The_first_set_locale_variable_decides(string? all, string? messages, string? lang, SystemLanguage language)
    {
        // LC_ALL goes before LC_MESSAGES, and that before LANG: with all three set, the first row
        // gives Russian.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(language, new PosixSystemLanguage(v => environment.GetValueOrDefault(v)).Language);
    }
}
