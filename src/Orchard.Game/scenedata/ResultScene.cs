/*
 * Builds the window shown when a level ends, in a won or a lost form, from one shared layout.
 * Build makes the root, adds a MenuWin component and hands it the labels, stars and, after a win,
 * the Next button that it works with. Restart and Next call that component, while Leave goes to
 * the menu controller. Text and stars are only placed here; apart from the score's initial 0, the
 * number fields start empty.
 */
using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Animation;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The end-of-level windows over the board: level complete and game over.</summary>
internal static class ResultScene
{
    /// <summary>Seconds a star of the window takes to dissolve in.</summary>
    public const float StarRevealSeconds = 0.4f;

    /// <summary>
    /// StarX sets the number of stars. StarY must be as long, and the three assignments in Build
    /// need at least three entries. The middle star sits 36 higher.
    /// </summary>
    private static readonly float[] StarX = [-210f, 0f, 210f];
    private static readonly float[] StarY = [0f, 36f, 0f];

    /// <summary>One result window; only the level-complete one (<paramref name="win"/>) has Next.</summary>
    public static GameObject Build(SceneRoots roots, GameArt art, GodScript god, string name, string title, bool win)
    {
        var window = MenuScenes.Window(roots, name);
        SceneKit.Dim(window.Transform, 0.45f);
        // The lost window carries the same component as the won one, so a change to MenuWin
        // affects both.
        var result = window.AddComponent(new MenuWin());
        var panel = SceneKit.TitledPanel(window.Transform, art.WindowPanel, new Area(0f, 0f, 900f, 1200f), title);

        // Right-aligned to end at -12, while the number starts at 12 and grows to the right, so
        // the gap stays 24 however many digits there are.
        SceneKit.Term(panel.Transform, "LevelCaption", "Level", -12f, 390f, 60f, Palette.TextDark, new Vector2(330f, 0f), TextAlign.Right);
        result.LevelNumberField = SceneKit.Text(panel.Transform, "LevelNumber", "", 12f, 390f, 60f, Palette.TextDark, TextAlign.Left);

        var stars = SceneKit.Node(panel.Transform, "Stars", 0f, 200f);
        var earned = new GameObject[StarX.Length];
        for (int i = 0; i < StarX.Length; i++)
        {
            // The empty slot stays in place under the star: it has order 1 and a side of 180, the
            // star order 2 and 190, so an earned star covers it and a missing one leaves it in
            // view.
            SceneKit.Image(stars.Transform, $"Slot{i + 1}", art.StarEmpty, new Area(StarX[i], StarY[i], 180f, 180f), 1);
            earned[i] = Star(stars.Transform, $"Star{i + 1}", art.StarFull, StarX[i], StarY[i]);
        }

        result.star1Go = earned[0];
        result.star2Go = earned[1];
        result.star3Go = earned[2];

        SceneKit.Term(panel.Transform, "ScoreCaption", "Score", 0f, 40f, 52f, Palette.TextDark, new Vector2(700f, 0f));
        result.CurrentScoreField = SceneKit.Text(panel.Transform, "Score", "0", 0f, -45f, 120f, Palette.Accent, outline: Palette.TextOutline);
        SceneKit.Term(panel.Transform, "TargetCaption", "Target", -200f, -170f, 46f, Palette.TextDark, new Vector2(360f, 0f));
        result.TargetScoreField = SceneKit.Text(panel.Transform, "Target", "", -200f, -228f, 60f, Palette.TextDark);
        SceneKit.Term(panel.Transform, "BestCaption", "Best", 200f, -170f, 46f, Palette.TextDark, new Vector2(360f, 0f));
        result.BestScoreField = SceneKit.Text(panel.Transform, "Best", "", 200f, -228f, 60f, Palette.TextDark);

        var buttons = SceneKit.Node(panel.Transform, "Buttons", 0f, -430f);
        if (win)
        {
            // Beside the level number, where a player proud of a win looks to pass it on.
            SceneKit.Button(panel.Transform, "Share", art.RoundButtonGreen, new Area(340f, 390f, 120f, 120f), MenuScenes.Share, art.IconShare);
            // Three buttons 230 wide at a pitch of 270 leave gaps of 40.
            SceneKit.Button(buttons.Transform, "Leave", art.ButtonBlue, new Area(-270f, 0f, 230f, 160f), god.StopLevel, art.IconHome);
            SceneKit.Button(buttons.Transform, "Restart", art.ButtonOrange, new Area(0f, 0f, 230f, 160f), result.UiButtonRestart, art.IconRestart);
            result.NextButton = SceneKit.Button(buttons.Transform, "Next", art.ButtonGreen, new Area(270f, 0f, 230f, 160f), result.UiButtonNext, art.IconNext);
            // The keys land on going on, not on the share button first in reading order.
            result.NextButton.FocusFirst = true;
        }
        else
        {
            // Two wider buttons fill about the same width: Leave ends at -110 and Restart begins
            // at -70, again 40 apart. NextButton is left unset in this form.
            SceneKit.Button(buttons.Transform, "Leave", art.ButtonBlue, new Area(-240f, 0f, 260f, 160f), god.StopLevel, art.IconHome);
            SceneKit.Button(buttons.Transform, "Restart", art.ButtonOrange, new Area(140f, 0f, 420f, 160f), result.UiButtonRestart, art.IconRestart, "Retry", 60f).FocusFirst = true;
        }

        return window;
    }

    /// <summary>An earned star: it dissolves in and pops when it appears.</summary>
    private static GameObject Star(Transform parent, string name, Picture picture, float x, float y)
    {
        // Dissolve is switched on for this sprite alone; the slot beneath is drawn plainly.
        var sprite = SceneKit.Image(parent, name, picture, new Area(x, y, 190f, 190f), 2);
        sprite.Effects = SpriteEffects.Dissolve;
        var star = sprite.GameObject;
        star.AddComponent(new StarUi { RevealSeconds = StarRevealSeconds });
        // Plays once each time the star is switched on: from half size up to 1.18 at 0.2 s, then
        // to 1 at 0.35 s. That is just inside the 0.4 s reveal, so both end almost together.
        star.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(new AnimationClip("Pop", 0.35f)
        {
            Scale = new Curve(0f, 0.5f, 0.2f, 1.18f, 0.35f, 1f),
        });
        return star;
    }
}
