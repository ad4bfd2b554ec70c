namespace Orchard.Platform.Rendering;

/// <summary>Puts a frame's draw list on screen: the window backend, or nothing when headless.</summary>
public interface IFrameRenderer
{
    void Render(DrawList frame);
}

/// <summary>Draws nothing: the headless renderer.</summary>
public sealed class NullFrameRenderer : IFrameRenderer
{
    public static readonly NullFrameRenderer Instance = new();

    public void Render(DrawList frame)
    {
    }
}
