using System.Numerics;
using Orchard.Platform.Animation;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>What clearing an item does, by kind, and the reach of special items.</summary>
public sealed partial class Fruit
{
    /// <summary>Seconds a cleared item stays visible.</summary>
    internal const float ClearedLifetime = 0.3f;

    /// <summary>Seconds an explosion effect stays.</summary>
    internal const float EffectLifetime = 1f;

    /// <summary>Seconds before <see cref="StartDelayed"/> takes the burning look off.</summary>
    private const float BurnOffDelay = 0.1f;

    /// <summary>Clears this item: scores, explodes, and sets off its special effect; ice only loses its ice.</summary>
    public void DestroyFruit()
    {
        var level = TemblaScript.Instance!;
        var sound = SoundBase.Instance;
        SpawnExplode();
        if (ItemType != boosterItemTypes.Freeze)
        {
            _isDestroing = true;
            level.AddScore(0);
            level.SpawnScoreEffect(this, 0);
            FruitSpriteHandler.Play("FruitDelete");
            Scene.Destroy(GameObject, ClearedLifetime);
            switch (ItemType)
            {
                case boosterItemTypes.StripeHorizontal:
                case boosterItemTypes.StripeVertical:
                    sound?.PlayOneShot(sound.strippedExplosion, false);
                    DestroyStripe(this);
                    break;
                case boosterItemTypes.Bomb:
                    sound?.PlayOneShot(sound.destroyPackage, false);
                    DestroyBomb(this);
                    break;
                case boosterItemTypes.Cross:
                    sound?.PlayOneShot(sound.strippedExplosion, false);
                    DestroyCross(this);
                    break;
            }

            return;
        }

        sound?.PlayOneShot(sound.block_destroy, false);
        if (PlaceOfIce.ChildCount > 0)
        {
            Scene.DestroyImmediate(PlaceOfIce.GetChild(0).GameObject);
        }

        FruitSprite.GameObject.GetComponent<AnimationPlayer>()?.Stop();
        FruitSprite.Transform.LocalScale = Vector3.One;
        FruitSprite.Effects &= ~SpriteEffects.Frost;
        ItemType = boosterItemTypes.None;
        UnSelected();
        _isSelected = false;
    }

    /// <summary>Shows the explosion of the item's kind.</summary>
    public void SpawnExplode()
    {
        switch (ItemType)
        {
            case boosterItemTypes.Freeze:
                SpawnExplodeCore(IceExplodeTemplate, 0f);
                break;
            case boosterItemTypes.StripeHorizontal:
                SpawnExplodeCore(StripeExplodeTemplate, 0f);
                break;
            case boosterItemTypes.StripeVertical:
                SpawnExplodeCore(StripeExplodeTemplate, 90f);
                break;
            case boosterItemTypes.Bomb:
                SpawnExplodeCore(BombExplodeTemplate, 0f);
                break;
            case boosterItemTypes.Cross:
                SpawnExplodeCore(CrossExplodeTemplate, 90f);
                SpawnExplodeCore(CrossExplodeTemplate, 0f);
                break;
        }
    }

    /// <summary>
    /// One explosion: made on the item, turned by <paramref name="angle"/> degrees clockwise, then
    /// moved to the effects layer where it outlives the item.
    /// </summary>
    public void SpawnExplodeCore(Template? template, float angle)
    {
        if (template is null)
        {
            return;
        }

        var level = TemblaScript.Instance!;
        var effect = level.PlaceOn(this, template, Transform, angle);
        effect.Transform.SetParent(level.ParentOfTempEffects, keepWorld: true);
        Scene.Destroy(effect, EffectLifetime);
    }

    /// <summary>Clears an item unless it is gone or already being cleared.</summary>
    public static void DestroyFr(Fruit? currentFruit)
    {
        if (GameObject.IsPresent(currentFruit) && !currentFruit!.IsDestroing)
        {
            currentFruit.DestroyFruit();
        }
    }

    /// <summary>A stripe's sweep: its row left to right, or its column bottom to top.</summary>
    public static void DestroyStripe(Fruit currentFruit)
    {
        if (currentFruit.ItemType == boosterItemTypes.StripeHorizontal)
        {
            SweepRow(currentFruit.Y);
        }
        else
        {
            SweepColumn(currentFruit.X);
        }
    }

    /// <summary>A bomb's sweep: the 3 × 3 square around it, inside the board.</summary>
    public static void DestroyBomb(Fruit currentFruit)
    {
        for (int x = currentFruit.X - 1; x <= currentFruit.X + 1; x++)
        {
            for (int y = currentFruit.Y - 1; y <= currentFruit.Y + 1; y++)
            {
                if (x >= 0 && x < dimensionX && y >= 0 && y < dimensionY)
                {
                    DestroyFr(FruitMap[x, y]);
                }
            }
        }
    }

    /// <summary>A cross's sweep: its row, then its column.</summary>
    public static void DestroyCross(Fruit currentFruit)
    {
        int row = currentFruit.Y;
        int column = currentFruit.X;
        SweepRow(row);
        SweepColumn(column);
    }

    /// <summary>
    /// A moment after it starts, takes the burning look off the picture unless the item is a
    /// bomb; the item's animations may start it, the code does not.
    /// </summary>
    public IEnumerator<Wait?> StartDelayed()
    {
        yield return Wait.ForSeconds(BurnOffDelay);
        if (ItemType != boosterItemTypes.Bomb)
        {
            FruitSprite.Effects &= ~SpriteEffects.Burning;
        }
    }

    protected override void OnCollisionEnter2D(GameObject other)
    {
        SoundBase.Instance?.PlayRandom(SoundBase.Instance.drop, true);
    }

    private static void SweepRow(int y)
    {
        for (int x = 0; x < dimensionX; x++)
        {
            DestroyFr(FruitMap[x, y]);
        }
    }

    private static void SweepColumn(int x)
    {
        for (int y = 0; y < dimensionY; y++)
        {
            DestroyFr(FruitMap[x, y]);
        }
    }
}
