/*
 * Drives the master volume through a running test game: the settings window's slider is moved by
 * pointer or keyboard, and the results are read back from the slider, the audio device, the label
 * and the settings store. A store made by a test outlives the game it is passed to, which is how a
 * value is carried from one start to the next.
 */
using System.Numerics;
using Korvan.App;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Storage;
using Orchard.Tests.Input;
using Orchard.Tests.Support;

namespace Orchard.Tests.Audio;

/// <summary>The master volume slider: set by drag or arrows, applied to the mix, kept across starts.</summary>
public class MasterVolumeTests
{
    private static Slider OpenSlider(TestGame game)
    {
        game.Menu.ShowWindow(game.Menu.MenuSettings!);
        game.Step();
        return TestGame.Find(game.Menu.MenuSettings!, "Window/Volume/Track").GetComponent<Slider>()!;
    }

    [Fact]
    public void A_drag_along_the_track_sets_the_mix_and_the_next_start_finds_it()
    {
        var settings = new SettingsStore();
        using (var game = TestGame.Start(settings: settings))
        {
            var slider = OpenSlider(game);
            Assert.Equal(1f, slider.Value);
            var centre = TestGame.ScreenOf(slider.GameObject);
            // Pressing four units inside the right end keeps the drag starting on the track, near
            // the value 1 it already has.
            game.Input.Press(centre + new Vector2(slider.Size.X / 2f - 4f, 0f));
            game.Step();
            // The centre stands for 0.5, so a fifth of the width to its left gives 0.3.
            game.Input.Move(centre - new Vector2(slider.Size.X * 0.2f, 0f));
            game.Step();
            Assert.Equal(0.3f, slider.Value);
            // A whole width left of the centre lies half a width beyond the track's end, so the
            // value has to stop at 0.
            game.Input.Move(centre - new Vector2(slider.Size.X, 0f));
            game.Step();
            game.Input.Release();
            game.Step();
            Assert.Equal(0f, slider.Value);
            Assert.Equal(0f, game.Audio.MasterVolume);
            game.Step();
            Assert.Equal("0 %", TestGame.Find(game.Menu.MenuSettings!, "Window/Volume/Value").GetComponent<Label>()!.Text);
            Assert.Equal(0f, settings.GetFloat(PlayerChoices.MasterVolumeKey, 1f));
        }

        using var again = TestGame.Start(settings: settings);
        Assert.Equal(0f, again.Audio.MasterVolume);
        Assert.Equal(0f, OpenSlider(again).Value);
    }

    [Fact]
    public void With_the_focus_on_it_the_arrows_move_it_by_tenths_and_stop_at_the_ends()
    {
        using var game = TestGame.Start();
        var slider = OpenSlider(game);
        Hands.Keyboard.FocusOn(game, slider);
        Hands.Keyboard.Step(game, -1, 0);
        Hands.Keyboard.Step(game, -1, 0);
        Assert.Equal(0.8f, game.Audio.MasterVolume);
        // From 0.8 five steps of a tenth would reach 1.3, so the last three must leave the volume
        // at 1 and the focus in place.
        for (int i = 0; i < 5; i++)
        {
            Hands.Keyboard.Step(game, 1, 0);
        }

        Assert.Equal(1f, game.Audio.MasterVolume);
        Assert.Same(slider, game.Host.Scene.Focus!.Focused);
        // A vertical step is not the slider's to use: it moves the focus on.
        Hands.Keyboard.Step(game, 0, 1);
        Assert.NotSame(slider, game.Host.Scene.Focus.Focused);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_stored_volume_out_of_range_is_brought_back_into_it(float stored, float applied)
    {
        var settings = new SettingsStore();
        // Stored before the start, because the game reads the volume as it starts.
        settings.SetFloat(PlayerChoices.MasterVolumeKey, stored);
        using var game = TestGame.Start(settings: settings);
        Assert.Equal(applied, game.Audio.MasterVolume);
    }
}
