using Orchard.Platform.Scenes;

/// <summary>
/// A score pop-up places itself where its item is, in the effects layer, so that it can float
/// up and fade for its whole animation even when the item goes sooner.
/// </summary>
public sealed class ScorePopup : Component
{
    /// <summary>Seconds the pop-up stays.</summary>
    public float Lifetime = 0.9f;

    protected override void Awake() => FloatAway();

    protected override void OnReuse() => FloatAway();

    private void FloatAway()
    {
        if (TemblaScript.Instance is { } level)
        {
            Transform.SetParent(level.ParentOfTempEffects, keepWorld: true);
        }

        Scene.Destroy(GameObject, Lifetime);
    }
}
