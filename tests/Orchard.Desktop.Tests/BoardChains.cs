using System.Numerics;
using Orchard.Platform.Physics;
using Orchard.Platform.Scenes;

namespace Orchard.Desktop.Tests;

/// <summary>The board as a player sees it, read from the game's items between frames.</summary>
internal static class BoardChains
{
    /// <summary>Three items of one colour, each a neighbour of the next, the first such from the bottom-left; none when there is no such trio.</summary>
    public static Fruit[]? Find()
    {
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                if (From(x, y) is { } chain)
                {
                    return chain;
                }
            }
        }

        return null;
    }

    /// <summary>Where the items stand on the screen, in design points.</summary>
    public static Vector2[] OnScreen(TemblaScript level, Fruit[] items) =>
        [.. items.Select(item => level.Scene.MainCamera!.WorldToScreen(item.Transform.Position))];

    /// <summary>No item is being cleared and every item's body sleeps.</summary>
    public static bool AtRest(TemblaScript level)
    {
        var parent = level.ParentOfFruits;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.GetComponent<Fruit>() is { } item && GameObject.IsPresent(item)
                && (item.IsDestroing || item.GameObject.GetComponent<Body2D>()!.IsAwake))
            {
                return false;
            }
        }

        return parent.ChildCount > 0;
    }

    private static Fruit[]? From(int x, int y)
    {
        var first = Fruit.FruitMap[x, y];
        if (first is null)
        {
            return null;
        }

        foreach (var second in Neighbours(first))
        {
            foreach (var third in Neighbours(second))
            {
                if (third != first && third.ColorId == first.ColorId && second.ColorId == first.ColorId)
                {
                    return [first, second, third];
                }
            }
        }

        return null;
    }

    private static IEnumerable<Fruit> Neighbours(Fruit item)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                int x = item.X + dx, y = item.Y + dy;
                if ((dx, dy) != (0, 0) && x >= 0 && x < Fruit.dimensionX && y >= 0 && y < Fruit.dimensionY && Fruit.FruitMap[x, y] is { } other)
                {
                    yield return other;
                }
            }
        }
    }
}
