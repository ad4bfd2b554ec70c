using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>A short on-screen message that hides itself after a while, as a phone's toast does.</summary>
public sealed class Notice : Component
{
    /// <summary>Seconds a message stays.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>The part that shows the message; hidden between messages.</summary>
    public GameObject Panel = null!;

    /// <summary>The message's text.</summary>
    public LocalizedLabel Text = null!;

    private readonly Wait _stay = Wait.ForSeconds(ShowSeconds);
    private Routine? _hiding;

    /// <summary>Shows the text of <paramref name="term"/>, replacing a message still on screen.</summary>
    public void Show(string term)
    {
        StopRoutine(_hiding);
        Panel.SetActive(true);
        Text.Term = term;
        _hiding = StartRoutine(HideLater());
    }

    protected override void Awake() => Panel.SetActive(false);

    private IEnumerator<Wait?> HideLater()
    {
        yield return _stay;
        Panel.SetActive(false);
    }
}
