using Orchard.Platform.Animation;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>Markers of special items.</summary>
public sealed partial class TemblaScript
{
    /// <summary>Shows the marker of the item's current kind.</summary>
    public void SpawnEffect(Fruit curFruit)
    {
        var look = curFruit.FruitSprite.GameObject.GetComponent<AnimationPlayer>();
        switch (curFruit.ItemType)
        {
            case boosterItemTypes.Freeze:
                curFruit.FruitSprite.Effects |= SpriteEffects.Frost;
                look?.Play("ItemIceAnimation");
                SpawnExplodeCore(curFruit, IceTemplate, curFruit.PlaceOfIce, 0f);
                break;
            case boosterItemTypes.StripeHorizontal:
                SpawnExplodeCore(curFruit, StripeTemplate, curFruit.Transform, 0f);
                break;
            case boosterItemTypes.StripeVertical:
                SpawnExplodeCore(curFruit, StripeTemplate, curFruit.Transform, 90f);
                break;
            case boosterItemTypes.Bomb:
                curFruit.FruitSprite.Effects |= SpriteEffects.Burning;
                look?.Play("ItemPackageAnimation");
                SpawnExplodeCore(curFruit, BombTemplate, curFruit.Transform, 0f);
                break;
            case boosterItemTypes.Cross:
                SpawnExplodeCore(curFruit, CrossTemplate, curFruit.Transform, 0f);
                break;
        }
    }

    /// <summary>Places one marker on <paramref name="parent"/>, turned by <paramref name="angle"/> degrees clockwise, in the item's colour.</summary>
    public void SpawnExplodeCore(Fruit curFruit, Template? template, Transform parent, float angle)
    {
        if (template is null)
        {
            return;
        }

        PlaceOn(curFruit, template, parent, angle);
    }

    /// <summary>A new object from <paramref name="template"/> at the origin of <paramref name="parent"/>, turned clockwise by <paramref name="angle"/> degrees, in the item's colour.</summary>
    internal GameObject PlaceOn(Fruit item, Template template, Transform parent, float angle)
    {
        var placed = Scene.Instantiate(template, parent);
        placed.Transform.LocalPosition = default;
        placed.Transform.LocalScale = System.Numerics.Vector3.One;
        placed.Transform.LocalRotation = -angle;
        placed.GetComponent<ListOfParticlesToChangeColor>()?.SetUpColor(ItemColor(item));
        return placed;
    }

    /// <summary>The effect colour of an item.</summary>
    internal Orchard.Platform.Media.Rgba ItemColor(Fruit item) => FruiteColors[item.ColorId - 1];
}
