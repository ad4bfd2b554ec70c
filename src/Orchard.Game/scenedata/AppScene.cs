using System.Numerics;
using Korvan.App;
using Korvan.GameLayer;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The application shell's part of the scene: the root with its loading screen, the share notice and the screen scaling.</summary>
internal static class AppScene
{
    private const int NoticeLayer = 90;
    private const int LoadingLayer = 100;
    private const float ToastY = 474f;

    /// <summary>Builds the application root and the notice, wired; they are to be shown first of all.</summary>
    public static (Notice Notice, ScreenResolution Resolution) Build(SceneRoots roots, GameArt art)
    {
        var root = roots.Shown("MyApp");
        var notice = BuildNotice(roots);
        root.AddComponent(new MyApp
        {
            _mainGameTemplate = new Template("MainGame", static game => game.AddComponent(new MainGame())),
            _canvasLoading = BuildLoading(roots, art),
            _shareNotice = notice,
        });

        // The window letter-boxes the design already, so both switches stay off and the factor is 1.
        var resolution = root.AddComponent(new ScreenResolution());
        return (notice, resolution);
    }

    // Shown by the application root as it is created, hidden nine frames after its start.
    private static Canvas BuildLoading(SceneRoots roots, GameArt art)
    {
        var canvas = roots.HiddenCanvas("CanvasLoading", LoadingLayer);
        SceneKit.FullScreen(canvas.Transform, "Background", art.Backgrounds[0], -2);
        SceneKit.Dim(canvas.Transform, 0.3f);
        SceneKit.Image(canvas.Transform, "Fruit", art.Fruits[0], new Area(0f, 120f, 300f, 300f), 1);
        SceneKit.Term(canvas.Transform, "Title", "Orchard", 0f, -160f, 150f, Rgba.White, new Vector2(1000f, 0f), outline: SceneKit.TitleOutline);
        return canvas.GetComponent<Canvas>()!;
    }

    private static Notice BuildNotice(SceneRoots roots)
    {
        var canvas = roots.ShownCanvas("Notice", NoticeLayer);
        // High up, in the gap between a level's header and its board, clear of every window's buttons.
        var panel = SceneKit.Node(canvas.Transform, "Toast", 0f, ToastY);
        SceneKit.Image(panel.Transform, "Back", SceneKit.White, new Area(0f, 0f, 820f, 130f), 0, Palette.TextOutline.WithAlpha(0.85f));
        var text = SceneKit.Term(panel.Transform, "Text", "Copied to the clipboard", 0f, 0f, 52f, Rgba.White, new Vector2(780f, 120f), order: 1);
        var notice = canvas.AddComponent(new Notice { Panel = panel, Text = text.GameObject.GetComponent<LocalizedLabel>()! });
        canvas.AddComponent(new SaveNotice { Notice = notice });
        return notice;
    }
}
