using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>While a chain is held, shows beside the chain counter the special item its release would earn.</summary>
public sealed class ChainReward : Component
{
    /// <summary>The level controller whose chain is read.</summary>
    public TemblaScript Level = null!;

    /// <summary>Shown only while a reward is due.</summary>
    public GameObject Badge = null!;

    /// <summary>The picture of the reward.</summary>
    public Sprite Icon = null!;

    public Picture Bomb = null!;
    public Picture Stripe = null!;
    public Picture Cross = null!;

    /// <summary>The kind shown now; <see cref="boosterItemTypes.None"/> when no reward is due.</summary>
    internal boosterItemTypes Shown { get; private set; }

    protected override void Update()
    {
        var kind = TemblaScript.RewardKind(Level.ListOfSelectedFruits.Count);
        if (kind == Shown && Badge.ActiveSelf == (kind != boosterItemTypes.None))
        {
            return;
        }

        Shown = kind;
        Badge.SetActive(kind != boosterItemTypes.None);
        Icon.Picture = kind switch
        {
            boosterItemTypes.Bomb => Bomb,
            boosterItemTypes.Cross => Cross,
            _ => Stripe,
        };
    }
}
