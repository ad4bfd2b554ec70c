/*
 * Measures the translated texts with system fonts against labels found in a started TestGame. The
 * first test gathers labels by walking the scene, adds the tables of terms that are shown later,
 * joined, drawn on ads or not drawn, and checks width, height and glyphs language by language.
 * Each English term must turn up in the scene or in a table, so a new term fails the test until it
 * is given a place. Findings collect in a list and are reported together at the end. The second
 * test looks at how far one row of captions has to shrink.
 */
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Text;
using Orchard.Tests.Support;

namespace Orchard.Tests.Text;

/// <summary>Every text of every language, measured with the fonts the window draws in, against the box of the label that shows it.</summary>
public sealed class EveryTextFitsTests
{
    /// <summary>
    /// Label paths start with the name of a scene root, followed by child names, as LabelAt
    /// expects.
    /// </summary>
    private const string PrivacyNotice = "MenuPrivacyADs/Window/NoticeSlot/Notice";

    // The application's toast, where share, link and save messages show.
    private const string Toast = "Notice/Toast/Text";

    // Terms no label is built with: the label that shows them at run time, and the texts that go elsewhere.
    private static readonly (string Term, string Label)[] ShownLater =
    [
        ("Sharing is not available", Toast),
        ("No link is set for this build", Toast),
        (SaveNotice.SaveFailedTerm, Toast),
        .. Enum.GetValues<Orchard.Platform.Storage.StorageProblem>().Select(p => (SaveNotice.TermFor(p), Toast)),
        ("(privacy) FetchingSettings", PrivacyNotice),
        ("(privacy) Enabled", PrivacyNotice),
        ("(privacy) Disabled", PrivacyNotice),
        ("(privacy) ChangeSystem", PrivacyNotice),
        ("(privacy) Restart", PrivacyNotice),
    ];

    // The privacy notice joins its state and a second sentence with ". ".
    private static readonly string[][] Joined =
    [
        ["(privacy) Enabled", "(privacy) ChangeSystem"],
        ["(privacy) Disabled", "(privacy) ChangeSystem"],
        ["(privacy) Enabled", "(privacy) Restart"],
        ["(privacy) Disabled", "(privacy) Restart"],
    ];

    // Texts the scene never draws: the shared text, and the second copy's window, which the desktop program's tests measure.
    private static readonly string[] NotDrawn = ["(share) Title", "(share) Description", "Orchard is already running", "Switch to its window to play. Click to close this one."];

    // The house ads draw their words themselves, at a fixed size in a fixed width.
    private static readonly (string Term, AdWords Words)[] OnTheAds =
    [
        ("(ad) Banner", HouseAdNetwork.BannerWords),
        ("(ad) Tagline", new HouseAdNetwork(new MainThreadDispatcher(), new MemoryDebugLog(), new RecordingUrlOpener(new MemoryDebugLog()), () => AdsScene.HouseAds(OrchardApp.Art, DeploymentConfig.Empty), new Localization(Terms.All), OrchardApp.DesignSize).TaglineWords),
        ("(ad) Mark", HouseAdNetwork.MarkWords),
    ];

    // The widest page count the level list may show.
    private const string WidestPage = "88 / 88";

    // The widest number a label of numbers shows: the star total of 500 levels.
    private const int WidestNumber = 1500;

    [Fact]
    public void Every_term_of_every_language_fits_its_label_and_has_every_glyph_loaded_and_in_its_font()
    {
        var fonts = FontSet.FromSystem(Terms.AllTexts);
        using var measure = SkiaTextMeasure.TryCreate(fonts);
        // Without a font nothing can be measured, so the test fails with the reason instead of
        // passing unmeasured.
        Assert.True(measure is not null, "fontconfig found no font (run-tests installs fonts-comfortaa and fonts-wqy-microhei)");
        // One game, started in English, serves all languages: it supplies the boxes and font
        // sizes, while the texts come straight from Terms.All.
        using var game = TestGame.Start();
        var labels = LabelsOf(game);
        // The page indicator is listed with a null term, so its real term is filled in here.
        // Leaving that out would report it as shown by no label.
        var shown = labels.Select(l => l.Term ?? PageIndicator.Term).Concat(ShownLater.Select(s => s.Term)).Concat(NotDrawn).Concat(OnTheAds.Select(a => a.Term)).ToHashSet();
        // The English keys are the reference list. The loops below look the same terms up in the
        // other languages, where a missing one throws.
        var problems = Terms.English.Keys.Where(t => !shown.Contains(t)).Select(t => $"no label shows \"{t}\"").ToList();

        foreach (var (language, texts) in Terms.All)
        {
            // Terms shown later are paired with the label that will hold them, so they pass
            // through the same check as the labels built with a term.
            foreach (var (path, label, term) in labels.Concat(ShownLater.Select(s => (s.Label, LabelAt(game, s.Label), (string?)s.Term))))
            {
                // Placeholders are filled with the widest values before measuring. For the page
                // indicator, "88 / 88" splits into "88" and "88" for {0} and {1}. A numbers label
                // gets 1500 twice, which serves texts with one or two placeholders because
                // string.Format ignores surplus arguments.
                string text = term is null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, texts[PageIndicator.Term], WidestPage.Split(" / "))
                    : label.GameObject.GetComponent<NumbersLabel>() is not null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, texts[term], WidestNumber, WidestNumber)
                    : texts[term];
                Check(language, path, label, text);
            }

            foreach (var joined in Joined)
            {
                // Two sentences that fit separately may not fit together, so the joined text is
                // measured as well.
                Check(language, PrivacyNotice, LabelAt(game, PrivacyNotice), string.Join(". ", joined.Select(t => texts[t])));
            }

