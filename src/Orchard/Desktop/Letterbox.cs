using System.Numerics;
using Orchard.Platform.Rendering;

namespace Orchard.Desktop;

/// <summary>Fits the portrait design into the window: one scale, centred, bars on the sides or above and below.</summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Camera.DesignWidth, windowHeight / Camera.DesignHeight);
        return new Letterbox(scale, (windowWidth - Camera.DesignWidth * scale) / 2f, (windowHeight - Camera.DesignHeight * scale) / 2f);
    }

    /// <summary>Window pixel to design pixel.</summary>
    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>Design pixel to window pixel.</summary>
    public Vector2 ToWindow(float x, float y) => new(OffsetX + x * Scale, OffsetY + y * Scale);
}
