using System.Numerics;
using Orchard.Game.Audio.Synth;
using Orchard.Game.SceneData;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Services;

namespace Orchard.Game;

/// <summary>The game put together: services, the host loop and the scene. The window, the tests and the benchmarks all start it here.</summary>
public sealed class OrchardApp
{
    private static readonly Lazy<GameArt> SharedArt = new(GameArt.Bake);

    private OrchardApp(GameHost host, GodScript menu)
    {
        Host = host;
        Menu = menu;
    }

    public GameHost Host { get; }

    /// <summary>The menu controller.</summary>
    public GodScript Menu { get; }

    /// <summary>The level controller.</summary>
    public TemblaScript Level => Menu.TemblaGame;

    /// <summary>Number of levels in the catalogue.</summary>
    public int LevelCount => Menu.Maps.Count;

    /// <summary>The design screen in pixels: the portrait phone the game is laid out for; the window fits it in.</summary>
    public static Vector2 DesignSize { get; } = new(1080f, 1920f);

    /// <summary>The pictures, made once per process; each paints itself when its pixels are first read.</summary>
    public static GameArt Art => SharedArt.Value;

    /// <summary>Builds the game on a new host; without <paramref name="sounds"/> it is silent, without <paramref name="art"/> it shows the painted <see cref="Art"/>.</summary>
    public static OrchardApp Create(PlatformServices services, IClock clock, IInputSource input, IFrameRenderer? renderer = null, SoundSet? sounds = null, GameArt? art = null)
    {
        var host = new GameHost(services, DesignSize, clock, input, renderer);
        var menu = GameScene.Build(host.Scene, art ?? Art, sounds);
        return new OrchardApp(host, menu);
    }

    /// <summary>
    /// Plays level <paramref name="levelNumber"/> at once, after the start-up frame if it has not
    /// run yet; false when the catalogue has no such level.
    /// </summary>
    public bool TryPlayLevelAtOnce(int levelNumber)
    {
        if (Host.Time.FrameCount == 0)
        {
            Host.RunFrame();
        }

        if (levelNumber < 1 || Menu.GetLevel(levelNumber) is not { } level)
        {
            return false;
        }

        Menu.StartLevelAtOnce(level);
        return true;
    }
}
