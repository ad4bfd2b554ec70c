using Orchard.Platform.Scenes;

/// <summary>The objects of a big release, built ahead.</summary>
public sealed partial class TemblaScript
{
    /// <summary>Items of a board; a release that clears it all makes as many new ones.</summary>
    private static int BoardItems => Fruit.dimensionX * Fruit.dimensionY;

    /// <summary>Explosions and markers of one kind that a cascade makes at most, about.</summary>
    private const int SpecialsPerCascade = 8;

    /// <summary>
    /// Builds into their pools what the first big release of a session would otherwise build in
    /// its frame: the new items, their score pop-ups, the explosions and the markers.
    /// Runs behind the loading screen.
    /// </summary>
    protected override void Start()
    {
        var item = Prefill(FruitsTemplate, BoardItems, ParentOfFruits).GetComponent<Fruit>()!;
        Prefill(LineTemplate, BoardItems - 1, ParentOfTempEffects);
        foreach (var popup in ScoreEffects)
        {
            Prefill(popup, BoardItems, ParentOfTempEffects);
        }

        foreach (var template in (Template?[])[item.IceExplodeTemplate, item.BombExplodeTemplate, item.StripeExplodeTemplate, item.CrossExplodeTemplate, IceTemplate, BombTemplate, StripeTemplate, CrossTemplate])
        {
            if (template is not null)
            {
                Prefill(template, SpecialsPerCascade, ParentOfTempEffects);
            }
        }
    }

    /// <summary>Makes <paramref name="count"/> objects from <paramref name="template"/> and puts them straight into its pool; returns the last, for its settings.</summary>
    private GameObject Prefill(Template template, int count, Transform parent)
    {
        var made = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = Scene.Instantiate(template, parent);
        }

        foreach (var instance in made)
        {
            Scene.DestroyImmediate(instance);
        }

        return made[^1];
    }
}
