using Orchard.Platform.Scenes;

/// <summary>Holds a particle scale factor for its object and records it at start.</summary>
public sealed class ParticleSystemScaler : Component
{
    /// <summary>The particle scale factor, set by the scene data.</summary>
    public float particlesScale = 1f;

    /// <summary>The factor as it was at start.</summary>
    public float oldScale;

    protected override void Start() => oldScale = particlesScale;
}
