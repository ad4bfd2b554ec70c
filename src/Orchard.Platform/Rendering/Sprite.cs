using System.Numerics;
using Orchard.Platform.Media;

namespace Orchard.Platform.Rendering;

/// <summary>Picture effects that the backend draws with shaders.</summary>
[Flags]
public enum SpriteEffects
{
    None = 0,

    /// <summary>A cold, frosted look (ice-covered items).</summary>
    Frost = 1,

    /// <summary>A flickering, glowing look (bombs).</summary>
    Burning = 2,

    /// <summary>Pixels vanish by a noise pattern as <see cref="Sprite.DissolveAmount"/> falls.</summary>
    Dissolve = 4,
}

/// <summary>
/// A picture: in world units in the world, in design pixels below a canvas. A fill fraction
/// below 1 crops it from the left (time bars).
/// </summary>
public sealed class Sprite : Renderer
{
    public Picture? Picture { get; set; }

    /// <summary>Size at scale 1, in the space's units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Visible part from the left, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    public SpriteEffects Effects { get; set; }

    /// <summary>Noise seed of the dissolve effect, 0.01 to 1.</summary>
    public float DissolveSeed { get; set; } = 0.5f;

    /// <summary>How much of the picture remains under the dissolve effect, 1 = all.</summary>
    public float DissolveAmount { get; set; } = 1f;

    internal override void Emit(DrawList list, in DrawContext context)
    {
        if (Picture is null)
        {
            return;
        }

        float width = Size.X * context.ScaleX;
        float height = Size.Y * context.ScaleY;
        // The box of the picture turned any way: wholly outside the clip, it would draw nothing.
        float reach = 0.5f * MathF.Sqrt(width * width + height * height);
        if (context.Clip is { } clip && !clip.Overlaps(context.ScreenX, context.ScreenY, reach, reach))
        {
            return;
        }

        ref var command = ref list.Add(context, Order);
        command.Kind = DrawKind.Picture;
        command.Picture = Picture;
        command.Width = width;
        command.Height = height;
        command.Color = Color.WithAlpha(Color.A * context.Opacity);
        command.FillAmount = Math.Clamp(FillAmount, 0f, 1f);
        command.Effects = Effects;
        command.DissolveSeed = DissolveSeed;
        command.DissolveAmount = DissolveAmount;
    }
}
