using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>A star picture whose dissolve effect starts afresh whenever it is shown or hidden; shown, it can dissolve in.</summary>
public sealed class StarUi : Component
{
    /// <summary>Seconds the star takes to dissolve in when shown; 0 shows it whole at once.</summary>
    public float RevealSeconds;

    protected override void OnEnable()
    {
        if (DissolvingSprite() is not { } sprite)
        {
            return;
        }

        sprite.DissolveSeed = Scene.EffectsRandom.Range(0.01f, 1f);
        sprite.DissolveAmount = 1f;
        if (RevealSeconds > 0f)
        {
            StartRoutine(Reveal(sprite));
        }
    }

    protected override void OnDisable()
    {
        if (DissolvingSprite() is { } sprite)
        {
            sprite.DissolveAmount = 1f;
        }
    }

    private Sprite? DissolvingSprite() =>
        GameObject.GetComponent<Sprite>() is { } sprite && (sprite.Effects & SpriteEffects.Dissolve) != 0 ? sprite : null;

    private IEnumerator<Wait?> Reveal(Sprite sprite)
    {
        for (float t = 0f; t < RevealSeconds; t += Time.DeltaTime)
        {
            sprite.DissolveAmount = t / RevealSeconds;
            yield return null;
        }

        sprite.DissolveAmount = 1f;
    }
}
