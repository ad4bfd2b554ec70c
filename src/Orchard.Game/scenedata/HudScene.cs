/*
 * Builds the playing screen's interface as canvases stacked by layer: the top panel at 10, the
 * praise words at 20, the tutorial at 25 and the pause overlay at 30. Each method lays out fixed
 * nodes through SceneKit and hands the parts that change during play to the TemblaScript it is
 * given. GameScene calls them after the board is built and before it shows the roots, so the
 * controller's fields are filled by the time its creation hooks run. Positions are design pixels
 * from the parent's centre, with y pointing up.
 */
using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Animation;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The playing screen's interface: top panel, chain length, pause overlay, tutorial and praise words.</summary>
internal static class HudScene
{
    private static readonly Rgba Caption = Rgba.FromHex(0xFFE0B2);
    private static readonly Rgba Shadow = SceneKit.TitleOutline;

    /// <summary>The top panel ("PanelTop") and the chain-length bubble, wired into the level controller.</summary>
    public static GameObject BuildPanelTop(SceneRoots roots, GameArt art, TemblaScript level)
    {
        // Top and Bottom are two groups on one canvas, so hiding the returned panel takes the
        // counters, the chain bubble and the pause button away together.
        var panel = roots.ShownCanvas("PanelTop", layer: 10);
        var top = SceneKit.Node(panel.Transform, "Top", 0f, 780f);
        SceneKit.Image(top.Transform, "Panel", art.TopPanel, new Area(0f, 0f, 1080f, 360f));

        SceneKit.Term(top.Transform, "LevelCaption", "Level", -380f, 110f, 40f, Caption, new Vector2(260f, 0f), outline: Shadow);
        // The numbers are plain Text labels whose "0" stands until something writes to them
        // through the controller's fields. The captions go through Term instead, which attaches a
        // LocalizedLabel.
        level.LevelCurrent = SceneKit.Text(top.Transform, "LevelCurrent", "0", -380f, 45f, 72f, Rgba.White, outline: Shadow);
        SceneKit.Term(top.Transform, "TargetCaption", "Target", 380f, 110f, 40f, Caption, new Vector2(260f, 0f), outline: Shadow);
        level.ScoreGoal = SceneKit.Text(top.Transform, "ScoreGoal", "0", 380f, 45f, 72f, Rgba.White, outline: Shadow);
        SceneKit.Term(top.Transform, "ScoreCaption", "Score", 0f, 125f, 40f, Caption, new Vector2(360f, 0f), outline: Shadow);
        level.ScoreCurrent = SceneKit.Text(top.Transform, "ScoreCurrent", "0", 0f, 50f, 96f, Rgba.White, outline: Shadow);

        var stars = SceneKit.Node(top.Transform, "Stars", 0f, -40f);
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -86, 0 and 86 for i = 0, 1 and 2. The full stars below repeat these
            // numbers, so a new spacing has to be set in both places.
            SceneKit.Image(stars.Transform, $"Slot{i + 1}", art.StarEmpty, new Area((i - 1) * 86f, 0f, 76f, 76f), 1);
        }

        // A full star is larger than its slot (84 against 76) and one order higher, so it covers
        // the empty one when shown. The controller gets the GameObject rather than the sprite,
        // which lets it switch the star as a whole.
        level.Star1 = SceneKit.Image(stars.Transform, "Star1", art.StarFull, new Area(-86f, 0f, 84f, 84f), 2).GameObject;
        level.Star2 = SceneKit.Image(stars.Transform, "Star2", art.StarFull, new Area(0f, 0f, 84f, 84f), 2).GameObject;
        level.Star3 = SceneKit.Image(stars.Transform, "Star3", art.StarFull, new Area(86f, 0f, 84f, 84f), 2).GameObject;

