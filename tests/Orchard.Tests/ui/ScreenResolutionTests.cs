/*
 * Checks that ScreenResolution scales the listed screens by one factor taken from the display's
 * aspect, and that ParticleSystemScaler records its own factor. Each test adds the component to a
 * BareHost and runs a frame, which is when the values are applied.
 */
using System.Numerics;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;

namespace Orchard.Tests.UI;

public class ScreenResolutionTests
{
    /// <summary>
    /// The factor is width over height, divided by 9/16: 1080 by 2340 gives 0.4615 / 0.5625 =
    /// 0.8205, and 1536 by 2048 gives 0.75 / 0.5625 = 1.3333. A switch that is off leaves 1 in its
    /// direction. Bounds hold even with both switches off, and the maximum wins: in the last row a
    /// minimum of 2 and a maximum of 1.5 give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, true, 0f, true, 100f, 1f)]
    [InlineData(720, 1280, true, 0f, true, 100f, 1f)]
    [InlineData(1080, 2340, true, 0f, false, 100f, 0.8205128f)]
    [InlineData(1080, 2340, false, 0f, true, 100f, 1f)]
    [InlineData(1080, 2340, true, 0.9f, false, 100f, 0.9f)]
    [InlineData(1536, 2048, false, 0f, true, 100f, 1.3333333f)]
    [InlineData(1536, 2048, true, 0f, false, 100f, 1f)]
    [InlineData(1536, 2048, false, 0f, true, 1.2f, 1.2f)]
    [InlineData(1080, 1920, false, 2f, false, 1.5f, 1.5f)]
    public void Every_screen_gets_the_factor_of_the_aspects_switches_and_bounds(int width, int height, bool narrowing, float min, bool widening, float max, float expected)
    {
        var bare = new BareHost();
        bare.Screen.Width = width;
        bare.Screen.Height = height;
        var screens = new List<GameObject> { bare.Scene.Create("A"), bare.Scene.Create("B") };
        bare.Scene.Create("Scaler").AddComponent(new ScreenResolution { ScaleNarrowing = narrowing, MinNarrowing = min, ScaleWidening = widening, MaxWidening = max, Screens = screens });

        bare.Host.RunFrame();

        Assert.All(screens, s => Assert.Equal(new Vector3(expected), s.Transform.LocalScale));
    }

    [Theory]
    [InlineData(true, 0.8205128f)]
    [InlineData(false, 1f)]
    public void A_later_change_of_size_is_followed_only_in_real_time(bool realTime, float afterResize)
    {
        var bare = new BareHost();
        var screen = bare.Scene.Create("Screen");
        bare.Scene.Create("Scaler").AddComponent(new ScreenResolution { RealTimeScale = realTime, ScaleNarrowing = true, Screens = [screen] });
        // This frame must come before the resize; otherwise the scale set at start would already
        // use the new height and the two rows could not differ.
        bare.Host.RunFrame();
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);

        bare.Screen.Height = 2340;
        bare.Host.RunFrame();

        Assert.Equal(new Vector3(afterResize), screen.Transform.LocalScale);
    }

    [Fact]
    public void The_particle_scaler_records_its_factor_at_start()
    {
        var bare = new BareHost();
        var scaler = bare.Scene.Create("Particles").AddComponent(new ParticleSystemScaler { particlesScale = 0.75f });
        Assert.Equal(0f, scaler.oldScale);

        bare.Host.RunFrame();

        Assert.Equal(0.75f, scaler.oldScale);
    }
}
