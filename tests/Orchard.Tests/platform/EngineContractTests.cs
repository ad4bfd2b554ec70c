/*
 * Runs small scenes on a GameHost whose clock and input the tests control, and checks what a frame
 * guarantees. The tests cover clamped time and fixed physics steps, canvas layers before sprite
 * orders, a single event per contact, errors that do not cut a frame short, and routines that
 * clean up exactly once. NewHost gives each test case its own host, so no state passes between
 * them. Small components record what reaches them, and the tests compare those records after a
 * known number of frames.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

/// <summary>What the loop promises about time, physics, drawing order, contacts and routine clean-up.</summary>
public class EngineContractTests
{
    /// <summary>
    /// Hands back the clock and log along with the host, so a test can change the frame length or
    /// read what was logged. The cast relies on the test services carrying a MemoryDebugLog. With
    /// rethrow on, an error in a hook fails the test; tests that provoke errors must turn it off.
    /// </summary>
    private static (GameHost Host, FixedStepClock Clock, MemoryDebugLog Log) NewHost(bool rethrow = true, ScriptedInput? input = null)
    {
        var services = PlatformServices.ForTests();
        var clock = new FixedStepClock();
        return (new GameHost(services, OrchardApp.DesignSize, clock, input ?? new ScriptedInput()) { RethrowErrors = rethrow }, clock, (MemoryDebugLog)services.Log);
    }

    private const float Step = PhysicsWorld.StepSeconds;

    /// <summary>
    /// Physics takes whole steps only, at most four a frame. In the row with dropped time, the 0.1
    /// frame takes four steps and loses 0.1 - 4 * Step, then two frames of one step each bring the
    /// total to 6. Game time still counts the full 0.1, so the two clocks part there. A stall is
    /// cut to MaxDeltaTime before either sees it, and a negative delta counts as zero.
    /// </summary>
    public static TheoryData<string, float[], float, int, float> FrameTimeCases => new()
    {
        // name, frame deltas, game time after them, physics steps taken, physics time dropped
        { "steady frames step once each", [Step, Step, Step], 3 * Step, 3, 0f },
        { "short frames add up to whole steps", [0.01f, 0.01f, 0.01f, 0.01f], 0.04f, 2, 0f },
        { "a long frame takes at most four steps and drops the rest", [0.09f], 0.09f, 4, 0.09f - (4 * Step) },
        { "a stall counts as the longest frame", [5f], GameHost.MaxDeltaTime, 4, GameHost.MaxDeltaTime - (4 * Step) },
        { "dropped time is not made up later", [0.1f, Step, Step], 0.1f + (2 * Step), 6, 0.1f - (4 * Step) },
        { "a clock that runs back gives no time", [-1f, Step], Step, 1, 0f },
    };

    [Theory]
    [MemberData(nameof(FrameTimeCases))]
    public void Frame_time_is_clamped_and_physics_keeps_no_debt(string name, float[] deltas, float gameTime, int steps, float dropped)
    {
        _ = name;
        var (host, clock, _) = NewHost();
        foreach (float delta in deltas)
        {
            // Set before each frame, so one row can mix long, short and negative frames.
            clock.Step = delta;
            host.RunFrame();
        }

        Assert.Equal(gameTime, host.Time.Time, 1e-4f);
        // The step count is recovered from simulated time. Rounding, not truncating, keeps a tiny
        // floating-point shortfall from losing a step.
        Assert.Equal(steps, (int)Math.Round(host.Physics.SimulatedSeconds / Step));
        Assert.Equal(dropped, host.Physics.DroppedSeconds, 1e-4);
    }

    [Fact]
    public void Layers_draw_before_orders_within_them()
    {
        var (host, _, _) = NewHost();
        var picture = new Picture("p", 1, 1, [255, 255, 255, 255]);
        // The red channel carries the order, so each of the three sprites has its own colour (0,
        // 200 and 250 over 255) and can be recognised in the draw list, where the test looks at
        // colours only.
        Sprite Add(string name, Transform? parent, int order)
        {
            var sprite = host.Scene.Create(name, parent).AddComponent(new Sprite { Picture = picture, Order = order });
            sprite.Color = new Rgba(order % 256 / 255f, 0f, 0f, 1f);
            return sprite;
        }

        var high = host.Scene.Create("high");
        high.AddComponent(new Canvas { Layer = 20 });
        var low = host.Scene.Create("low");
        low.AddComponent(new Canvas { Layer = 10 });
        // Made in the opposite order of drawing, with orders that would reverse it if they came first.
        var top = Add("top", high.Transform, 0);
        var middle = Add("middle", low.Transform, 200);
        // A sprite outside any canvas draws before both canvases, though its order of 250 is the
        // highest of the three.
        var bottom = Add("bottom", null, 250);
        host.RunFrame();

        var drawn = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Color).ToArray();
        Assert.Equal([bottom.Color, middle.Color, top.Color], drawn);
    }

    private sealed class ContactRecorder : Component
    {
        public List<string> Touched { get; } = [];

        protected internal override void OnCollisionEnter2D(GameObject other) => Touched.Add(other.Name);
    }

    // A ball resting just above a floor: it touches the floor within a few frames.
    private static GameObject BallOverFloor(GameHost host)
    {
        // The floor is one unit high and centred at -1, so its top is at -0.5. The ball's
        // underside starts at 0.2 - 0.5 = -0.3, which leaves a gap of 0.2 to fall through. Contact
        // therefore begins during a frame and not when the scene is made.
        var floor = host.Scene.Create("floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(10f, 1f) });
        var ball = host.Scene.Create("ball");
        ball.Transform.Position = new Vector3(0f, 0.2f, 0f);
        ball.AddComponent(new Body2D { Radius = 0.5f });
        return ball;
    }

    [Fact]
    public void Contacts_reach_the_handler_once()
    {
        var (host, _, _) = NewHost();
        var recorder = BallOverFloor(host).AddComponent(new ContactRecorder());
        // The run goes on long after the landing, so a handler called for every step of a lasting
        // contact would leave more than one entry.
        host.RunFrames(60);
        Assert.Equal(["floor"], recorder.Touched);
    }

    /// <summary>Throws from the one hook named by <see cref="Where"/>; every other hook does its work quietly.</summary>
    public sealed class FailingHooks : Component
    {
        public required string Where { get; init; }

        public Routine? Routine { get; private set; }

        /// <summary>
        /// Public so that code outside the component, such as the button's handler and the posted
        /// action, can fail through the same switch.
        /// </summary>
        public void Fail(string where)
        {
            if (where == Where)
            {
                throw new InvalidOperationException($"{where} failed");
            }
        }

        protected internal override void Start()
        {
            // The routine starts before the hook may throw, so it exists in every row, including
            // the one where Start fails.
            Routine = StartRoutine(Steps());
            Fail("start");
        }

        protected internal override void Update() => Fail("update");

        protected internal override void OnApplicationFocus(bool hasFocus) => Fail("focus");

        protected internal override void OnCollisionEnter2D(GameObject other) => Fail("contact");

        private IEnumerator<Wait?> Steps()
        {
            try
            {
                // This wait puts the failing step into a later resume, away from the call that
                // starts the routine.
                yield return null;
                Fail("routine step");
                // Loops for good so that the routine cannot end by itself. In the clean-up row
                // only StopRoutine brings it to the finally block.
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                // An iterator runs its finally block on disposal only if it has already entered
                // the try, which is why the clean-up row stops the routine after the first frame
                // and not before.
                Fail("routine clean-up");
            }
        }
    }

    private sealed class UpdateCounter : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// The first four rows need no trigger because their hooks run during ordinary frames. The
    /// clean-up and focus rows call into the host directly from the test, so an exception that
    /// escaped there would fail the test at once. The click lands at (540, 960), the middle of the
    /// 1080 by 1920 design area, where the button is.
    /// </summary>
    public static TheoryData<string, Action<GameHost, ScriptedInput, FailingHooks>> HookFailures => new()
    {
        // where it throws, what makes it happen after the first frame (the ball touches the floor by itself)
        { "start", static (_, _, _) => { } },
        { "update", static (_, _, _) => { } },
        { "contact", static (_, _, _) => { } },
        { "routine step", static (_, _, _) => { } },
        { "routine clean-up", static (_, _, hooks) => hooks.StopRoutine(hooks.Routine) },
        { "click", static (_, input, _) => { input.Press(new Vector2(540f, 960f)); input.Release(); } },
        { "focus", static (host, _, _) => { host.SetFocus(false); host.SetFocus(true); } },
        { "posted work", static (host, _, hooks) => host.Services.MainThread.Post(() => hooks.Fail("posted work")) },
    };

    [Theory]
    [MemberData(nameof(HookFailures))]
    public void A_failing_hook_is_logged_and_the_frame_runs_on(string where, Action<GameHost, ScriptedInput, FailingHooks> trigger)
    {
        var input = new ScriptedInput();
        var (host, _, log) = NewHost(rethrow: false, input);
        var hooks = BallOverFloor(host).AddComponent(new FailingHooks { Where = where });
        var canvas = host.Scene.Create("canvas");
        canvas.AddComponent(new Canvas());
        var button = canvas.AddComponent(new Button { Size = new Vector2(300f, 300f) });
        button.Clicked += () => hooks.Fail("click");
        // Made last, so it runs after the failing hook in every frame.
        var witness = host.Scene.Create("witness").AddComponent(new UpdateCounter());
        host.RunFrame();
        trigger(host, input, hooks);
        host.RunFrames(59);

        // One frame before the trigger and 59 after it make 60. A frame cut short by the failing
        // hook would leave the witness behind.
        Assert.Equal(60, witness.Updates);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains($"{where} failed", StringComparison.Ordinal));
    }

    public sealed class RoutineOwner : Component
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Yields the given number of times, then ends normally or throws. Both ways out pass
        /// through the finally block, as does disposal during a wait, so the event list counts
        /// clean-ups.
        /// </summary>
        public IEnumerator<Wait?> Steps(int waits, bool fail)
        {
            try
            {
                for (int i = 0; i < waits; i++)
                {
                    yield return null;
                }

                if (fail)
                {
                    throw new InvalidOperationException("routine failed");
                }
            }
            finally
            {
                Events.Add("finally");
            }
        }
    }

    /// <summary>
    /// The first two rows wait once and end by themselves. The others wait 100 times, far more than
    /// the four frames the test runs, so only the given action can end them. Hiding the object ends
    /// its routine for good; it does not pause it.
    /// </summary>
    public static TheoryData<string, int, bool, Action<GameHost, RoutineOwner, Routine>> RoutineEndings => new()
    {
        { "runs to its end", 1, false, static (_, _, _) => { } },
        { "fails", 1, true, static (_, _, _) => { } },
        { "is stopped", 100, false, static (_, owner, routine) => owner.StopRoutine(routine) },
        { "its object is hidden", 100, false, static (_, owner, _) => owner.GameObject.SetActive(false) },
        { "its object is destroyed", 100, false, static (host, owner, _) => host.Scene.Destroy(owner.GameObject) },
    };

    [Theory]
    [MemberData(nameof(RoutineEndings))]
    public void A_routine_runs_its_finally_once_however_it_ends(string name, int waits, bool fail, Action<GameHost, RoutineOwner, Routine> end)
    {
        _ = name;
        var (host, _, _) = NewHost(rethrow: false);
        var owner = host.Scene.Create("owner").AddComponent(new RoutineOwner());
        var routine = owner.StartRoutine(owner.Steps(waits, fail));
        host.RunFrame();
        end(host, owner, routine);
        // The extra frames give a second clean-up the chance to show itself, which would add
        // another entry to the list.
        host.RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(["finally"], owner.Events);
    }

    /// <summary>
    /// Stops its own routine from inside a running step. The step must still run on to its next
    /// yield before the finally block is executed, so "after stop" comes first and the line after
    /// that yield is never reached.
    /// </summary>
    private sealed class SelfStopper : Component
    {
        public Routine? Routine { get; set; }

        public List<string> Events { get; } = [];

        public IEnumerator<Wait?> Steps()
        {
            try
            {
                // Without this wait the stop could run before the caller has stored the routine in
                // the property, and would then be given null.
                yield return null;
                StopRoutine(Routine);
                Events.Add("after stop");
                yield return null;
                Events.Add("never");
            }
            finally
            {
                Events.Add("finally");
            }
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_then_cleans_up()
    {
        var (host, _, _) = NewHost();
        var owner = host.Scene.Create("owner").AddComponent(new SelfStopper());
        owner.Routine = owner.StartRoutine(owner.Steps());
        host.RunFrames(4);
        Assert.Equal(["after stop", "finally"], owner.Events);
    }
}
