using System.Numerics;
using Orchard.Platform.Physics;
using Orchard.Platform.Scenes;

/// <summary>The board: filling, refilling, special items at the start, removing everything.</summary>
public sealed partial class TemblaScript
{
    /// <summary>Creates an item for every cell (<paramref name="fullRenew"/>) or for the empty ones.</summary>
    public void FillGameField(bool fullRenew)
    {
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                if (fullRenew || !GameObject.IsPresent(Fruit.FruitMap[x, y]))
                {
                    int colorIndex = Scene.Random.Range(0, 5);
                    CreateFruit(colorIndex, boosterItemTypes.None, x, y, fullRenew ? SpawnPoint(x, y) : RefillPoint(x, y));
                }
            }
        }
    }

    /// <summary>Creates one item of colour slot <paramref name="colorIndex"/> for cell (x, y) at a local position.</summary>
    public void CreateFruit(int colorIndex, boosterItemTypes Type, int x, int y, Vector3 localPositionInWorld)
    {
        var item = Scene.Instantiate(FruitsTemplate, ParentOfFruits);
        item.Transform.LocalPosition = localPositionInWorld;
        item.Transform.LocalScale = Vector3.One;
        var fruit = item.GetComponent<Fruit>() ?? throw new InvalidOperationException("the item template has no Fruit");
        fruit.ColorId = _currentLevel.Fruits[colorIndex];
        fruit.FruitSprite.Picture = FruiteSprites[fruit.ColorId - 1];
        fruit.X = x;
        fruit.Y = y;
        fruit.ItemType = Type;
        // Items of neighbouring columns never touch; lanes spare the physics their contacts.
        item.GetComponent<Body2D>()!.Lane = 1 + (x % 2);
        Fruit.FruitMap[x, y] = fruit;
    }

    /// <summary>The nearest item above (curX, curY) that can fall into it, or none.</summary>
    public Fruit? GetUpperItem(int curX, int curY)
    {
        for (int y = curY + 1; y < Fruit.dimensionY; y++)
        {
            var item = Fruit.FruitMap[curX, y];
            if (GameObject.IsPresent(item) && !item!.IsDestroing)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>After a clear: surviving items sink into the freed cells, new ones fill the top.</summary>
    public void DeleteFromMapAndReSpawn()
    {
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                var here = Fruit.FruitMap[x, y];
                if (GameObject.IsPresent(here) && !here!.IsDestroing)
                {
                    continue;
                }

                var up = GetUpperItem(x, y);
                if (up is not null)
                {
                    Fruit.FruitMap[up.X, up.Y] = null;
                    up.X = x;
                    up.Y = y;
                }

                Fruit.FruitMap[x, y] = up;
            }
        }

        FillGameField(false);
    }

    /// <summary>
    /// Turns <paramref name="c"/> random ordinary items into special items of a kind. Ends when
    /// no ordinary item is left, rather than drawing for ever.
    /// </summary>
    public void AddItemEffect(int c, boosterItemTypes itemType)
    {
        if (c <= 0)
        {
            return;
        }

        int available = CountOrdinaryItems();
        if (available < c)
        {
            Scene.Services.Log.Warning($"{{{typeof(TemblaScript).FullName}}} only {available} ordinary items for {c} of {itemType}");
            c = available;
        }

        int changed = 0;
        while (changed < c)
        {
            int x = Scene.Random.Range(0, Fruit.dimensionX);
            int y = Scene.Random.Range(0, Fruit.dimensionY);
            var item = Fruit.FruitMap[x, y];
            if (!GameObject.IsPresent(item) || item!.ItemType != boosterItemTypes.None)
            {
                continue;
            }

            var kind = itemType;
            if (kind is boosterItemTypes.StripeHorizontal or boosterItemTypes.StripeVertical)
            {
                kind = Scene.Random.Range(0, 2) != 0 ? boosterItemTypes.StripeVertical : boosterItemTypes.StripeHorizontal;
            }

            item.ItemType = kind;
            SpawnEffect(item);
            changed++;
        }
    }

    /// <summary>Removes every item object from the board, those being cleared included.</summary>
    public void DestroyAllItems()
    {
        for (int i = 0; i < ParentOfFruits.ChildCount; i++)
        {
            Scene.Destroy(ParentOfFruits.GetChild(i).GameObject);
        }
    }

    /// <summary>Where a new item for cell (x, y) appears, in the board's local space.</summary>
    internal Vector3 SpawnPoint(int x, int y) => new(_localposx[x], y * 0.8f * (y / 50f + 1f) + 2f, -2f);

    /// <summary>
    /// Where a new item of a refill starts: at its spawn point, or, when a fast refill still has
    /// items falling higher up its column, just above the highest of them, so that it never
    /// starts inside the column and the fall keeps the order of the grid.
    /// </summary>
    private Vector3 RefillPoint(int x, int y)
    {
        var point = SpawnPoint(x, y);
        for (int i = 0; i < ParentOfFruits.ChildCount; i++)
        {
            var other = ParentOfFruits.GetChild(i).GameObject;
            if (other.GetComponent<Fruit>() is not { } item || item.X != x || !GameObject.IsPresent(item))
            {
                continue;
            }

            float size = 2f * (other.GetComponent<Body2D>()?.Radius ?? 0f);
            point.Y = Math.Max(point.Y, item.Transform.LocalPosition.Y + size);
        }

        return point;
    }

    private static int CountOrdinaryItems()
    {
        int n = 0;
        foreach (var item in Fruit.FruitMap)
        {
            if (GameObject.IsPresent(item) && item!.ItemType == boosterItemTypes.None)
            {
                n++;
            }
        }

        return n;
    }
}
