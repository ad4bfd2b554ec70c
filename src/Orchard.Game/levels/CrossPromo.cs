using Korvan.App;
using Korvan.Utils;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

/// <summary>
/// The button that advertises the sibling game Ombrel: it shows a second after its screen
/// opens, until the player has pressed it once, which is remembered for good.
/// </summary>
public sealed class CrossPromo : Component
{
    private const string KeyOmbrel = "adsOmbrel";

    /// <summary>The first live instance, or none.</summary>
    public static CrossPromo? Instance;

    /// <summary>The promotion button.</summary>
    public GameObject OmbrelButton = null!;

    /// <summary>Where the button says that Ombrel's link is not set for this build; may be unset.</summary>
    public Notice? LinkNotice;

    private readonly Wait _showDelay = Wait.ForSeconds(1f);

    /// <summary>The player has pressed the promotion button at least once.</summary>
    public bool IsPressed => IsOmbrelPressed;

    private bool IsOmbrelPressed
    {
        get => Scene.Services.Settings.GetInt(KeyOmbrel, 0) == 1;
        set
        {
            Scene.Services.Settings.SetInt(KeyOmbrel, value ? 1 : 0);
            Scene.Services.Settings.Save();
        }
    }

    /// <summary>Waits a second, then shows the button unless it was pressed before.</summary>
    public IEnumerator<Wait?> ShowButton()
    {
        yield return _showDelay;
        if (!IsOmbrelPressed)
        {
            OmbrelButton.SetActive(true);
        }
    }

    /// <summary>Bound to the promotion button: remembers the press, reports it and opens Ombrel's store page.</summary>
    public void AdsOmbrel()
    {
        IsOmbrelPressed = true;
        OmbrelButton.SetActive(false);
        Scene.Services.Analytics.Event("CrossPromo", ("app", "ombrel"));
        LinkButtons.Open(this, nameof(MySource.OmbrelLink), LinkNotice);
    }

    protected override void Awake() => Register();

    protected override void OnEnable()
    {
        Register();
        OmbrelButton.SetActive(false);
        StartRoutine(ShowButton());
    }

    protected override void OnDestroy() => SceneInstance.Release(ref Instance, this);

    private void Register() => SceneInstance.Claim(ref Instance, this);
}
