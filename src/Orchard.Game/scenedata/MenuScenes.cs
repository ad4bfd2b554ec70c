/*
 * Puts together the menu's object trees once, in code, and hands them to the menu controller.
 * Build calls one builder for each window, stores the returned root in a field of the controller,
 * and adds the controller to the scene last. Handlers that open a window are lambdas that read
 * those fields at the click, so windows can lead to one another whichever is built first. The
 * small builders at the end make the repeated parts (round buttons, switch rows, the volume row,
 * paragraphs) and hold no state; widgets and the components that serve them are tied together
 * through references and events.
 */
using Korvan.App;
using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Animation;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Text;

namespace Orchard.Game.SceneData;

/// <summary>The menu windows over their backdrop: main, settings and the two privacy panels; the level list and the result windows have files of their own.</summary>
internal static class MenuScenes
{
    /// <summary>Draw layer of the menu windows, above the backdrop's.</summary>
    public const int WindowLayer = 50;

    /// <summary>The room of a settings row's caption, from its left edge to the row's switch.</summary>
    public static readonly Vector2 RowCaptionBox = new(330f, 0f);

    /// <summary>
    /// Has to stay below WindowLayer for the windows to draw over the picture; the language chooser
    /// in turn takes WindowLayer + 1.
    /// </summary>
    private const int BackdropLayer = 40;

    // Distance between the round buttons of the main window's row.
    private const float RoundButtonPitch = 205f;

    // A round button's caption: its size, and where its one or two lines centre below the button.
    private const float CaptionSize = 44f, CaptionY = -136f;

    /// <summary>Builds every window, wires it into the menu controller, then puts the controller on its root ("Menus").</summary>
    public static void Build(SceneRoots roots, GameArt art, GodScript god)
    {
        // The order of these eight assignments is free as far as the click handlers go, since they
        // look the fields up when clicked.
        god.MenuBackGround = BuildBackdrop(roots, art);
        god.MenuMain = BuildMain(roots, art, god);
        god.MenuSettings = BuildSettings(roots, art, god);
        god.MenuPrivacy = BuildPrivacy(roots, art, god);
        god.MenuPrivacyADs = BuildPrivacyAds(roots, art, god);
        god.MenuSelectLevel = LevelListScene.Build(roots, art, god);
        god.MenuGameOver = ResultScene.Build(roots, art, god, "MenuGameOver", "Level failed", win: false);
        god.MenuWin = ResultScene.Build(roots, art, god, "MenuWin", "Level complete", win: true);
        // The controller joins the scene only now, so whatever it does on being added finds its
        // window fields filled. A new window belongs above this line.
        roots.Shown("Menus").AddComponent(god);
    }

    /// <summary>The share buttons' action: the application root shares the game's link.</summary>
    public static void Share()
    {
        // The sound comes first and does not depend on the application root: with no Instance the
        // click is still heard and nothing is shared.
        SoundBase.PlayClick();
        MyApp.Instance?.ShowAndroidShare();
    }

    /// <summary>An empty window root in the windows' layer.</summary>
    public static GameObject Window(SceneRoots roots, string name) => roots.ShownCanvas(name, WindowLayer);

    private static GameObject BuildBackdrop(SceneRoots roots, GameArt art)
    {
        var backdrop = roots.ShownCanvas("MenuBackGround", BackdropLayer);
        // Needs at least one background in the art; an empty set would fail here, before any
        // window is built.
        SceneKit.FullScreen(backdrop.Transform, "Orchard", art.Backgrounds[0], -2);
        SceneKit.Dim(backdrop.Transform, 0.18f);
        return backdrop;
    }

