using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The settings window's language row and the chooser it opens.</summary>
internal static class LanguageScene
{
    private const float ChoiceTextSize = 52f;

    /// <summary>The chooser's entries: the name handed to the language button, and the term shown.</summary>
    public static readonly (string Language, string Term)[] Choices =
    [
        ("Auto", "Auto"),
        ("English", "English"),
        ("Russian", "Русский"),
        ("French", "Français"),
        ("German", "Deutsch"),
        ("Spanish", "Español"),
        ("Chinese", "中文"),
    ];

    /// <summary>Builds the row in <paramref name="slot"/>, the chooser over <paramref name="window"/> and the language button that both serve; returns the chooser.</summary>
    public static GameObject Build(Transform window, Transform slot, GameArt art)
    {
        var chooser = BuildChooser(window, art);
        var row = slot.GameObject;
        row.AddComponent(new Button { Size = new Vector2(760f, 150f) }).Clicked += () => chooser.SetActive(true);
        var flag = SceneKit.Image(slot, "SelectedImage", art.FlagEn, new Area(-300f, 0f, 140f, 96f), 1);
        SceneKit.Term(slot, "Caption", "Language", -200f, 0f, 64f, Palette.TextDark, MenuScenes.RowCaptionBox, TextAlign.Left);
        SceneKit.Image(slot, "Open", art.IconArrowRight, new Area(300f, 0f, 100f, 100f), 1, Palette.TextDark);

        // The language is applied at start-up, so the component lives on an object that is
        // active from the beginning, not inside the hidden window.
        var holder = window.GameObject.Scene.Create("LanguageButton");
        var button = holder.AddComponent(new my_button_language
        {
            SelectedImage = flag,
            En = art.FlagEn,
            Ru = art.FlagRu,
            Fr = art.FlagFr,
            Sp = art.FlagSp,
        });
        var list = chooser.FindChild("Window")!.Transform;
        var mark = chooser.AddComponent(new CurrentLanguageMark { Marked = art.ButtonOrange, Plain = art.ButtonBlue });
        for (int i = 0; i < Choices.Length; i++)
        {
            var (language, term) = Choices[i];
            // Auto spans the first row; the languages follow two to a row.
            float x = i == 0 ? 0f : (i % 2 == 1 ? -185f : 185f);
            float y = 170f - (i + 1) / 2 * 150f;
            float w = i == 0 ? 720f : 350f;
            var choice = SceneKit.Button(list, language, i == 0 ? art.ButtonGreen : art.ButtonBlue, new Area(x, y, w, 124f), () =>
            {
                button.my_set_language(language);
                chooser.SetActive(false);
            }, term: term, textSize: ChoiceTextSize);
            if (i > 0)
            {
                mark.Faces.Add((language, choice.GameObject.GetComponent<Sprite>()!));
            }
        }

        // The chooser names Chinese in its own script: its labels are made while the settings window is up.
        window.GameObject.AddComponent(new NamesAhead());
        return chooser;
    }

    /// <summary>Each time the settings window is shown, asks for the chooser's captions ahead.</summary>
    private sealed class NamesAhead : Component, IAsksAhead
    {
        public void AskAhead()
        {
            var texts = Scene.Services.Localization;
            foreach (var (_, term) in Choices)
            {
                Scene.TextsAhead.Add(new TextAhead(texts.Get(term), ChoiceTextSize, ChoiceTextSize, Rgba.White, SceneKit.CaptionOutline, TextAlign.Center, Fading: false));
            }
        }
    }

    /// <summary>Each time the chooser opens, the button of the language in force wears its own face and takes the keys' ring first.</summary>
    private sealed class CurrentLanguageMark : Component
    {
        public List<(string Language, Sprite Face)> Faces { get; } = [];

        public Picture Marked { get; init; } = null!;

        public Picture Plain { get; init; } = null!;

        protected override void OnEnable()
        {
            string current = Scene.Services.Localization.CurrentLanguage;
            foreach (var (language, face) in Faces)
            {
                face.Picture = language == current ? Marked : Plain;
                face.GameObject.GetComponent<Button>()!.FocusFirst = language == current;
            }
        }
    }

    private static GameObject BuildChooser(Transform window, GameArt art)
    {
        var chooser = SceneKit.Node(window, "LanguageChooser", active: false);
        chooser.AddComponent(new Canvas { Layer = MenuScenes.WindowLayer + 1 });

        // A click beside the list closes it without a change. The catcher has no picture of
        // its own, as a pressed button shrinks, and overlaps the screen so a shrunk one still
        // covers the edges.
        SceneKit.Dim(chooser.Transform, 0.45f);
        var catcher = SceneKit.Node(chooser.Transform, "Beside");
        catcher.AddComponent(new Button { Size = SceneKit.ScreenSize(chooser.Transform) * 2f, Focusable = false }).Clicked += () => chooser.SetActive(false);
        var panel = SceneKit.TitledPanel(chooser.Transform, art.SmallPanel, new Area(0f, 0f, 860f, 860f), "Language", 64f);

        // The panel's picture takes clicks between its buttons, so only a click beside it closes it.
        panel.FindChild("Panel")!.AddComponent(new Button { Size = new Vector2(860f, 860f), Focusable = false });
        SceneKit.Button(panel.Transform, "Close", art.RoundButton, new Area(360f, 360f, 120f, 120f), () => chooser.SetActive(false), art.IconClose);
        return chooser;
    }
}
