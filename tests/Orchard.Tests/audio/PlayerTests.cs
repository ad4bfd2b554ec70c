/*
 * Checks music and sound effects inside a running test game by setting track lists, asking the
 * music or sound object to play, and reading the channels and the recorded one-shots. Music tests
 * watch a main and a background channel, while effect tests compare counts taken before and after,
 * since the game makes sounds of its own. The volume tests go through the settings store and the
 * switches of the settings window, which the helpers at the end open on demand.
 */
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Audio;

public class PlayerTests
{
    /// <summary>
    /// A clip of 64 zero samples: the tests tell tracks apart by name or by reference, so the
    /// content does not matter.
    /// </summary>
    private static AudioClip Track(string name) => new(name, new float[64]);

    private static MusicBase Music(TestGame game) => game.Host.Scene.FindObjectOfType<MusicBase>()!;

    private static SoundBase Sound(TestGame game) => game.Host.Scene.FindObjectOfType<SoundBase>()!;

    [Fact]
    public void Each_request_plays_the_next_track_of_the_list_from_the_start_index()
    {
        using var game = TestGame.Start();
        var music = Music(game);
        music.MusicMatch3 = [Track("a"), Track("b"), Track("c")];
        // The number is that of the track played last, and a request moves on before it plays:
        // from 2 in a list of three the next index wraps to 0, so "a" comes first.
        music.MusicMatch3Number = 2;
        var played = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            music.PlayMusic(MusicType.Match3, 1);
            played.Add(music.MainChannel!.Clip!.Name);
            Assert.True(music.MainChannel.IsPlaying);
            Assert.True(music.MainChannel.Loop);
        }