    private static GameObject BuildMain(SceneRoots roots, GameArt art, GodScript god)
    {
        var window = Window(roots, "MenuMain");
        SceneKit.Term(window.Transform, "Title", "Orchard", 0f, 610f, 200f, Palette.Accent, new Vector2(1000f, 0f), outline: Palette.TextOutline);
        var fruits = SceneKit.Node(window.Transform, "Fruits", 0f, 360f);
        // Indices into art.Fruits, which therefore needs at least seven entries. The layout below
        // is centred for three fruits, so a fourth would need new offsets.
        int[] kinds = [0, 4, 6];
        for (int i = 0; i < kinds.Length; i++)
        {
            // With i from 0 to 2 the fruits stand at x = -190, 0 and 190, and the middle one is 20
            // higher.
            var fruit = SceneKit.Image(fruits.Transform, $"Fruit{i}", art.Fruits[kinds[i]], new Area((i - 1) * 190f, i == 1 ? 20f : 0f, 180f, 180f)).GameObject;
            // Gives 10, 0 and -10 degrees, so the outer two lean opposite ways and the middle one
            // stands upright.
            fruit.Transform.LocalRotation = (1 - i) * 10f;
            // The curve is pairs of time and offset. It starts and ends at 0, so the loop has no
            // jump. The inner keys move 0.2 s later per fruit to keep the three out of step: the
            // last has them at 1.0 and 2.2 s, still inside the 2.4 s clip. A fourth fruit's second
            // key would fall on the end key at 2.4 s.
            fruit.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(new AnimationClip("Bob", 2.4f, loop: true)
            {
                OffsetY = new Curve(0f, 0f, 0.6f + i * 0.2f, 16f, 1.8f + i * 0.2f, -8f, 2.4f, 0f),
            });
        }

        // The level list is assigned after this window is built, so the lambda must fetch it at
        // the click; its value taken here would be too early.
        SceneKit.Button(window.Transform, "Play", art.ButtonGreen, new Area(0f, 100f, 640f, 190f), () => god.ShowWindow(god.MenuSelectLevel!), art.IconPlay, "Play", 86f);

        var row = SceneKit.Node(window.Transform, "Links", 0f, -190f);
        // One group for the whole row ties the five captions' text sizes together, so they look
        // alike in whatever language is shown.
        var captions = new LabelGroup();
        // The five buttons stand at -410, -205, 0, 205 and 410. Each is 160 wide, which leaves 45
        // between neighbours.
        RoundButton(row.Transform, "Settings", -2f * RoundButtonPitch, art.RoundButton, art.IconSettings, "Settings", () => god.ShowWindow(god.MenuSettings!), captions);
        RoundButton(row.Transform, "Rate", -RoundButtonPitch, art.RoundButtonGreen, art.IconRate, "Rate us", god.Rate, captions);
        RoundButton(row.Transform, "Share", 0f, art.RoundButtonGreen, art.IconShare, "Share", Share, captions);
        RoundButton(row.Transform, "MoreGames", RoundButtonPitch, art.RoundButton, art.IconMore, "More games", god.MoreGames, captions);
        RoundButton(row.Transform, "Privacy", 2f * RoundButtonPitch, art.RoundButton, art.IconPrivacy, "Privacy", () => god.ShowWindow(god.MenuPrivacy!), captions);

        // CrossPromo lives on the window, so the button reappears a second after each opening.
        var promo = window.AddComponent(new CrossPromo { LinkNotice = god.LinkNotice });
        // The picture, click area, caption and pulse all hang on this one node, so switching it on
        // or off takes them together.
        promo.OmbrelButton = SceneKit.Node(window.Transform, "OmbrelButton", 0f, -540f);
        var ombrel = promo.OmbrelButton;
        ombrel.AddComponent(new Sprite { Picture = art.OmbrelPromo, Size = new Vector2(230f, 230f), Order = 1 });
        ombrel.AddComponent(new Button { Size = new Vector2(230f, 230f) }).Clicked += promo.AdsOmbrel;
        SceneKit.Term(ombrel.Transform, "Caption", "Try Ombrel", 0f, -160f, 50f, Rgba.White, new Vector2(520f, 0f), outline: Palette.TextOutline);
        // The scale leaves from 1 and returns to 1 at the clip's end, so the repeat does not show.
        ombrel.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(new AnimationClip("Pulse", 1.6f, loop: true)
        {
            Scale = new Curve(0f, 1f, 0.8f, 1.06f, 1.6f, 1f),
        });
        return window;
    }

    private static GameObject BuildSettings(SceneRoots roots, GameArt art, GodScript god)
    {
        var window = Window(roots, "MenuSettings");
        var panel = SceneKit.TitledPanel(window.Transform, art.WindowPanel, new Area(0f, 40f, 900f, 1100f), "Settings");
        // The rows' centres are 140 apart: 300, 160, 20, -120 and -260. A switch row is 130 high,
        // so 10 is left between the click areas of two switches.
        var music = SwitchRow(panel.Transform, "Music", 300f, art, art.IconMusic, art.IconMusicOff, "Music");
        // The link runs both ways: the component holds the toggle, and the toggle's event calls
        // the component. Both halves are needed, and the sound and hints rows below repeat the
        // pattern.
        var musicSwitch = music.GameObject.AddComponent(new ToggleMusic { MyToggle = music });
        music.ValueChanged += musicSwitch.SwitchMusic;
        var sound = SwitchRow(panel.Transform, "Sound", 160f, art, art.IconSound, art.IconSoundOff, "Sound");
        var soundSwitch = sound.GameObject.AddComponent(new ToggleSound { MyToggle = sound });
        sound.ValueChanged += soundSwitch.SwitchSound;
        // Both states use the same icon here, so only its tint and the switch picture tell on from
        // off.
        var hints = SwitchRow(panel.Transform, "Hints", 20f, art, art.IconStarOutline, art.IconStarOutline, "Hints");
        var hintsSwitch = hints.GameObject.AddComponent(new ToggleHints { MyToggle = hints });
        hints.ValueChanged += hintsSwitch.SwitchHints;
        // Little room is left under this row: the slider's click area ends at -120 - 36 - 28 =
        // -184, and the language row, 150 high around -260, begins at -185.
        VolumeRow(panel.Transform, -120f, art);

        var language = SceneKit.Node(panel.Transform, "LanguageSlot", 0f, -260f);
        // The slot receives the clickable row, while the chooser hangs on the window itself, so it
        // is centred on the window and not on the row. It comes back hidden.
        var chooser = LanguageScene.Build(window.Transform, language.Transform, art);
        // Going back from the chooser only hides it and leaves the settings up; the step for the
        // window below leads to the main menu.
        god.AddBackStep(chooser, () => chooser.SetActive(false));
        god.AddBackStep(window, () => god.ShowWindow(god.MenuMain!));

        SceneKit.WideButton(panel.Transform, "Back", art.ButtonBlue, -420f, () => god.ShowWindow(god.MenuMain!), art.IconHome, "Back");
        return window;
    }

