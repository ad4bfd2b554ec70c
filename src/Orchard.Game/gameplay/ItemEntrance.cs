using Orchard.Platform.Scene;

/// <summary>
/// A new item falls in from above the board: it stays invisible above the board's top edge and
/// fades in as it crosses it, so refills seem to come out of the board rather than the sky.
/// </summary>
public sealed class ItemEntrance : Component
{
    /// <summary>Height (in the board's space) above which the item is hidden.</summary>
    public float HiddenAbove = 4.6f;

    /// <summary>Height over which it fades in, below <see cref="HiddenAbove"/>.</summary>
    public float FadeBand = 0.4f;

    protected override void OnEnable() => Fade();

    protected override void Update() => Fade();

    private void Fade()
    {
        float y = Transform.LocalPosition.Y;
        Transform.Opacity = Math.Clamp((HiddenAbove - y) / FadeBand, 0f, 1f);
    }
}
