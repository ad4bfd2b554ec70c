using Orchard.Platform.Scenes;

namespace Korvan.Utils;

/// <summary>
/// The scene that static lookups search: the game's one loaded scene. A process normally
/// loads one; tests and benchmarks load several in turn, and each counts as a run of its own.
/// </summary>
public static class LoadedScene
{
    private static Scene? _current;

    /// <summary>The loaded scene; reading it before any scene is loaded is a fault of the caller.</summary>
    public static Scene Current => _current ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Makes <paramref name="scene"/> the loaded scene; state kept for an earlier one no longer counts.</summary>
    public static void Load(Scene scene)
    {
        _current = scene;

        // The board grid is static: items of an earlier run must not stand on the new board.
        Array.Clear(Fruit.FruitMap);
    }

    /// <summary>Whether <paramref name="scene"/> is the loaded scene.</summary>
    public static bool IsLoaded(Scene? scene) => scene is not null && ReferenceEquals(scene, _current);

    /// <summary>
    /// For statics kept per run: true, once, when <paramref name="owner"/> (the scene they were
    /// kept for) is not the loaded scene any more, which then becomes their owner.
    /// </summary>
    public static bool StartsRun(ref Scene? owner)
    {
        if (IsLoaded(owner))
        {
            return false;
        }

        owner = Current;
        return true;
    }
}
