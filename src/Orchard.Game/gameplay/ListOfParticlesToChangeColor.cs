using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>Gives an effect's particle emitters the colour of the item it belongs to.</summary>
public sealed class ListOfParticlesToChangeColor : Component
{
    /// <summary>The emitters whose start colour follows the item.</summary>
    public ParticleEmitter[]? ParticleSystems;

    /// <summary>Sets every emitter's start colour to <paramref name="newColor"/>.</summary>
    public void SetUpColor(Rgba newColor)
    {
        if (ParticleSystems is null)
        {
            return;
        }

        for (int i = 0; i < ParticleSystems.Length; i++)
        {
            ParticleSystems[i].StartColor = newColor;
        }
    }
}
