using System.Numerics;
using Korvan.App;
using Korvan.Main.App;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;

namespace Orchard.Game.SceneData;

/// <summary>
/// The ads layer's part of the scene: the ads controller with its adapter on a root of its own
/// that no window hides, the consent window, and the privacy notice in the ads panel's slot.
/// </summary>
public static class AdsScene
{
    /// <summary>Draw layer of the consent window: over the windows and the board, under the toasts and the loading screen.</summary>
    public const int ConsentLayer = 80;

    private const float LineHeight = 58f;

    /// <summary>Builds the wired root of the ads controller, to be shown after the menus.</summary>
    internal static void Build(SceneRoots roots, GameArt art, GodScript god)
    {
        var root = roots.Shown("Ads");
        var adapter = root.AddComponent(new AdAdapterAdmob());
        var ads = new MyAds { adAdapter = adapter };
        ads.GDPRWindow = BuildConsentWindow(roots, art, god, ads);
        var slot = god.MenuPrivacyADs!.FindChild("Window")!.FindChild("NoticeSlot")!;
        (ads.TrackingStatusNotice, ads.TrackingSettingsUIButton) = BuildNotice(slot.Transform, art, ads);
        god.MenuPrivacyADs.AddComponent(new UpdatePrivacyUI());
        root.AddComponent(ads);
    }

    /// <summary>The house ads: our sibling game, in our promotion art, with the terms of their words; a click opens the sibling's page as the deployment <paramref name="config"/> sets it.</summary>
    public static HouseAdCreative HouseAds(GameArt art, DeploymentConfig config) =>
        new(art.HouseBanner, art.HouseInterstitial, art.RoundButton, art.IconClose, "(ad) Banner", "Ombrel", "(ad) Tagline", "(ad) Mark", config.Value(nameof(MySource.OmbrelLink)));

    private static GameObject BuildConsentWindow(SceneRoots roots, GameArt art, GodScript god, MyAds ads)
    {
        var window = roots.HiddenCanvas("GDPRWindow", ConsentLayer);
        SceneKit.Dim(window.Transform, 0.55f);
        // Modal: a press anywhere outside the window's own buttons goes nowhere.
        SceneKit.Node(window.Transform, "Blocker").AddComponent(new Button { Size = SceneKit.ScreenSize(window.Transform), Focusable = false });
        // The back key too: only an answer closes it, and the window behind stays as it is.
        god.AddBackStep(window, static () => { }, overAll: true);

        var panel = SceneKit.TitledPanel(window.Transform, art.WindowPanel, new Area(0f, 40f, 940f, 1240f), "Personalised ads", 66f);
        string[] lines = ["Ads keep Orchard free.", "", "May our ad partner use data", "from this device to choose", "ads that suit you?", "", "You see ads either way and can", "change your answer in Privacy."];
        // One paragraph: a line that has to shrink takes the others with it.
        var paragraph = new LabelGroup();
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > 0)
            {
                SceneKit.Term(panel.Transform, $"Line{i + 1}", lines[i], 0f, 360f - i * LineHeight, 42f, Palette.TextDark, new Vector2(800f, 0f), group: paragraph);
            }
        }

        // The two answers look alike, down to the size of their words, and neither is chosen for the user.
        var answers = new LabelGroup();
        SceneKit.Button(panel.Transform, "Allow", art.ButtonBlue, new Area(-215f, -200f, 410f, 150f), () => ads.SetUserAnswerOnTracking(true), term: "Allow", textSize: 50f, captions: answers);
        SceneKit.Button(panel.Transform, "Refuse", art.ButtonBlue, new Area(215f, -200f, 410f, 150f), () => ads.SetUserAnswerOnTracking(false), term: "Don't allow", textSize: 50f, captions: answers);
        // Far enough below that Left and Right go from one answer to the other, not to the policy.
        SceneKit.Button(panel.Transform, "Policy", art.ButtonGreen, new Area(0f, -450f, 680f, 130f), god.PrivacyPolicy, art.IconPrivacy, "Privacy policy", 48f);
        return window;
    }

    private static (Label Notice, Button Change) BuildNotice(Transform slot, GameArt art, MyAds ads)
    {
        var notice = SceneKit.Text(slot, "Notice", "", 0f, 18f, 40f, Palette.AccentDark, box: new Vector2(800f, 96f));
        var change = SceneKit.Button(slot, "Change", art.ButtonOrange, new Area(0f, -108f, 520f, 112f), ads.ButtounShowGDPRWindow, term: "Change answer", textSize: 48f);
        change.GameObject.AddComponent(new DisabledLook());
        return (notice, change);
    }

    /// <summary>Greys a button's face while it cannot be pressed.</summary>
    private sealed class DisabledLook : Component
    {
        private static readonly Rgba Greyed = Rgba.FromHex(0xB0B0B0, 0.7f);

        protected override void Update()
        {
            if (GameObject.GetComponent<Button>() is { } button && GameObject.GetComponent<Sprite>() is { } face)
            {
                face.Color = button.Interactable ? Rgba.White : Greyed;
            }
        }
    }
}
