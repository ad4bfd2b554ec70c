using System.Numerics;

namespace Orchard.Desktop;

/// <summary>Fits the portrait design into the window: one scale, centred, bars on the sides or above and below.</summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>Where a design screen of <paramref name="design"/> pixels sits in a window of this size.</summary>
    public static Letterbox For(Vector2 design, int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / design.X, windowHeight / design.Y);
        return new Letterbox(scale, (windowWidth - design.X * scale) / 2f, (windowHeight - design.Y * scale) / 2f);
    }

    /// <summary>Window pixel to design pixel.</summary>
    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>Design pixel to window pixel.</summary>
    public Vector2 ToWindow(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);
}
