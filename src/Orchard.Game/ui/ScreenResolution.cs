using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Scenes;

/// <summary>
/// Gives its screens one uniform scale from how the screen's aspect differs from the design's:
/// a relatively taller screen may shrink them, a relatively wider one may enlarge them.
/// </summary>
public sealed class ScreenResolution : Component
{
    /// <summary>Recompute in every frame, not only at start.</summary>
    public bool RealTimeScale;

    /// <summary>Design width in pixels.</summary>
    public int InternalXWidth = (int)OrchardApp.DesignSize.X;

    /// <summary>Design height in pixels.</summary>
    public int InternalYHeigth = (int)OrchardApp.DesignSize.Y;

    /// <summary>Shrink the screens on a screen relatively taller than the design.</summary>
    public bool ScaleNarrowing;

    /// <summary>Lower bound of the factor.</summary>
    public float MinNarrowing;

    /// <summary>Enlarge the screens on a screen relatively wider than the design.</summary>
    public bool ScaleWidening;

    /// <summary>Upper bound of the factor, applied last.</summary>
    public float MaxWidening = 100f;

    /// <summary>The objects that get the factor, in order.</summary>
    public List<GameObject> Screens = [];

    protected override void Start() => ScaleScreens();

    protected override void Update()
    {
        if (RealTimeScale)
        {
            ScaleScreens();
        }
    }

    private void ScaleScreens()
    {
        var screen = Scene.Services.Screen;
        float design = (float)InternalYHeigth / InternalXWidth;
        float actual = (float)screen.Height / screen.Width;

        // Strict comparisons: the design's own aspect always gets 1.
        float k = (ScaleNarrowing && design < actual) || (design > actual && ScaleWidening) ? design / actual : 1f;
        if (k < MinNarrowing)
        {
            k = MinNarrowing;
        }

        if (k > MaxWidening)
        {
            k = MaxWidening;
        }

        var scale = new Vector3(k, k, k);
        for (int i = 0; i < Screens.Count; i++)
        {
            Screens[i].Transform.LocalScale = scale;
        }
    }
}
