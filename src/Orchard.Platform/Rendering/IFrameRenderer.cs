namespace Orchard.Platform.Rendering;

/// <summary>Puts a frame's draw list on screen: the window backend. A headless host has none.</summary>
public interface IFrameRenderer
{
    void Render(DrawList frame);
}
