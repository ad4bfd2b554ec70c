using System.Numerics;
using Orchard.Platform.Animation;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>
/// One board item. The grid of the board is static so that clearing code can reach it from
/// any item; each item records its own cell in <see cref="X"/> and <see cref="Y"/>.
/// </summary>
public sealed partial class Fruit : Component
{
    /// <summary>Columns of the board.</summary>
    public static int dimensionX = 7;

    /// <summary>Rows of the board.</summary>
    public static int dimensionY = 7;

    /// <summary>The item of each cell, [x, y], x from the left, y from the bottom.</summary>
    public static Fruit?[,] FruitMap = new Fruit?[dimensionX, dimensionY];

    /// <summary>Animation player on the node that carries the picture: selection and clearing clips.</summary>
    public AnimationPlayer FruitSpriteHandler = null!;

    /// <summary>The item's picture; its object has a player for the special looks.</summary>
    public Sprite FruitSprite = null!;

    /// <summary>Where the ice block of an ice-covered item is attached.</summary>
    public Transform PlaceOfIce = null!;

    /// <summary>Colour id, 1-based.</summary>
    public int ColorId;

    public boosterItemTypes ItemType;

    private bool _isDestroing;

    /// <summary>Column of the item's cell.</summary>
    public int X;

    /// <summary>Row of the item's cell.</summary>
    public int Y;

    private bool _isSelected;

    /// <summary>Effect when the ice comes off.</summary>
    public Template? IceExplodeTemplate;

    /// <summary>Effect when a bomb goes off.</summary>
    public Template? BombExplodeTemplate;

    /// <summary>Effect when a stripe goes off; lies horizontally at angle 0.</summary>
    public Template? StripeExplodeTemplate;

    /// <summary>Effect when a cross goes off, shown twice.</summary>
    public Template? CrossExplodeTemplate;

    /// <summary>The halo shown while the item is linked.</summary>
    public GameObject? SelectionHalo;

    /// <summary>The item is being cleared; its object goes 0.3 s after the clear.</summary>
    public bool IsDestroing => _isDestroing;

    /// <summary>The item is part of the chain being drawn; writing plays or stops the selection look.</summary>
    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            if (value)
            {
                Selected();
            }
            else
            {
                UnSelected();
            }

            _isSelected = value;
        }
    }

    /// <summary>Plays the selection clip.</summary>
    public void Selected()
    {
        FruitSpriteHandler.Play("FruitSelect");
        SelectionHalo?.SetActive(true);
    }

    /// <summary>Stops the selection look and restores the picture node's scale.</summary>
    public void UnSelected()
    {
        FruitSpriteHandler.Stop();
        FruitSpriteHandler.Transform.LocalScale = Vector3.One;
        SelectionHalo?.SetActive(false);
    }

    protected override void Awake()
    {
        _isDestroing = false;
        UnSelected();
        _isSelected = false;
    }

    /// <summary>A cleared item back from the pool: plain, with no marker look left on its picture.</summary>
    protected override void OnReuse()
    {
        ItemType = boosterItemTypes.None;
        FruitSprite.Effects = SpriteEffects.None;
        Awake();
    }
}
