using System.Numerics;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

/// <summary>
/// The seconds left on the time bar; in the last <see cref="WarningSeconds"/> the bar pulses
/// red once a second with a soft tick, so the end of a level never comes unannounced.
/// </summary>
public sealed class TimeWarning : Component
{
    /// <summary>The warning covers the last this many seconds.</summary>
    public const float WarningSeconds = 10f;

    /// <summary>How much the bar grows at the top of a pulse.</summary>
    public const float PulseGrowth = 0.06f;

    private static readonly Rgba Warning = Rgba.FromHex(0xFF5252);

    // Every level's time fits (the longest is under 20 minutes), so a second going by allocates nothing.
    private static readonly string[] SecondTexts = [.. Enumerable.Range(0, 1200).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The level controller whose clock is shown.</summary>
    public TemblaScript Level = null!;

    /// <summary>The seconds left, as a whole number rounded up.</summary>
    public Label Seconds = null!;

    /// <summary>The bar with its frame, scaled by the pulse.</summary>
    public Transform Bar = null!;

    private int _shown = -1;

    /// <summary>A warning pulse is on.</summary>
    internal bool IsWarning { get; private set; }

    protected override void Update()
    {
        float left = Math.Max(0f, Level.Countdown);
        int whole = (int)MathF.Ceiling(left);
        bool running = Level.LevelStarted && !Level.IsPause;
        if (whole != _shown)
        {
            // A tick as each of the last seconds begins, none for the level's first shown value.
            if (running && whole < _shown && whole >= 1 && whole <= WarningSeconds && SoundBase.Instance is { } sound)
            {
                sound.PlayOneShot(sound.timeTick, false);
            }

            _shown = whole;
            if (whole < SecondTexts.Length)
            {
                Seconds.Text = SecondTexts[whole];
            }
            else
            {
                Seconds.SetNumber(whole);
            }
        }

        IsWarning = running && left > 0f && left <= WarningSeconds;
        // The pulse peaks as each second begins, with the tick, and fades through the second.
        float beat = IsWarning ? left - MathF.Floor(left) : 0f;
        float scale = 1f + PulseGrowth * beat * beat;
        Bar.LocalScale = new Vector3(scale, scale, 1f);
        Level.TimeBar.Color = IsWarning ? Tint(0.45f + 0.55f * beat) : Rgba.White;
    }

    /// <summary>White turned towards the warning red by <paramref name="t"/>.</summary>
    private static Rgba Tint(float t) => new(1f + (Warning.R - 1f) * t, 1f + (Warning.G - 1f) * t, 1f + (Warning.B - 1f) * t);
}