            foreach (var (term, words) in OnTheAds)
            {
                // The ads have no label in the scene, so one is made from the size and width they
                // draw with. A MinFontScale of 1 allows no shrinking: the words must fit at their
                // full size.
                Check(language, $"house ad {term}", new Label { FontSize = words.Size, Box = new(words.Width, 0f), MinFontScale = 1f }, texts[term]);
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));

        // Adds to the list and does not assert, so one run shows the problems of all languages.
        void Check(string language, string path, Label label, string text)
        {
            // Measuring on a copy leaves the label in the running game with its own text.
            var probe = new Label { Text = text, FontSize = label.FontSize, Box = label.Box, MinFontScale = label.MinFontScale };
            var fit = probe.Fit(measure!);
            // A box without width sets no limit to measure against, so it is reported as a problem
            // in itself.
            if (label.Box.X <= 0f)
            {
                problems.Add($"{path} has no box");
            }
            else if (fit.Overflows)
            {
                problems.Add($"{language} {path}: \"{text}\" overflows {label.Box.X}×{label.Box.Y} even at {fit.Size:0}");
            }

            // The two glyph checks differ: the first asks whether the font set loaded the
            // character, the second whether the font file chosen for this text contains it.
            // Characters are printed as code points, é as U+00E9, since a missing glyph may not be
            // readable in the output.
            problems.AddRange(fonts.NotLoaded(text).Select(c => $"{language} {path}: U+{c:X4} of \"{text}\" is not loaded"));
            problems.AddRange(measure!.Missing(text).Select(c => $"{language} {path}: {Path.GetFileName(measure.FontFileOf(text))} has no U+{c:X4} for \"{text}\""));
        }
    }

    [Fact]
    public void The_captions_of_the_main_windows_round_buttons_keep_most_of_their_size_in_every_language()
    {
        var fonts = FontSet.FromSystem(Terms.AllTexts);
        using var measure = SkiaTextMeasure.TryCreate(fonts);
        Assert.True(measure is not null, "fontconfig found no font");
        using var game = TestGame.Start();
        var row = TestGame.Find(game.Host.Scene.Roots.Single(r => r.Name == "MenuMain"), "Links");
        // Each child of the row must have a "Caption" holding both a Label and a LocalizedLabel; a
        // child without them breaks the test here.
        var captions = Enumerable.Range(0, row.Transform.ChildCount).Select(i => row.Transform.GetChild(i).GameObject)
            .Select(button => (button.Name, Label: button.FindChild("Caption")!.GetComponent<Label>()!, Term: button.FindChild("Caption")!.GetComponent<LocalizedLabel>()!.Term)).ToList();
        // Pins the number of buttons, so that a caption that goes missing cannot quietly drop out
        // of the minimum below.
        Assert.Equal(5, captions.Count);

        // The row shrinks as one: its size is that of the caption that needs the most room.
        var shrunk = Terms.All.Select(language => (language.Key, Scale: captions.Min(c =>
            new Label { Text = language.Value[c.Term], FontSize = c.Label.FontSize, Box = c.Label.Box, MinFontScale = c.Label.MinFontScale }.Fit(measure!).Size / c.Label.FontSize)))
            .Where(l => l.Scale < 0.8f).Select(l => $"{l.Key}: the captions draw at {l.Scale:P0} of their size").ToList();
        // For example, a caption of font size 20 that fits at 15 has scale 0.75. That is under
        // 0.8, so its language is listed, at 75 percent; a scale of exactly 0.8 passes.
        Assert.True(shrunk.Count == 0, string.Join('\n', shrunk));
    }

    private static Label LabelAt(TestGame game, string path)
    {
        // For "Notice/Toast/Text" the root is "Notice", and skipping its 6 letters and the slash
        // leaves "Toast/Text" for Find. The path therefore needs at least one slash, and Single
        // throws if no root, or more than one, has the name.
        string root = path.Split('/')[0];
        return TestGame.Find(game.Host.Scene.Roots.Single(r => r.Name == root), path[(root.Length + 1)..]).GetComponent<Label>()!;
    }

    /// <summary>The labels that show terms, and the page indicator (term none), with their places in the scene.</summary>
    private static List<(string Path, Label Label, string? Term)> LabelsOf(TestGame game)
    {
        var found = new List<(string, Label, string?)>();
        // Goes depth first and extends the path by one name per level, giving paths in the form
        // LabelAt reads.
        void Walk(Transform node, string path)
        {
            var label = node.GameObject.GetComponent<Label>();
            // The first matching component decides the term. A label with none of the three is
            // left out, so text put on it by other means is not measured unless a table names it.
            if (label is not null && node.GameObject.GetComponent<LocalizedLabel>() is { } localized)
            {
                found.Add((path, label, localized.Term));
            }
            else if (label is not null && node.GameObject.GetComponent<PageIndicator>() is not null)
            {
                found.Add((path, label, null));
            }
            else if (label is not null && node.GameObject.GetComponent<NumbersLabel>() is { } numbers)
            {
                found.Add((path, label, numbers.Term));
            }

            // Children are visited even below a label that matched. Whether an object is active is
            // not asked, so windows that are closed at the start are covered too.
            for (int i = 0; i < node.ChildCount; i++)
            {
                var child = node.GetChild(i);
                Walk(child, path + "/" + child.GameObject.Name);
            }
        }

        foreach (var root in game.Host.Scene.Roots)
        {
            Walk(root.Transform, root.Name);
        }

        return found;
    }
}