        Assert.Equal(["a", "b", "c", "a"], played);
    }

    [Fact]
    public void A_single_track_is_not_restarted_while_it_plays_but_is_after_a_stop()
    {
        using var game = TestGame.Start();
        var music = Music(game);
        music.MusicMap = [Track("only")];
        music.PlayMusic(MusicType.Map, 1);
        // Counted after the first request, so an equal count after the second shows that no new
        // play call reached the device, not merely that the clip stayed the same.
        int plays = game.Audio.PlayCalls;
        music.PlayMusic(MusicType.Map, 1);
        Assert.Equal(plays, game.Audio.PlayCalls);
        music.StopMusic(1);
        Assert.False(music.MainChannel!.IsPlaying);
        music.PlayMusic(MusicType.Map, 1);
        Assert.Equal(plays + 1, game.Audio.PlayCalls);
        Assert.True(music.MainChannel.IsPlaying);
    }

    /// <summary>
    /// Channel 1 is the main one and 2 the background one; a number that names neither, such as -1
    /// or 7, stops both.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(7, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void Stopping_a_channel_or_both(int chanel, bool mainPlays, bool backgroundPlays)
    {
        using var game = TestGame.Start();
        var music = Music(game);
        music.MusicMap = [Track("x")];
        music.MusicMatch3 = [Track("y")];
        music.PlayMusic(MusicType.Map, 1);
        music.PlayMusic(MusicType.Match3, 2);
        music.StopMusic(chanel);
        Assert.Equal(mainPlays, music.MainChannel!.IsPlaying);
        Assert.Equal(backgroundPlays, music.BackgroundChannel!.IsPlaying);
    }

    [Fact]
    public void An_unknown_music_type_fails_naming_the_parameter_and_changes_nothing()
    {
        using var game = TestGame.Start();
        var music = Music(game);
        // Two tracks are needed here: had the failed request moved the list on, the next valid one
        // would come round to the same clip again and the last assertion would fail.
        music.MusicMap = [Track("x"), Track("y")];
        music.PlayMusic(MusicType.Map, 1);
        var before = music.MainChannel!.Clip;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => music.PlayMusic((MusicType)5, 1));
        Assert.Equal("newType", error.ParamName);
        Assert.Same(before, music.MainChannel.Clip);
        music.PlayMusic(MusicType.Map, 1);
        Assert.NotSame(before, music.MainChannel.Clip);
    }

    [Fact]
    public void The_level_end_stops_the_music_and_the_next_start_plays_the_next_track()
    {
        using var game = TestGame.Start();
        var music = Music(game);
        music.MusicMatch3 = [Track("a"), Track("b")];
        music.MusicMatch3Number = 1;
        // A time of 0.2 lets the level run out by itself within the 200 steps allowed below.
        game.Menu.StartLevelAtOnce(TestGame.Record(time: 0.2f));
        Assert.Equal("a", music.MainChannel!.Clip!.Name);
        game.StepUntil(() => game.Level.IsPause && game.Level.LevelStarted, 200);
        Assert.False(music.MainChannel.IsPlaying);
        game.Menu.StartLevelAtOnce(TestGame.Record());
        Assert.Equal("b", music.MainChannel.Clip!.Name);
        Assert.True(music.MainChannel.IsPlaying);
    }

    /// <summary>
    /// Starts a board and waits until it has settled and the count of recent sounds is back to 0,
    /// so that a throttle test begins with all four slots free. The caller disposes the game.
    /// </summary>
    private static TestGame QuietBoard()
    {
        var game = TestGame.Start();
        game.Play(TestGame.Record());
        game.Settle();
        game.StepUntil(() => Sound(game).NumOfSounds == 0, 200);
        return game;
    }

    [Fact]
    public void The_throttle_lets_four_through_at_once_then_one_each_tenth_of_a_second()
    {
        using var game = QuietBoard();
        var sound = Sound(game);
        int before = game.Audio.OneShots.Count;
        for (int i = 0; i < 5; i++)
        {
            sound.PlayOneShot(sound.itemDestroy[0], true);
        }

        Assert.Equal(4, game.Audio.OneShots.Count - before);
        // Six steps make the tenth of a second that frees one slot, so of the two requests that
        // follow only the first is heard, five in all.
        game.Step(6);
        sound.PlayOneShot(sound.itemDestroy[0], true);
        sound.PlayOneShot(sound.itemDestroy[0], true);
        Assert.Equal(5, game.Audio.OneShots.Count - before);
    }

    [Fact]
    public void Unthrottled_effects_always_play_and_fill_the_bucket()
    {
        using var game = QuietBoard();
        var sound = Sound(game);
        int before = game.Audio.OneShots.Count;
        for (int i = 0; i < 3; i++)
        {
            sound.PlayOneShot(sound.click, false);
        }

        // Three clicks have taken three of the four slots, so the first drop takes the last one
        // and the second is refused.
        sound.PlayOneShot(sound.drop[0], true);
        sound.PlayOneShot(sound.drop[1], true);
        Assert.Equal(["click", "click", "click", "drop[0]"], game.Audio.OneShots.Skip(before).Select(s => s.Clip));
        for (int i = 0; i < 3; i++)
        {
            sound.PlayOneShot(sound.click, false);
        }

        // The four counted so far and three more clicks make 7: unthrottled effects are counted
        // even beyond the limit that holds back the others.
        Assert.Equal(7, sound.NumOfSounds);
    }

    [Fact]
    public void A_fresh_install_stores_full_volumes_once()
    {
        using var game = TestGame.Start();
        // The fallback of -1 would show up if the key had not been stored.
        Assert.Equal(1f, game.Settings.GetFloat("MusicVolume", -1f));
        Assert.Equal(1f, game.Settings.GetFloat("SoundVolume", -1f));
        int saves = game.Settings.SaveCount;
        // Setting the value already held must not cause another save.
        Music(game).SetVolume(1f);
        Sound(game).SetVolume(1f);
        Assert.Equal(saves, game.Settings.SaveCount);
    }

    [Fact]
    public void A_stored_half_volume_plays_at_half_shows_the_toggle_off_and_switching_on_stores_full()
    {
        var settings = new SettingsStore();
        settings.SetFloat("MusicVolume", 0.5f);
        using var game = TestGame.Start(settings: settings);
        var music = Music(game);
        Assert.Equal(0.5f, music.MusicVolume);
        Assert.Equal(0.5f, music.MainChannel!.Volume);
        var toggle = MusicToggle(game);
        // The switch shows on only for full volume, so a half volume reads as off and one click
        // takes it to 1 rather than to 0.
        Assert.False(toggle.MyToggle.IsOn);
        game.Click(toggle.MyToggle.GameObject);
        Assert.Equal(1f, settings.GetFloat("MusicVolume"));
        Assert.Equal(1f, music.MainChannel.Volume);
    }

    [Fact]
    public void Switching_the_music_off_keeps_the_track_running_silently()
    {
        using var game = TestGame.Start();
        var music = Music(game);
        music.MusicMap = [Track("x")];
        music.PlayMusic(MusicType.Map, 1);
        var toggle = MusicToggle(game);
        Assert.True(toggle.MyToggle.IsOn);
        game.Click(toggle.MyToggle.GameObject);
        // Off means volume 0 on a channel that keeps playing, so the track is not stopped by the
        // switch.
        Assert.True(music.MainChannel!.IsPlaying);
        Assert.Equal(0f, music.MainChannel.Volume);
        Assert.Equal(0f, game.Settings.GetFloat("MusicVolume", -1f));
        var sounds = SoundToggle(game);
        game.Click(sounds.MyToggle.GameObject);
        Assert.Equal(0f, Sound(game).SoundVolume);
    }

    /// <summary>The settings window's music switch, as the window wires it.</summary>
    private static ToggleMusic MusicToggle(TestGame game) => SettingsSwitch<ToggleMusic>(game);

    private static ToggleSound SoundToggle(TestGame game) => SettingsSwitch<ToggleSound>(game);

    /// <summary>
    /// Shows the settings window only if it is not active yet, so a test can ask for both switches
    /// in turn. A missing switch throws with its type's name instead of handing a null to the test.
    /// </summary>
    private static T SettingsSwitch<T>(TestGame game)
        where T : class
    {
        if (!game.Menu.MenuSettings!.ActiveSelf)
        {
            game.Menu.ShowWindow(game.Menu.MenuSettings);
        }

        return game.Host.Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"the settings window has no {typeof(T).Name}");
    }
}