    private static GameObject BuildPrivacy(SceneRoots roots, GameArt art, GodScript god)
    {
        var window = Window(roots, "MenuPrivacy");
        var panel = SceneKit.TitledPanel(window.Transform, art.WindowPanel, new Area(0f, 40f, 900f, 1100f), "Privacy");
        TextLines(panel.Transform, 330f, "Orchard keeps your progress and", "settings on this computer.", "", "Ads help keep the game free;", "the ads panel tells how they", "use your data.");
        SceneKit.WideButton(panel.Transform, "Policy", art.ButtonGreen, -90f, god.PrivacyPolicy, art.IconPrivacy, "Privacy policy");
        // The ads panel is built after this window, so its field too is read at the click.
        SceneKit.WideButton(panel.Transform, "Ads", art.ButtonOrange, -250f, () => god.ShowWindow(god.MenuPrivacyADs!), art.IconList, "Ads");
        SceneKit.WideButton(panel.Transform, "Back", art.ButtonBlue, -410f, () => god.ShowWindow(god.MenuMain!), art.IconHome, "Back");
        god.AddBackStep(window, () => god.ShowWindow(god.MenuMain!));
        return window;
    }

    /// <summary>
    /// Sits one level below the privacy window: both its Back button and its back step return
    /// there, not to the main menu. Keep the two in agreement.
    /// </summary>
    private static GameObject BuildPrivacyAds(SceneRoots roots, GameArt art, GodScript god)
    {
        var window = Window(roots, "MenuPrivacyADs");
        var panel = SceneKit.TitledPanel(window.Transform, art.WindowPanel, new Area(0f, 40f, 900f, 1100f), "Ads and privacy");
        TextLines(panel.Transform, 330f, "Ads may show between levels", "and below the board.", "", "Ads are personalised only", "with your consent.");

        // The consent notice and its button (the ads layer's privacy notice) come here.
        SceneKit.Node(panel.Transform, "NoticeSlot", 0f, 0f);

        // Stands at -250, against -90 in the privacy window, to keep the space around the notice
        // slot at 0 free. The last text line above is at 330 - 4 * 56 = 106.
        SceneKit.WideButton(panel.Transform, "Policy", art.ButtonGreen, -250f, god.PrivacyPolicy, art.IconPrivacy, "Privacy policy");
        SceneKit.WideButton(panel.Transform, "Back", art.ButtonBlue, -410f, () => god.ShowWindow(god.MenuPrivacy!), art.IconArrowLeft, "Back");
        god.AddBackStep(window, () => god.ShowWindow(god.MenuPrivacy!));
        return window;
    }

    /// <summary>A round icon button with its caption term below.</summary>
    private static void RoundButton(Transform parent, string name, float x, Picture face, Picture icon, string term, Action onClick, LabelGroup captions)
    {
        var button = SceneKit.Button(parent, name, face, new Area(x, 0f, 160f, 160f), onClick, icon);
        // Two lines where the words allow ("More games"), so a long caption of the row does not shrink the others.
        var box = new Vector2(RoundButtonPitch - 14f, TextLayout.Height(2, CaptionSize));
        // The box is 205 - 14 = 191 wide, so neighbouring captions stay 14 apart. As a child of
        // the button, the caption moves and scales with it.
        SceneKit.Term(button.Transform, "Caption", term, 0f, CaptionY, CaptionSize, Rgba.White, box, outline: Palette.TextOutline, group: captions);
    }

