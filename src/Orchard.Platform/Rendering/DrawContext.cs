namespace Orchard.Platform.Rendering;

/// <summary>Where the tree walk is: the object's place on screen and what it inherits.</summary>
internal readonly struct DrawContext
{
    public DrawContext(float screenX, float screenY, float scaleX, float scaleY, float rotation, float opacity, int layer, ScreenRect? clip = null)
    {
        Clip = clip;
        ScreenX = screenX;
        ScreenY = screenY;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Rotation = rotation;
        Opacity = opacity;
        Layer = layer;
    }

    /// <summary>Centre in design pixels, y down.</summary>
    public float ScreenX { get; }

    public float ScreenY { get; }

    /// <summary>Design pixels per unit of the object's local space.</summary>
    public float ScaleX { get; }

    public float ScaleY { get; }

    /// <summary>Degrees, counter-clockwise positive.</summary>
    public float Rotation { get; }

    /// <summary>Product of the opacities down the tree.</summary>
    public float Opacity { get; }

    public int Layer { get; }

    /// <summary>Where on screen the object may draw; none for the whole screen.</summary>
    public ScreenRect? Clip { get; }
}
