using System.Numerics;
using Orchard.Game.Scene.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scene;

namespace Orchard.Game.Scene;

/// <summary>The playing board: background, the 7 × 7 board with its floor and column walls, and the level controller.</summary>
internal static class BoardScene
{
    /// <summary>World position of the top of the board's floor.</summary>
    public static readonly Vector3 BoardOrigin = new(0f, -2.75f, 0f);

    /// <summary>
    /// Top of the floor in the items' local space. It lies this far below the spawn points
    /// so that a whole resting column (7 rows) stays under the spawn point of row 1: a new
    /// item then always starts above every survivor of its column, even while the survivors
    /// still rest on items being cleared.
    /// </summary>
    public const float FloorTop = -2f;

    /// <summary>Column walls stand midway between the columns.</summary>
    private static readonly float[] WallX = [-2.335f, -1.665f, -1.005f, -0.34f, 0.34f, 1.02f, 1.69f, 2.355f];

    /// <summary>Walls reach far above the top spawn point, where a fast refill may stack new items.</summary>
    private const float WallHeight = 24f;

    /// <summary>How far the board's panel reaches beyond the rows.</summary>
    private const float PanelMargin = 0.15f;

    /// <summary>Height at which an item of <paramref name="row"/> rests, in the items' local space.</summary>
    public static float RestHeight(int row) => FloorTop + ItemTemplates.ItemRadius * (2 * row + 1);

    /// <summary>Top edge of the board's panel, in the items' local space.</summary>
    public static float BoardTop => RestHeight(Fruit.dimensionY - 1) + ItemTemplates.ItemRadius + PanelMargin;

    /// <summary>The background canvas; its one picture shows the level's background.</summary>
    public static Sprite BuildBackground(Platform.Scene.Scene scene)
    {
        var canvas = SceneKit.Canvas(scene, "Background", layer: -10, active: false);
        return SceneKit.Image(canvas.Transform, "GameBackGround", SceneKit.White, 0f, 0f, Camera.DesignWidth, Camera.DesignHeight);
    }

    /// <summary>The board root ("Game") with the level controller on it.</summary>
    public static TemblaScript BuildBoard(Platform.Scene.Scene scene, GameArt art, ItemTemplates templates)
    {
        var game = scene.Create("Game", null, active: false);
        var level = game.AddComponent(new TemblaScript());
        // The frame holds the panel, floor and walls; the items' parent holds items only,
        // because clearing the board removes every child of it.
        var frame = SceneKit.Node(game.Transform, "BoardFrame", BoardOrigin.X, BoardOrigin.Y);
        float rowHeight = 2f * ItemTemplates.ItemRadius;
        float boardHeight = rowHeight * Fruit.dimensionY;
        SceneKit.Image(frame.Transform, "BoardPanel", art.BoardPanel, 0.01f, boardHeight / 2f, 4.96f, boardHeight + 2f * PanelMargin, order: -20);
        var floor = SceneKit.Node(frame.Transform, "Floor", 0f, -0.25f);
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(5.4f, 0.5f) });
        for (int i = 0; i < WallX.Length; i++)
        {
            var wall = SceneKit.Node(frame.Transform, $"Wall{i}", WallX[i], WallHeight / 2f);
            wall.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(0.02f, WallHeight), Friction = 0f });
        }

        var fruits = SceneKit.Node(game.Transform, "ParentOfFruits", BoardOrigin.X, BoardOrigin.Y - FloorTop);

        var effects = SceneKit.Node(game.Transform, "ParentOfTempEffects");
        var marker = SceneKit.Node(game.Transform, "CursorMarker", active: false);
        marker.AddComponent(new Sprite { Picture = art.CellCursor, Size = new Vector2(ItemTemplates.ItemSize + 0.06f, ItemTemplates.ItemSize + 0.06f), Order = ItemTemplates.LinkOrder + 1 });
        level.Cursor = game.AddComponent(new BoardCursor { Marker = marker });
        game.AddComponent(new ChainHint { Level = level });
        level.ParentOfFruits = fruits.Transform;
        level.ParentOfTempEffects = effects.Transform;
        level.BackGroundSprite = art.Backgrounds;
        level.FruitsTemplate = templates.Item;
        level.FruiteSprites = art.Fruits;
        level.FruiteColors = art.FruitColors;
        level.IceTemplate = templates.Ice;
        level.BombTemplate = templates.Bomb;
        level.StripeTemplate = templates.Stripe;
        level.CrossTemplate = templates.Cross;
        level.ScoreEffects = templates.ScoreEffects;
        level.LineTemplate = templates.Link;
        return level;
    }

    /// <summary>The camera over the world, centred on the screen.</summary>
    public static GameObject BuildCamera(Platform.Scene.Scene scene)
    {
        var root = scene.Create("Main Camera", null, active: false);
        root.AddComponent(new Camera { PixelsPerUnit = 200f, Background = Rgba.FromHex(0x1B2A3A) });
        return root;
    }
}
