/*
 * Compares hosts with and without a renderer, to show that leaving out drawing does not change the
 * game. A headless host builds its draw list when it is read, while a host with a renderer builds
 * it in each running frame. Further tests check that particle bursts leave at the right time, in a
 * fixed order and without allocating, and that components get their Update wherever in the class
 * chain it is declared. NewHost sets up the camera and takes the renderer that decides between the
 * two modes.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

/// <summary>A host with no renderer skips the work nobody sees, and the game runs on it as in the window.</summary>
public class HeadlessFrameTests
{
    private static readonly Picture White = new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// Passing no renderer makes the host headless. The fixed seed gives two hosts the same random
    /// sequence, which the burst order test depends on. The camera's 100 pixels per unit is the
    /// scale used in the expected positions.
    /// </summary>
    private static GameHost NewHost(IFrameRenderer? renderer = null, int seed = 1)
    {
        var host = new GameHost(PlatformServices.ForTests(seed), OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput(), renderer) { RethrowErrors = true };
        host.Scene.Create("camera").AddComponent(new Camera { PixelsPerUnit = 100f });
        return host;
    }

    /// <summary>
    /// Ignores the list it is given, so the walks counted with it come from the host's own building
    /// and not from reads by the renderer.
    /// </summary>
    private sealed class Window : IFrameRenderer
    {
        public void Render(DrawList frame)
        {
        }
    }

    /// <summary>Counts the times it is asked for its draw commands.</summary>
    private sealed class CountingSprite : Renderer
    {
        public int Emits { get; private set; }

        internal override void Emit(DrawList list, in DrawContext context)
        {
            Emits++;
            // The list hands out a reference to the new slot, so the fields set below are written
            // straight into the list.
            ref var command = ref list.Add(context, Order);
            command.Kind = DrawKind.Picture;
            command.Picture = White;
        }
    }

    /// <summary>
    /// Each walk of the scene calls Emit once. Headless, five frames and one read cost one walk,
    /// and a second read in the same frame reuses the list. In the window each running frame costs
    /// one walk, but a paused frame costs none, so the last row stays at 1 after two frames and a
    /// read.
    /// </summary>
    public static TheoryData<string, bool, Action<GameHost>, int> Reads => new()
    {
        // name, drawn as in the window, what the test does, the walks it makes
        { "headless, five frames and no read", false, static host => host.RunFrames(5), 0 },
        { "headless, a read after five frames", false, static host => { host.RunFrames(5); _ = host.DrawList.Count; }, 1 },
        { "headless, two reads of one frame", false, static host => { host.RunFrame(); _ = host.DrawList.Count; _ = host.DrawList.Count; }, 1 },
        { "headless, a read after each of three frames", false, static host => { for (int i = 0; i < 3; i++) { host.RunFrame(); _ = host.DrawList.Count; } }, 3 },
        { "in the window, five frames", true, static host => host.RunFrames(5), 5 },
        { "in the window, reads add nothing", true, static host => { host.RunFrames(2); _ = host.DrawList.Count; }, 2 },
        { "in the window, a paused frame draws the last list again", true, static host => { host.RunFrame(); host.SetPaused(true); host.RunFrame(); _ = host.DrawList.Count; }, 1 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void The_draw_list_is_built_only_when_something_draws_or_reads_it(string name, bool drawn, Action<GameHost> run, int walks)
    {
        _ = name;
        var host = NewHost(drawn ? new Window() : null);
        var sprite = host.Scene.Create("sprite").AddComponent(new CountingSprite());
        run(host);
        Assert.Equal(walks, sprite.Emits);
    }

    [Fact]
    public void A_headless_read_shows_the_scene_as_the_last_frame_left_it()
    {
        var headless = NewHost();
        var window = NewHost(new Window());
        foreach (var host in new[] { headless, window })
        {
            var node = host.Scene.Create("sprite");
            node.AddComponent(new Sprite { Picture = White, Size = new Vector2(2f, 1f) });
            node.AddComponent(new Drift());
            host.RunFrames(7);
        }

        Assert.Equal(window.DrawList[0], headless.DrawList[0]);
        // Seven frames of 0.25 units at 100 pixels per unit put the sprite 175 pixels to the right
        // of the screen's centre.
        Assert.Equal(7 * 0.25f * 100f, window.DrawList[0].X - (OrchardApp.DesignSize.X / 2f), 3);
    }

    /// <summary>Moves its object a quarter unit to the right each frame.</summary>
    private sealed class Drift : Component
    {
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0.25f, 0f, 0f);
    }

    /// <summary>
    /// The lifetime of ten seconds outlasts the few frames of each test, so a burst that has left
    /// still shows all five particles.
    /// </summary>
    private static ParticleEmitter Emitter(GameHost host, string name, Transform? parent = null, bool active = true)
    {
        var node = host.Scene.Create(name, parent, active);
        return node.AddComponent(new ParticleEmitter { Picture = White, Count = 5, Lifetime = 10f });
    }

    [Fact]
    public void A_burst_leaves_headless_without_a_read_and_waits_while_its_object_has_no_opacity()
    {
        foreach (var host in new[] { NewHost(), NewHost(new Window()) })
        {
            var shown = Emitter(host, "shown");
            var faded = host.Scene.Create("faded");
            faded.Transform.Opacity = 0f;
            // The emitter itself is fully opaque; it is held back by the zero opacity of its
            // parent.
            var waiting = Emitter(host, "waiting", faded.Transform);
            host.RunFrames(3);
            Assert.Equal((5, 0), (shown.AliveCount, waiting.AliveCount));

            // The burst was kept, not lost: the first frame with opacity lets it go, though three
            // frames have passed since the emitter was made.
            faded.Transform.Opacity = 1f;
            host.RunFrame();
            Assert.Equal(5, waiting.AliveCount);
        }
    }

    [Fact]
    public void An_emitters_first_burst_allocates_nothing()
    {
        // A big release shows dozens of pooled emitters at once, each for the first time.
        var host = NewHost(new Window());
        // Another emitter bursts first, so that one-time costs of the shared code fall outside the
        // measured frame.
        Emitter(host, "warm");
        var later = Emitter(host, "later", active: false);
        host.RunFrames(3);
        // Activation comes before the first reading, so only the frame itself is measured. The
        // counter covers the current thread alone, which is the one that runs the frame.
        later.GameObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the burst really left in the measured frame; otherwise zero bytes would prove
        // nothing.
        Assert.Equal(5, later.AliveCount);
    }

    [Fact]
    public void Bursts_of_one_frame_leave_in_the_tree_order_whatever_order_they_were_shown_in()
    {
        // The bursts draw on the effects' generator in turn, so their order decides every particle.
        Vector2[] Particles(bool reversed)
        {
            var host = NewHost();
            var first = Emitter(host, "first", active: false);
            var second = Emitter(host, "second", active: false);
            host.RunFrame();
            (reversed ? second : first).GameObject.SetActive(true);
            (reversed ? first : second).GameObject.SetActive(true);
            // The frame of the bursts, and one more for the particles to fly apart.
            host.RunFrames(2);
            var list = host.DrawList;
            return [.. Enumerable.Range(0, list.Count).Select(i => new Vector2(list[i].X, list[i].Y))];
        }

        var inOrder = Particles(reversed: false);
        // Two emitters of five particles give ten commands. Without this check two empty lists
        // would pass as equal.
        Assert.Equal(10, inOrder.Length);
        Assert.Equal(inOrder, Particles(reversed: true));
    }

    /// <summary>
    /// Has no Update, and so stands for the base class where a search for one finds nothing. The
    /// classes below declare it, inherit it or add it beneath this one; a search of only the
    /// component's own type would miss the inherited case.
    /// </summary>
    private class Plain : Component
    {
        public int Updates { get; protected set; }
    }

    private class Counting : Plain
    {
        protected internal override void Update() => Updates++;
    }

    private sealed class Inherited : Counting
    {
    }

    private sealed class Added : Plain
    {
        protected internal override void Update() => Updates++;
    }

    public static TheoryData<string, Func<Component>> Updating => new()
    {
        { "an Update of its own", static () => new Counting() },
        { "an Update of its base class", static () => new Inherited() },
        { "an Update below a base class with none", static () => new Added() },
    };

    [Theory]
    [MemberData(nameof(Updating))]
    public void Every_component_with_an_Update_gets_it_each_frame(string name, Func<Component> make)
    {
        _ = name;
        var host = NewHost();
        var component = (Plain)host.Scene.Create("counted").AddComponent(make());
        host.RunFrames(4);
        Assert.Equal(4, component.Updates);
    }
}