    /// <summary>
    /// A settings row that is one big switch: a click anywhere on it flips it. The on and off
    /// looks each hold the row's icon and the switch picture.
    /// </summary>
    private static Toggle SwitchRow(Transform parent, string name, float y, GameArt art, Picture iconOn, Picture iconOff, string term)
    {
        // The toggle is returned without a listener; the caller subscribes to ValueChanged.
        var row = SceneKit.Node(parent, name, 0f, y);
        var toggle = row.AddComponent(new Toggle { Size = new Vector2(760f, 130f) });
        // The caption belongs to the row and not to either look, so it stays put when the switch
        // flips. It runs from -200 to 130 at most, and the switch picture begins at 260 - 105 =
        // 155.
        SceneKit.Term(row.Transform, "Caption", term, -200f, 0f, 64f, Palette.TextDark, RowCaptionBox, TextAlign.Left);
        toggle.OnGraphic = SwitchLook(row.Transform, "On", iconOn, art.ToggleOn, Palette.TextDark);
        toggle.OffGraphic = SwitchLook(row.Transform, "Off", iconOff, art.ToggleOff, Palette.Disabled);
        return toggle;
    }

    /// <summary>The master volume: the caption and the per cent above a track that a drag or the arrows set.</summary>
    private static void VolumeRow(Transform parent, float y, GameArt art)
    {
        // The track reaches from 80 - 280 = -200, the caption's left edge, to 80 + 280 = 360,
        // where the right-aligned per cent ends.
        const float trackX = 80f, trackWidth = 560f;
        var row = SceneKit.Node(parent, "Volume", 0f, y);
        SceneKit.Image(row.Transform, "Icon", art.IconVolume, new Area(-300f, 0f, 110f, 110f), 1, Palette.TextDark);
        SceneKit.Term(row.Transform, "Caption", "Volume", -200f, 34f, 56f, Palette.TextDark, RowCaptionBox, TextAlign.Left);
        var value = SceneKit.Text(row.Transform, "Value", "", trackX + trackWidth / 2f, 34f, 52f, Palette.TextDark, TextAlign.Right, box: new Vector2(200f, 0f));
        var track = SceneKit.Node(row.Transform, "Track", trackX, -36f);
        SceneKit.Image(track.Transform, "Frame", art.TimeBarFrame, new Area(0f, 0f, trackWidth + 20f, 44f), 1);
        // Fill and knob are laid out as for a full track, the knob at its right end; the slider is
        // given both to move. Its own area is 56 high, twice the fill, which makes it easier to
        // catch.
        var fill = SceneKit.Image(track.Transform, "Fill", art.TimeBarFill, new Area(0f, 0f, trackWidth, 28f), 2);
        var knob = SceneKit.Image(track.Transform, "Knob", art.RoundButtonGreen, new Area(trackWidth / 2f, 0f, 72f, 72f), 3);
        var slider = track.AddComponent(new Slider { Size = new Vector2(trackWidth, 56f), Fill = fill, Knob = knob.Transform });
        // The label gets a function that reads the slider, so the text needs no listener. A value
        // of 0.5 gives 50; exact halves round to the even number, so 0.125 gives 12.
        value.GameObject.AddComponent(new NumbersLabel { Term = "{0} %", First = () => (int)MathF.Round(slider.Value * 100f) });
        var volume = track.AddComponent(new VolumeSlider { MySlider = slider });
        slider.ValueChanged += volume.SetVolume;
    }

    /// <summary>
    /// The tint colours only the icon; the switch picture keeps its own colours. Positions are the
    /// same for both looks, so a flip moves nothing.
    /// </summary>
    private static GameObject SwitchLook(Transform row, string name, Picture icon, Picture knob, Rgba iconTint)
    {
        var look = SceneKit.Node(row, name);
        SceneKit.Image(look.Transform, "Icon", icon, new Area(-300f, 0f, 110f, 110f), 1, iconTint);
        SceneKit.Image(look.Transform, "Switch", knob, new Area(260f, 0f, 210f, 112f), 1);
        return look;
    }

    /// <summary>Lines of dark text from <paramref name="top"/> down; an empty term leaves a gap.</summary>
    private static void TextLines(Transform parent, float top, params string[] terms)
    {
        // One group per paragraph, so its lines share a text size when a translation has to
        // shrink.
        var paragraph = new LabelGroup();
        for (int i = 0; i < terms.Length; i++)
        {
            // An empty term makes no object but still uses up its index. In the privacy window the
            // third term is empty, so Line3 does not exist and Line4 stands at 330 - 3 * 56 = 162.
            if (terms[i].Length > 0)
            {
                SceneKit.Term(parent, $"Line{i + 1}", terms[i], 0f, top - i * 56f, 44f, Palette.TextDark, new Vector2(740f, 0f), group: paragraph);
            }
        }
    }
}