        var time = SceneKit.Node(top.Transform, "Time", 0f, -125f);
        SceneKit.Image(time.Transform, "TimeFrame", art.TimeBarFrame, new Area(0f, 0f, 820f, 64f), 1);
        // The fill is 20 pixels smaller than the frame both ways, which leaves a 10 pixel edge all
        // round. Order 2 puts it over the frame at 1 and under the digits at 4.
        level.TimeBar = SceneKit.Image(time.Transform, "TimeBar", art.TimeBarFill, new Area(0f, 0f, 800f, 44f), 2);
        var seconds = SceneKit.Text(time.Transform, "Seconds", "0", 0f, 0f, 40f, Rgba.White, order: 4, outline: Shadow);
        // Bar is the whole Time node, so a change to that transform carries the frame, the fill
        // and the digits along.
        panel.AddComponent(new TimeWarning { Level = level, Seconds = seconds, Bar = time.Transform });

        var bottom = SceneKit.Node(panel.Transform, "Bottom", 0f, -700f);
        SceneKit.Image(bottom.Transform, "ChainBubble", art.RoundButtonGreen, new Area(-400f, 0f, 150f, 150f), 1);
        level.ItemsCount = SceneKit.Text(bottom.Transform, "ItemsCount", "0", -400f, 0f, 72f, Rgba.White, order: 3, outline: Shadow);
        SceneKit.Button(bottom.Transform, "Pause", art.RoundButton, new Area(400f, 0f, 150f, 150f), () => level.Pause(true), art.IconPause);

