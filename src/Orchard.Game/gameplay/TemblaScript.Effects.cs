using Orchard.Platform.Animation;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scene;

namespace Orchard.Game.Gameplay;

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

        var marker = Scene.Instantiate(template, parent);
        marker.Transform.LocalPosition = default;
        marker.Transform.LocalScale = System.Numerics.Vector3.One;
        marker.Transform.LocalRotation = -angle;
        marker.GetComponent<ListOfParticlesToChangeColor>()?.SetUpColor(ItemColor(curFruit));
    }

    /// <summary>The effect colour of an item.</summary>
    internal Orchard.Platform.Media.Rgba ItemColor(Fruit item) => FruiteColors[item.ColorId - 1];
}
