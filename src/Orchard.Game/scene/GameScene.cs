using Korvan.Utils;
using Orchard.Game.Audio.Synth;
using Orchard.Game.Scene.Art;
using Orchard.Platform.Scene;

namespace Orchard.Game.Scene;

/// <summary>
/// Builds the game's one scene: every object is made hidden and wired, then the objects are
/// shown in order, which runs their creation hooks; the start hooks follow before the first frame.
/// </summary>
public static class GameScene
{
    /// <summary>Builds the scene and returns the menu controller; without <paramref name="sounds"/> the game is silent.</summary>
    public static GodScript Build(Platform.Scene.Scene scene, GameArt art, SoundSet? sounds)
    {
        LoadedScene.Load(scene);

        // The application root comes first: its creation counts the launch before anyone reads it.
        var (app, notice, resolution) = AppScene.Build(scene, art);
        var roots = new List<GameObject> { app, notice };
        var audio = scene.Create("Audio", null, active: false);
        SceneKit.Node(audio.Transform, "Music").AddComponent(new MusicBase());
        SceneKit.Node(audio.Transform, "Sound").AddComponent(new SoundBase());
        audio.AddComponent(new SoundLoader { Sounds = sounds });
        audio.AddComponent(new MasterVolume());
        roots.Add(audio);
        roots.Add(BoardScene.BuildCamera(scene));

        var background = BoardScene.BuildBackground(scene);
        roots.Add(background.GameObject.Transform.Parent!.GameObject);
        var templates = new ItemTemplates(art);
        var level = BoardScene.BuildBoard(scene, art, templates);
        level.GameBackGround = background;
        roots.Add(level.GameObject);
        var panelTop = HudScene.BuildPanelTop(scene, art, level);
        roots.Add(panelTop);
        roots.Add(HudScene.BuildPraise(scene, level));
        // The tutorial stays hidden until level 1 shows it; the windows never hide it.
        HudScene.BuildTutorial(scene, art, level);
        var pause = HudScene.BuildPause(scene, art, level);
        roots.Add(pause);

        var menus = scene.Create("Menus", null, active: false);
        var god = menus.AddComponent(new GodScript());
        god.Game = level.GameObject;
        god.TemblaGame = level;
        god.PanelTop = panelTop;
        god.MenuPause = pause;
        god.LinkNotice = notice.GetComponent<Notice>();
        MenuScenes.Build(scene, art, god);
        roots.AddRange(WindowsOf(god));
        resolution.Screens.AddRange(WindowsOf(god));
        roots.Add(menus);
        roots.Add(AdsScene.Build(scene, art, god));

        foreach (var root in roots)
        {
            root.SetActive(true);
        }

        return god;
    }

    private static IEnumerable<GameObject> WindowsOf(GodScript god)
    {
        GameObject?[] windows = [god.MenuBackGround, god.MenuMain, god.MenuSettings, god.MenuCrossPromo, god.MenuPrivacy, god.MenuPrivacyADs, god.MenuSelectLevel, god.MenuGameOver, god.MenuWin];
        return windows.OfType<GameObject>();
    }
}
