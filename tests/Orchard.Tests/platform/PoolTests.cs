/*
 * Checks what happens to an instance of a pooled template between its uses: destroying it puts it
 * in its scene's pool, and the next Instantiate of that template takes it out, set back as the
 * builder left it. Hooks, Counter and Landings keep their own logs and counts through the pool, so
 * one list or number spans several uses. Tests tell reuse from a new build by comparing
 * references. They also cover which trees may be pooled, how often a reused component is updated,
 * and how a reused body behaves in the physics world.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Physics;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

/// <summary>Pooled templates: a destroyed instance comes back from the next instantiation as the builder left it.</summary>
public class PoolTests
{
    private sealed class Hooks : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void Awake() => Events.Add("awake");

        protected internal override void OnEnable() => Events.Add("enable");

        protected internal override void OnDisable() => Events.Add("disable");

        protected internal override void OnDestroy() => Events.Add("destroy");

        protected internal override void OnPooled() => Events.Add("pooled");

        /// <summary>
        /// Logs the state at the moment of reuse: the object is already present and under its new
        /// parent but not yet active, and enable follows.
        /// </summary>
        protected internal override void OnReuse() => Events.Add($"reuse present={GameObject.IsPresent(GameObject)} parent={Transform.Parent?.GameObject.Name ?? "none"} active={GameObject.ActiveInHierarchy}");
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    private static GameHost NewHost() => new(PlatformServices.ForTests(), OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput()) { RethrowErrors = true };

    /// <summary>A root with hooks, a shown child and a hidden one.</summary>
    private static Template Tree(bool pooled = true) => new("tree", root =>
    {
        root.AddComponent(new Hooks());
        // This position is away from zero and the next child is hidden, so a reset to plain
        // defaults would not pass for a reset to what was built.
        root.Scene.Create("shown", root.Transform).Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        root.Scene.Create("hidden", root.Transform, active: false);
    }, pooled: pooled);

    [Fact]
    public void A_destroyed_instance_waits_counted_as_destroyed_and_comes_back_as_built_with_the_reuse_hooks()
    {
        var host = NewHost();
        var scene = host.Scene;
        var template = Tree();
        var parent = scene.Create("parent").Transform;
        var first = scene.Instantiate(template, parent);
        var hooks = first.GetComponent<Hooks>()!;
        var shown = first.FindChild("shown")!;
        var hidden = first.FindChild("hidden")!;

        // What a use leaves behind: moved, faded, turned, flags changed.
        first.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        first.Transform.LocalScale = Vector3.Zero;
        shown.Transform.LocalPosition = new Vector3(9f, 9f, 0f);
        shown.Transform.Opacity = 0.2f;
        shown.Transform.LocalRotation = 33f;
        shown.SetActive(false);
        hidden.SetActive(true);
        scene.Destroy(first, 0.05f);
        host.RunFrames(5);

        // In the pool the object counts as gone: not present, off its parent, and missed even by a
        // count that includes inactive objects. PooledCount is what still shows it.
        Assert.False(GameObject.IsPresent(first));
        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(1, scene.PooledCount(template));
        Assert.Equal(0, scene.CountObjectsOfType<Hooks>(includeInactive: true));

        var other = scene.Create("other").Transform;
        var second = scene.Instantiate(template, other);

        Assert.Same(first, second);
        Assert.Equal(0, scene.PooledCount(template));
        // One awake and no destroy in the whole list: going into the pool gives disable then
        // pooled, and coming out gives reuse then enable.
        Assert.Equal(["awake", "enable", "disable", "pooled", "reuse present=True parent=other active=False", "enable"], hooks.Events);
        Assert.Same(other, second.Transform.Parent);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        // The use had moved, faded, turned and hidden this child; it is back at (1, 2, 0) with
        // opacity 1, rotation 0 and shown. The other child, which the use had shown, is hidden
        // again.
        Assert.Equal((new Vector3(1f, 2f, 0f), 1f, 0f, true), (shown.Transform.LocalPosition, shown.Transform.Opacity, shown.Transform.LocalRotation, shown.ActiveInHierarchy));
        Assert.False(hidden.ActiveInHierarchy);
        Assert.Equal(1, scene.CountObjectsOfType<Hooks>());
    }

    /// <summary>
    /// Only the first tree is both whole and destroyed by itself. The second has lost a child the
    /// builder made, so it could not come back as built; the third goes because its parent does,
    /// and is destroyed for good.
    /// </summary>
    public static TheoryData<string, Action<Scene, GameObject>, bool> Releases => new()
    {
        // name, what happens to the instance, whether the next instantiation gets it back
        { "destroyed as a root", static (scene, tree) => scene.DestroyImmediate(tree), true },
        { "a part the builder made destroyed first", static (scene, tree) => { scene.DestroyImmediate(tree.FindChild("shown")); scene.DestroyImmediate(tree); }, false },
        { "destroyed with its parent", static (scene, tree) => scene.DestroyImmediate(tree.Transform.Parent!.GameObject), false },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Only_a_whole_tree_destroyed_on_its_own_is_reused(string name, Action<Scene, GameObject> release, bool reused)
    {
        _ = name;
        var scene = NewHost().Scene;
        var template = Tree();
        var tree = scene.Instantiate(template, scene.Create("parent").Transform);
        release(scene, tree);

        var next = scene.Instantiate(template);

        Assert.Equal(reused, ReferenceEquals(tree, next));
        Assert.Contains(reused ? "pooled" : "destroy", tree.GetComponent<Hooks>()!.Events);
        Assert.Equal(2, next.Transform.ChildCount);
    }

    [Fact]
    public void Objects_attached_from_elsewhere_are_destroyed_not_carried_into_the_next_use()
    {
        var scene = NewHost().Scene;
        var template = Tree();
        // A second template with the same builder: pools go by the Template object, so the two do
        // not share instances.
        var marker = Tree();
        var tree = scene.Instantiate(template);
        var stranger = scene.Create("stranger", tree.Transform);
        // A pooled instance attached to a pooled tree goes to its own pool when that tree is
        // destroyed, while one under a plain parent is destroyed with it, as in the cases above.
        // The plain stranger is destroyed for good.
        var pooledStranger = scene.Instantiate(marker, tree.Transform);
        scene.DestroyImmediate(tree);

        Assert.True(stranger.IsDestroyed);
        Assert.Equal(1, scene.PooledCount(marker));
        Assert.Same(pooledStranger, scene.Instantiate(marker));
        Assert.Equal(["shown", "hidden"], Children(scene.Instantiate(template)));
    }

    [Fact]
    public void A_delayed_destruction_asked_for_before_the_object_was_pooled_does_not_reach_its_next_use()
    {
        var host = NewHost();
        var scene = host.Scene;
        var template = Tree();
        var tree = scene.Instantiate(template);
        // Two requests stand at once. The undelayed one pools the tree in the next frame; the
        // delayed one is still waiting when the tree is taken out again, and would destroy the new
        // use if it were not tied to the old one.
        scene.Destroy(tree, 1f);
        scene.Destroy(tree);
        host.RunFrame();
        Assert.Same(tree, scene.Instantiate(template));

        host.RunFrames(90);

        Assert.True(GameObject.IsPresent(tree));
    }

    /// <summary>
    /// No frame runs between the destruction and the reuse, so an old place in the update list
    /// could meet a new one. Two places would add 6 in three frames instead of 3.
    /// </summary>
    [Fact]
    public void An_instance_used_again_in_the_frame_it_was_destroyed_in_is_updated_once_a_frame()
    {
        var host = NewHost();
        var scene = host.Scene;
        var template = new Template("counter", root => root.AddComponent(new Counter()), pooled: true);
        var counter = scene.Instantiate(template).GetComponent<Counter>()!;
        host.RunFrame();
        scene.DestroyImmediate(counter.GameObject);
        Assert.Same(counter, scene.Instantiate(template).GetComponent<Counter>());
        int before = counter.Updates;

        host.RunFrames(3);

        Assert.Equal(before + 3, counter.Updates);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(40, false, false)]
    [InlineData(40, true, false)]
    [InlineData(40, true, true)]
    [InlineData(40, false, true)]
    public void An_instance_used_again_is_updated_once_in_each_frame_it_is_out(int trips, bool waitsAFrame, bool othersDie)
    {
        // Used again in the frame it was destroyed in, or after a frame in its pool; many trips
        // outlast the times the scene tidies its lists, and objects destroyed for good meanwhile
        // make it tidy the list of every component while the instance waits in its pool.
        var host = NewHost();
        var scene = host.Scene;
        var template = new Template("counter", root => root.AddComponent(new Counter()), pooled: true);
        var counter = scene.Instantiate(template).GetComponent<Counter>()!;
        host.RunFrame();
        // Counts the frames the instance spends in the scene: 1 at first and 2 a trip, so 81 after
        // 40 trips. A frame spent in the pool is left out, so an update there would break the
        // final comparison.
        int framesOut = 1;
        for (int trip = 0; trip < trips; trip++)
        {
            scene.DestroyImmediate(counter.GameObject);
            if (othersDie)
            {
                // No template made this object, so it is destroyed for good, before it has lived
                // through a frame.
                var gone = scene.Create("gone");
                gone.AddComponent(new Counter());
                scene.DestroyImmediate(gone);
            }

            if (waitsAFrame)
            {
                host.RunFrame();
            }

            Assert.Same(counter, scene.Instantiate(template).GetComponent<Counter>());
            host.RunFrames(2);
            framesOut += 2;
        }

        Assert.Equal(framesOut, counter.Updates);
        // A single Counter is found after all the trips, so neither the destroyed ones nor a
        // second entry for the instance is counted.
        Assert.Same(counter, scene.FindObjectOfType<Counter>());
        Assert.Equal(1, scene.CountObjectsOfType<Counter>());
    }

    [Fact]
    public void A_pool_holds_its_limit_and_each_scene_has_its_own()
    {
        var scene = NewHost().Scene;
        var template = Tree();
        // Three more than the pool takes: the surplus is destroyed for good and gets the destroy
        // hook. A new host's scene builds afresh from the same template, so the pool belongs to
        // the scene and not to the template.
        var trees = Enumerable.Range(0, Scene.PoolLimit + 3).Select(_ => scene.Instantiate(template)).ToList();
        trees.ForEach(scene.DestroyImmediate);

        Assert.Equal(Scene.PoolLimit, scene.PooledCount(template));
        Assert.Equal(3, trees.Count(t => t.GetComponent<Hooks>()!.Events.Contains("destroy")));
        Assert.DoesNotContain(NewHost().Scene.Instantiate(template), trees);
        Assert.Equal(0, scene.PooledCount(Tree(pooled: false)));
    }

    [Fact]
    public void A_reused_body_is_out_of_the_world_while_pooled_and_starts_again_at_rest_where_it_is_placed()
    {
        var host = NewHost();
        var scene = host.Scene;
        var template = new Template("ball", root => root.AddComponent(new Body2D { Radius = 0.5f }), pooled: true);
        var ball = scene.Instantiate(template);
        host.RunFrames(30);
        Assert.Same(ball.GetComponent<Body2D>(), scene.Physics.OverlapPoint(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y)));
        // Kept before the destruction, to ask afterwards whether anything is still found at the
        // spot where the body was.
        var fell = ball.Transform.Position;
        scene.DestroyImmediate(ball);

        Assert.Null(scene.Physics.OverlapPoint(new Vector2(fell.X, fell.Y)));
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Empty(scene.Physics.World.BodyList);

        var again = scene.Instantiate(template);
        // Placed after leaving the pool but before a frame has run; the body must start from here
        // and not from where it last fell.
        again.Transform.Position = new Vector3(10f, 0f, 0f);
        host.RunFrame();

        Assert.Same(ball, again);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.Single(scene.Physics.World.BodyList);
        // One step of gravity from rest, not the speed of the earlier fall.
        Assert.InRange(again.Transform.Position.Y, -0.01f, 0f);
        Assert.Equal(10f, again.Transform.Position.X, 3);
    }

    private sealed class Landings : Component
    {
        public int Count { get; private set; }

        protected internal override void OnCollisionEnter2D(GameObject other) => Count++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reused_body_lands_and_reports_its_contact_like_a_new_one(bool builtHidden)
    {
        var host = NewHost();
        var scene = host.Scene;
        // The floor is 1 high and centred at -0.5, so its top is at 0 and a ball of radius 0.5
        // rests with its centre at 0.5.
        var floor = scene.Create("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(10f, 1f) });
        var template = new Template("ball", root =>
        {
            root.AddComponent(new Body2D { Radius = 0.5f });
            root.AddComponent(new Landings());
        }, pooled: true, active: !builtHidden);
        // The first use starts at the origin, already half sunk into the floor, which gives the
        // first contact. SetActive matters only when the template builds its root hidden.
        var ball = scene.Instantiate(template);
        ball.SetActive(true);
        host.RunFrames(60);
        scene.DestroyImmediate(ball);
        host.RunFrame();

        var again = scene.Instantiate(template);
        again.Transform.Position = new Vector3(0f, 2f, 0f);
        // Hidden for a while first, it must neither fall nor meet anything.
        host.RunFrames(builtHidden ? 30 : 0);
        Assert.Equal(2f, again.Transform.Position.Y);
        again.SetActive(true);
        host.RunFrames(90);

        Assert.Same(ball, again);
        Assert.Equal(0.5f, again.Transform.Position.Y, 0.05f);
        // The pool does not reset Count, so 2 means one landing for each use.
        Assert.Equal(2, again.GetComponent<Landings>()!.Count);
    }

    private static string[] Children(GameObject tree) => [.. Enumerable.Range(0, tree.Transform.ChildCount).Select(i => tree.Transform.GetChild(i).GameObject.Name)];
}
