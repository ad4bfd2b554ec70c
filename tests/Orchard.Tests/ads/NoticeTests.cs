/*
 * Checks the advertising notice in two ways: that its texts fit its box in each language, and when
 * it picks up a change of language. The first test measures texts with real system fonts; the
 * second drives a running game and reads the notice before and after the privacy panel is shown.
 */
using Korvan.App;
using Orchard.Game.SceneData;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Text;
using Orchard.Tests.Support;

namespace Orchard.Tests.Ads;

public sealed class NoticeTests
{
    [Fact]
    public void Every_notice_text_fits_the_notice_in_every_language()
    {
        var fonts = FontSet.FromSystem(Terms.AllTexts);
        using var measure = SkiaTextMeasure.TryCreate(fonts);
        Assert.True(measure is not null, "fontconfig found no font");
        using var game = TestGame.Start();
        // Only the font size, box and smallest scale are taken from the game's notice; the texts
        // are fitted in labels made here.
        var notice = game.Ads.TrackingStatusNotice!;
        (string, string?)[] shown = [("(privacy) FetchingSettings", null), ("(privacy) Enabled", null), ("(privacy) Disabled", null), ("(privacy) Enabled", "(privacy) ChangeSystem"), ("(privacy) Disabled", "(privacy) ChangeSystem"), ("(privacy) Enabled", "(privacy) Restart"), ("(privacy) Disabled", "(privacy) Restart")];
        // Collected rather than asserted one by one, so a single run names every text that
        // overflows.
        var problems = new List<string>();
        foreach (var (language, texts) in Terms.All)
        {
            foreach (var (first, second) in shown)
            {
                string text = second is null ? texts[first] : texts[first] + ". " + texts[second];
                var fit = new Label { Text = text, FontSize = notice.FontSize, Box = notice.Box, MinFontScale = notice.MinFontScale }.Fit(measure!);
                if (fit.Overflows)
                {
                    problems.Add($"{language}: \"{text}\" overflows");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_notice_follows_the_language_the_next_time_the_panel_is_shown()
    {
        using var game = AdsGame.Start(MySource.TrackingValueDisabled);
        game.Run(1f);
        game.Services.Localization.SetLanguage("German");
        // Setting the language alone leaves the old text standing; ShowWindow below is what renews
        // it.
        Assert.Equal(AdsGame.Off, game.Notice());
        game.Menu.ShowWindow(game.Menu.MenuPrivacyADs!);
        Assert.Equal("Personalisierte Werbung: aus", game.Notice());
    }
}
