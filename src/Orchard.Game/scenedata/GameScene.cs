using Korvan.Utils;
using Orchard.Game.Audio.Synth;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>
/// Builds the game's one scene: every object is made hidden and wired, then the objects are
/// shown in order, which runs their creation hooks; the start hooks follow before the first frame.
/// </summary>
public static class GameScene
{
    /// <summary>Builds the scene and returns the menu controller; without <paramref name="sounds"/> the game is silent.</summary>
    public static GodScript Build(Scene scene, GameArt art, SoundSet? sounds)
    {
        LoadedScene.Load(scene);
        var roots = new SceneRoots(scene);

        // The application root comes first: its creation counts the launch before anyone reads it.
        var (notice, resolution) = AppScene.Build(roots, art);
        var audio = roots.Shown("Audio");
        SceneKit.Node(audio.Transform, "Music").AddComponent(new MusicBase());
        SceneKit.Node(audio.Transform, "Sound").AddComponent(new SoundBase());
        audio.AddComponent(new SoundLoader { Sounds = sounds });
        audio.AddComponent(new MasterVolume());
        BoardScene.BuildCamera(roots);

        var background = BoardScene.BuildBackground(roots);
        var templates = new ItemTemplates(art);
        var level = BoardScene.BuildBoard(roots, art, templates);
        level.GameBackGround = background;
        var panelTop = HudScene.BuildPanelTop(roots, art, level);
        HudScene.BuildPraise(roots, level);
        HudScene.BuildTutorial(roots, art, level);
        var pause = HudScene.BuildPause(roots, art, level);

        var god = new GodScript
        {
            Game = level.GameObject,
            TemblaGame = level,
            PanelTop = panelTop,
            MenuPause = pause,
            LinkNotice = notice,
        };
        MenuScenes.Build(roots, art, god);
        resolution.Screens.AddRange(god.Windows.OfType<GameObject>());
        AdsScene.Build(roots, art, god);

        roots.ShowAll();
        return god;
    }
}