        // Beside the counter, the special item the held chain would earn.
        var badge = SceneKit.Node(bottom.Transform, "Reward", -255f, 0f, active: false);
        SceneKit.Image(badge.Transform, "Face", art.RoundButton, new Area(0f, 0f, 120f, 120f), 1);
        var icon = SceneKit.Image(badge.Transform, "Icon", art.BombCore, new Area(0f, 0f, 104f, 104f), 2);
        // The node is made inactive, so this plays when the badge is switched on: the scale grows
        // from 0.4 to 1.15 at 0.15 s and settles at 1 at 0.25 s.
        badge.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(new AnimationClip("Appear", 0.25f) { Scale = new Curve(0f, 0.4f, 0.15f, 1.15f, 0.25f, 1f) });
        // Placed on the panel rather than on the badge, which starts inactive. It gets one picture
        // for each kind of special item; the bomb core set on the icon above is just the first
        // one.
        panel.AddComponent(new ChainReward { Level = level, Badge = badge, Icon = icon, Bomb = art.BombCore, Stripe = art.StripeBand, Cross = art.CrossBands });
        return panel;
    }

    /// <summary>The pause overlay with resume, restart and leave.</summary>
    public static GameObject BuildPause(SceneRoots roots, GameArt art, TemblaScript level)
    {
        var overlay = roots.ShownCanvas("PauseUI", layer: 30);
        SceneKit.Dim(overlay.Transform, 0.55f);
        var window = SceneKit.TitledPanel(overlay.Transform, art.SmallPanel, new Area(0f, 0f, 900f, 820f), "Paused", 80f);
        // The buttons stand 170 pixels apart, at 130, -40 and -210. Resume calls the same Pause
        // method as the panel's button, with false instead of true.
        SceneKit.WideButton(window.Transform, "Resume", art.ButtonGreen, 130f, () => level.Pause(false), art.IconPlay, "Resume");
        SceneKit.WideButton(window.Transform, "Restart", art.ButtonOrange, -40f, level.Restart, art.IconRestart, "Restart");
        SceneKit.WideButton(window.Transform, "Leave", art.ButtonBlue, -210f, level.ExitGame, art.IconHome, "Leave");
        // The controller and GodScript end up holding the same object: this field, and MenuPause
        // by way of the return value.
        level.PauseUI = overlay;
        return overlay;
    }

    /// <summary>The level-1 tutorial: how to draw a chain, then a tap to begin. It stays hidden until level 1 shows it; the windows never hide it.</summary>
    public static void BuildTutorial(SceneRoots roots, GameArt art, TemblaScript level)
    {
        var overlay = roots.HiddenCanvas("Tutorial", layer: 25);
        SceneKit.Dim(overlay.Transform, 0.45f);
        // Takes the clicks and the focus from the buttons under the card; the tap that starts is read by the level.
        SceneKit.Node(overlay.Transform, "Catcher").AddComponent(new Button { Size = SceneKit.ScreenSize(overlay.Transform) * 2f, Focusable = false });
        var card = SceneKit.Node(overlay.Transform, "Card", 0f, -60f);
        SceneKit.Image(card.Transform, "Panel", art.SmallPanel, new Area(0f, 0f, 900f, 700f));
        SceneKit.Term(card.Transform, "Title", "How to play", 0f, 260f, 72f, Rgba.White, new Vector2(600f, 0f), outline: Shadow);
        var lines = new LabelGroup();
        SceneKit.Term(card.Transform, "Line1", "Drag through items of one colour", 0f, 150f, 46f, Palette.TextDark, new Vector2(780f, 0f), group: lines);
        SceneKit.Term(card.Transform, "Line2", "to link them, then let go.", 0f, 95f, 46f, Palette.TextDark, new Vector2(780f, 0f), group: lines);
        var demo = SceneKit.Node(card.Transform, "Demo", 0f, -60f);
        for (int i = 0; i < 3; i++)
        {
            SceneKit.Image(demo.Transform, $"Item{i}", art.Fruits[0], new Area((i - 1) * 150f, 0f, 130f, 130f), 1);
        }

        // The hand starts at the first item's x, -150, so the 300 pixel offset in its clip ends on
        // the third item at 150. A new item spacing needs a new offset.
        var hand = SceneKit.Image(demo.Transform, "Hand", art.TutorialHand, new Area(-150f, -60f, 150f, 150f), 3).GameObject;
        // The hand fades in by 0.2 s, crosses from 0.3 to 1.2 s, then stays put while it fades
        // out. The loop's jump back to the first item therefore happens at opacity 0.
        hand.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(new AnimationClip("Swipe", 1.6f, loop: true)
        {
            OffsetX = new Curve(0f, 0f, 0.3f, 0f, 1.2f, 300f, 1.6f, 300f),
            Opacity = new Curve(0f, 0f, 0.2f, 1f, 1.3f, 1f, 1.6f, 0f),
        });
        var start = SceneKit.Term(card.Transform, "Start", "Click or press Space to start", 0f, -250f, 56f, Palette.Accent, new Vector2(780f, 0f), outline: Shadow).GameObject;
        start.AddComponent(new AnimationPlayer { PlayOnEnable = true }).With(new AnimationClip("Blink", 1.2f, loop: true) { Opacity = new Curve(0f, 1f, 0.6f, 0.35f, 1.2f, 1f) });
        level.Tutorial = overlay;
    }

    /// <summary>The three praise words for long chains; each clip shows its word, bounces it and hides it.</summary>
    public static void BuildPraise(SceneRoots roots, TemblaScript level)
    {
        var canvas = roots.ShownCanvas("Gratz", layer: 20);
        string[] terms = ["Good!", "Great!", "Excellent!"];
        Rgba[] colours = [Rgba.FromHex(0xFFF176), Rgba.FromHex(0xFFB74D), Rgba.FromHex(0xFF8A80)];
        level.Gratz = new AnimationPlayer[terms.Length];
        for (int i = 0; i < terms.Length; i++)
        {
            // The player sits on the holder and the word is its first child, because the clip's
            // events find the word with GetChild(0). A child added ahead of it would be toggled
            // instead.
            var holder = SceneKit.Node(canvas.Transform, $"Gratz{i}", 0f, 180f);
            var word = SceneKit.Term(holder.Transform, "Word", terms[i], 0f, 0f, 120f + i * 12f, colours[i], new Vector2(960f, 0f), outline: Palette.TextOutline).GameObject;
            word.SetActive(false);
            // The player does not start on enable, so the word stays hidden until Gratz[i] is
            // played. The hiding event sits at 1.3 s, the clip's own length; shortening the clip
            // means moving that event too, or the word could stay active.
            level.Gratz[i] = holder.AddComponent(new AnimationPlayer()).With(new AnimationClip("Praise", 1.3f)
            {
                Scale = new Curve(0f, 0.2f, 0.18f, 1.25f, 0.32f, 1f, 1.3f, 1.05f),
                Opacity = new Curve(0f, 1f, 1f, 1f, 1.3f, 0f),
                Events = [(0f, g => g.Transform.GetChild(0).GameObject.SetActive(true)), (1.3f, g => g.Transform.GetChild(0).GameObject.SetActive(false))],
            });
        }
    }
}
