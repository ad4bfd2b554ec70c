using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The playing board: background, the 7 × 7 board with its floor, and the level controller.</summary>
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

    /// <summary>How far the board's panel reaches beyond the rows.</summary>
    private const float PanelMargin = 0.15f;

    /// <summary>Centre and width of the board's panel across the columns.</summary>
    private const float PanelX = 0.01f, PanelWidth = 4.96f;

    /// <summary>Height at which an item of <paramref name="row"/> rests, in the items' local space.</summary>
    public static float RestHeight(int row) => FloorTop + ItemTemplates.ItemRadius * (2 * row + 1);

    /// <summary>Top edge of the board's panel, in the items' local space.</summary>
    public static float BoardTop => RestHeight(Fruit.dimensionY - 1) + ItemTemplates.ItemRadius + PanelMargin;

    /// <summary>Design pixels per world unit of the camera over the board.</summary>
    private const float PixelsPerUnit = 200f;

    /// <summary>The background canvas; its one picture shows the level's background.</summary>
    public static Sprite BuildBackground(SceneRoots roots)
    {
        var canvas = roots.ShownCanvas("Background", layer: -10);
        return SceneKit.FullScreen(canvas.Transform, "GameBackGround", SceneKit.White);
    }

    /// <summary>The board root ("Game") with the level controller on it.</summary>
    public static TemblaScript BuildBoard(SceneRoots roots, GameArt art, ItemTemplates templates)
    {
        var game = roots.Shown("Game");
        var level = game.AddComponent(new TemblaScript());
        // The frame holds the panel and floor; the items' parent holds items only,
        // because clearing the board removes every child of it.
        var frame = SceneKit.Node(game.Transform, "BoardFrame", BoardOrigin.X, BoardOrigin.Y);
        float rowHeight = 2f * ItemTemplates.ItemRadius;
        float boardHeight = rowHeight * Fruit.dimensionY;
        SceneKit.Image(frame.Transform, "BoardPanel", art.BoardPanel, new Area(PanelX, boardHeight / 2f, PanelWidth, boardHeight + 2f * PanelMargin), order: -20);
        var floor = SceneKit.Node(frame.Transform, "Floor", 0f, -0.25f);
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(5.4f, 0.5f) });

        var fruits = SceneKit.Node(game.Transform, "ParentOfFruits", BoardOrigin.X, BoardOrigin.Y - FloorTop);
        // New items fall in from above the board and show only once they are inside its frame
        // (just inside: the panel's picture has a thin transparent rim).
        float clipBottom = FloorTop - PanelMargin;
        float clipTop = BoardTop - 0.02f;
        fruits.AddComponent(new ClipRect { Center = new Vector2(PanelX, (clipBottom + clipTop) / 2f), Size = new Vector2(PanelWidth, clipTop - clipBottom) });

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
    public static void BuildCamera(SceneRoots roots)
    {
        roots.Shown("Main Camera").AddComponent(new Camera { PixelsPerUnit = PixelsPerUnit, Background = Rgba.FromHex(0x1B2A3A) });
    }
}
