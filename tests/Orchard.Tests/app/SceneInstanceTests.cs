/*
 * Checks that a static instance field is held by one live component of the current scene, and that
 * a game started later in the same process finds nothing left over from an earlier one. One test
 * drives claiming and releasing by hand on a private probe; the other starts whole games and looks
 * at their own fields. Static fields outlive a scene, so both tests build an earlier scene before
 * the one they judge.
 */
using Korvan.App;
using Korvan.Utils;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;

namespace Orchard.Tests.App;

public sealed class SceneInstanceTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// A field, not a property, because it is passed by ref.
        /// </summary>
        public static Probe? Instance;
    }

    [Fact]
    public void The_first_live_component_of_its_scene_holds_the_instance_until_it_is_destroyed()
    {
        var earlier = new BareHost();
        var stale = earlier.Scene.Create("Stale").AddComponent(new Probe());
        Assert.True(SceneInstance.Claim(ref Probe.Instance, stale));

        var bare = new BareHost();
        var first = bare.Scene.Create("First").AddComponent(new Probe());
        var second = bare.Scene.Create("Second").AddComponent(new Probe());
        // The last holder is the stale probe of another scene, which must not block this claim.
        Assert.True(SceneInstance.Claim(ref Probe.Instance, first));
        Assert.False(SceneInstance.Claim(ref Probe.Instance, second));
        // The holder may claim again and still succeeds.
        Assert.True(SceneInstance.Claim(ref Probe.Instance, first));

        // A release by a component that is not the holder must leave the field alone.
        SceneInstance.Release(ref Probe.Instance, second);
        Assert.Same(first, Probe.Instance);
        SceneInstance.Release(ref Probe.Instance, first);
        Assert.Null(Probe.Instance);

        var third = bare.Scene.Create("Third").AddComponent(new Probe());
        SceneInstance.ClaimOrDestroy(ref Probe.Instance, third);
        var duplicate = bare.Scene.Create("Duplicate").AddComponent(new Probe());
        SceneInstance.ClaimOrDestroy(ref Probe.Instance, duplicate);
        bare.Host.RunFrames(1);
        Assert.Same(third, Probe.Instance);
        Assert.False(GameObject.IsPresent(duplicate));
    }

    [Fact]
    public void A_second_game_in_the_process_holds_every_instance_and_an_empty_board_grid()
    {
        using (var earlier = TestGame.Start())
        {
            // Fills the grid, so that the check for nulls further down has something to catch.
            earlier.Play(TestGame.Record());
            Assert.Contains(Fruit.FruitMap.Cast<Fruit?>(), item => item is not null);
        }

        var bare = new BareHost();
        Assert.All(Fruit.FruitMap.Cast<Fruit?>(), Assert.Null);

        using var game = TestGame.Start();
        game.Settle();
        var held = new (string Name, Component? Instance)[]
        {
            (nameof(MyApp), MyApp.Instance), (nameof(GodScript), GodScript.Instance), (nameof(TemblaScript), TemblaScript.Instance),
            (nameof(MyAds), MyAds.Instance), (nameof(MusicBase), MusicBase.Instance), (nameof(SoundBase), SoundBase.Instance),
            (nameof(MasterVolume), MasterVolume.Instance),
        };
        // Comparing scenes makes an instance kept from the earlier game fail too.
        Assert.All(held, h => Assert.True(h.Instance is { } c && c.Scene == game.Host.Scene, h.Name));
        Assert.NotSame(bare.Scene, game.Host.Scene);
    }
}
