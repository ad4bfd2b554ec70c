using Orchard.Platform.Scenes;

namespace Orchard.Platform.Animation;

/// <summary>
/// A named, code-defined tween of the player's own object: uniform scale, opacity, rotation
/// and an offset from where the object stood when the clip began. Curves left unset are not
/// touched. Events fire once when the clip passes their time.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, bool loop = false)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; a looping clip starts again after it.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    public Curve? Scale { get; init; }

    public Curve? Opacity { get; init; }

    public Curve? Rotation { get; init; }

    public Curve? OffsetX { get; init; }

    public Curve? OffsetY { get; init; }

    /// <summary>Things that happen at a moment of the clip (show a child, hide it again).</summary>
    public (float Time, Action<GameObject> Fire)[] Events { get; init; } = [];
}
