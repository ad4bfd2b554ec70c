/// <summary>Kinds of board item.</summary>
public enum boosterItemTypes
{
    /// <summary>An ordinary item: clearing takes only the item.</summary>
    None = 0,

    /// <summary>Ice-covered: the first clear removes the ice only.</summary>
    Freeze = 1,

    /// <summary>Clears its row.</summary>
    StripeHorizontal = 2,

    /// <summary>Clears its column.</summary>
    StripeVertical = 3,

    /// <summary>Clears the 3 × 3 square around it.</summary>
    Bomb = 4,

    /// <summary>Clears its row and its column.</summary>
    Cross = 5,
}
