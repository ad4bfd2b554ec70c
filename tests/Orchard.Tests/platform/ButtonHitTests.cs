/*
 * Plays scripted clicks against buttons and compares who took them with where the buttons are
 * drawn. One test reads the drawn picture's box from the host's draw list and clicks just inside
 * and just outside it; the other stacks two buttons on one spot and checks which of them reacts.
 * Both repeat every case on a fresh host with a renderer and on one without, so hit testing may
 * not depend on a renderer being present.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Widgets;

namespace Orchard.Tests.Platform;

/// <summary>Clicks land where the buttons are drawn, on the topmost one, the same in the window as headless (where nothing is drawn).</summary>
public class ButtonHitTests
{
    private static readonly Picture White = new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>A host that draws every frame as the window does, or a headless one.</summary>
    private static (GameHost Host, ScriptedInput Input) NewHost(bool drawn)
    {
        // The same input object goes to the host and back to the caller, which is how a test's
        // presses reach the frames it runs.
        var input = new ScriptedInput();
        // Passing null as the renderer makes the host headless; the tests still read its DrawList
        // in that mode. RethrowErrors lets an exception thrown within a frame fail the test.
        var host = new GameHost(PlatformServices.ForTests(), OrchardApp.DesignSize, new FixedStepClock(), input, drawn ? new CountingRenderer() : null) { RethrowErrors = true };
        host.Scene.Create("camera").AddComponent(new Camera { PixelsPerUnit = 100f });
        return (host, input);
    }

    private sealed class CountingRenderer : IFrameRenderer
    {
        public int Frames { get; private set; }

        public void Render(DrawList frame) => Frames++;
    }

    /// <summary>A button drawn as a picture of its own size on its object, under the parents <paramref name="place"/> makes.</summary>
    private static Button Drawn(GameHost host, Func<Scene, Transform> place, Vector2 size)
    {
        // The parents must exist first, so place runs before the button node is created. Sprite
        // and Button get the same size on the same object, which lets the drawn box serve as the
        // measure for the button's clickable box.
        var node = host.Scene.Create("button", place(host.Scene));
        node.AddComponent(new Sprite { Picture = White, Size = size });
        return node.AddComponent(new Button { Size = size });
    }

    public static TheoryData<string, Func<Scene, Transform>, Vector2> Placements => new()
    {
        { "in the world, under a moved and scaled parent", static scene => Parent(scene, null, new Vector3(1.5f, -2f, 0f), new Vector3(2f, 0.5f, 1f)), new Vector2(1f, 1f) },
        { "on a canvas", static scene => Parent(scene, new Canvas(), new Vector3(-200f, 300f, 0f), Vector3.One), new Vector2(180f, 90f) },
        { "on a canvas, two scaled parents down", static scene => Parent(scene, null, new Vector3(50f, 40f, 0f), new Vector3(0.5f, 1.5f, 1f), Parent(scene, new Canvas { Layer = 30 }, new Vector3(100f, 0f, 0f), new Vector3(2f, 2f, 1f))), new Vector2(120f, 60f) },
    };

    /// <summary>
    /// Position and scale are local, so nested calls combine. In the two-parent case the inner call
    /// runs first as an argument and makes the canvas with scale (2, 2); the outer parent's (0.5,
    /// 1.5) under it gives (1, 3) in total, so the button keeps its width and triples its height.
    /// </summary>
    private static Transform Parent(Scene scene, Component? component, Vector3 position, Vector3 scale, Transform? under = null)
    {
        var node = scene.Create("parent", under);
        if (component is not null)
        {
            node.AddComponent(component);
        }

        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = scale;
        return node.Transform;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_click_takes_a_button_just_inside_the_picture_it_draws_and_misses_it_just_outside(string name, Func<Scene, Transform> place, Vector2 size)
    {
        _ = name;
        foreach (bool drawn in new[] { true, false })
        {
            var (host, input) = NewHost(drawn);
            var button = Drawn(host, place, size);
            int clicks = 0;
            button.Clicked += () => clicks++;
            host.RunFrame();
            // The draw list is filled by running a frame, so the frame above has to come first.
            // The button's sprite is the only picture in the scene, hence index 0.
            var picture = host.DrawList[0];
            var centre = new Vector2(picture.X, picture.Y);
            // Half the size turns the corner factors into offsets from the centre. For a picture
            // 200 wide and 50 high, half is (100, 25): a factor of 0.93 across lands 93 from the
            // centre, inside the edge, and -1.02 lands 102 away, just past it.
            var half = new Vector2(picture.Width, picture.Height) / 2f;
            // Inside the box the pressed button shrinks to, and just outside the drawn picture.
            foreach (var (corner, inside) in new[] { (new Vector2(-0.93f, -0.93f), true), (new Vector2(0.93f, 0.93f), true), (new Vector2(0.93f, -0.93f), true), (new Vector2(-1.02f, 0f), false), (new Vector2(0f, 1.02f), false) })
            {
                // The counter runs on through all five clicks, so each one is judged against the
                // count just before it.
                int before = clicks;
                var at = centre + corner * half;
                input.Press(at);
                input.Release();
                host.RunFrames(2);
                Assert.True(inside == (clicks == before + 1), $"{(drawn ? "window" : "headless")}: a click at {corner} of the picture {(inside ? "missed" : "took")} the button");
            }
        }
    }

    /// <summary>Two buttons over the same spot; the case says which takes the click.</summary>
    public static TheoryData<string, Action<Transform, Transform>, string> Overlaps => new()
    {
        { "the later sibling is on top", static (_, _) => { }, "second" },
        { "a higher canvas layer wins over the walk's order", static (first, _) => first.GameObject.GetComponent<Canvas>()!.Layer = 20, "first" },
        { "a child is on top of its parent", static (first, second) => first.SetParent(second), "first" },
        { "a parent is under its child", static (first, second) => second.SetParent(first), "second" },
        { "a button under a parent with no opacity left takes none", static (_, second) => second.Opacity = 0f, "first" },
        { "a button that is not interactable takes none", static (_, second) => second.GameObject.GetComponent<Button>()!.Interactable = false, "first" },
        { "a hidden button takes none", static (_, second) => second.GameObject.SetActive(false), "first" },
        { "a button shown later keeps its place in the tree", static (first, _) => { first.GameObject.SetActive(false); first.GameObject.SetActive(true); }, "second" },
    };

    /// <summary>
    /// The two buttons are the same size and start as root siblings, first before second. With
    /// nothing rearranged the second wins, and each case changes one thing about that start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Of_two_buttons_over_one_spot_the_topmost_takes_the_click(string name, Action<Transform, Transform> arrange, string winner)
    {
        _ = name;
        foreach (bool drawn in new[] { true, false })
        {
            var (host, input) = NewHost(drawn);
            var clicked = new List<string>();
            // Every button gets a canvas of its own, so a case can raise one layer without
            // touching the other. The label is captured by the handler and lands in the shared
            // list when that button is clicked.
            Transform Make(string label)
            {
                var node = host.Scene.Create(label);
                node.AddComponent(new Canvas());
                node.AddComponent(new Button { Size = new Vector2(200f, 200f) }).Clicked += () => clicked.Add(label);
                return node.Transform;
            }

            var first = Make("first");
            var second = Make("second");
            // The rearranging is done before the first frame, so the click meets a tree that has
            // already been through a frame in its new form.
            arrange(first, second);
            host.RunFrame();
            input.Press(OrchardApp.DesignSize / 2f);
            input.Release();
            host.RunFrames(2);
            // Comparing the whole list demands that the winner is clicked once and that the click
            // does not also go through to the button beneath.
            Assert.Equal([winner], clicked);
        }
    }
}
