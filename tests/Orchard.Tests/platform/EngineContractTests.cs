using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Routines;
using Orchard.Platform.Scene;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

/// <summary>What the loop promises about time, physics, drawing order, contacts and routine clean-up.</summary>
public class EngineContractTests
{
    private static (GameHost Host, FixedStepClock Clock, MemoryDebugLog Log) NewHost(bool rethrow = true)
    {
        var services = PlatformServices.ForTests();
        var clock = new FixedStepClock();
        return (new GameHost(services, OrchardApp.DesignSize, clock, new ScriptedInput()) { RethrowErrors = rethrow }, clock, (MemoryDebugLog)services.Log);
    }

    private const float Step = PhysicsWorld.StepSeconds;

    public static TheoryData<string, float[], float, int, float> FrameTimeCases => new()
    {
        // name, frame deltas, game time after them, physics steps taken, physics time dropped
        { "steady frames step once each", [Step, Step, Step], 3 * Step, 3, 0f },
        { "short frames add up to whole steps", [0.01f, 0.01f, 0.01f, 0.01f], 0.04f, 2, 0f },
        { "a long frame takes at most four steps and drops the rest", [0.09f], 0.09f, 4, 0.09f - (4 * Step) },
        { "a stall counts as the longest frame", [5f], GameHost.MaxDeltaTime, 4, GameHost.MaxDeltaTime - (4 * Step) },
        { "dropped time is not made up later", [0.1f, Step, Step], 0.1f + (2 * Step), 6, 0.1f - (4 * Step) },
    };

    [Theory]
    [MemberData(nameof(FrameTimeCases))]
    public void Frame_time_is_clamped_and_physics_keeps_no_debt(string name, float[] deltas, float gameTime, int steps, float dropped)
    {
        _ = name;
        var (host, clock, _) = NewHost();
        foreach (float delta in deltas)
        {
            clock.Step = delta;
            host.RunFrame();
        }

        Assert.Equal(gameTime, host.Time.Time, 1e-4f);
        Assert.Equal(steps, (int)Math.Round(host.Physics.SimulatedSeconds / Step));
        Assert.Equal(dropped, host.Physics.DroppedSeconds, 1e-4);
    }

    [Fact]
    public void Layers_draw_before_orders_within_them()
    {
        var (host, _, _) = NewHost();
        var picture = new Picture("p", 1, 1, [255, 255, 255, 255]);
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
        var bottom = Add("bottom", null, 250);
        host.RunFrame();

        var drawn = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i].Color).ToArray();
        Assert.Equal([bottom.Color, middle.Color, top.Color], drawn);
    }

    private sealed class ContactRecorder : Component
    {
        public List<string> Touched { get; } = [];

        public bool Throw { get; init; }

        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void OnCollisionEnter2D(GameObject other)
        {
            Touched.Add(other.Name);
            if (Throw)
            {
                throw new InvalidOperationException("handler failed");
            }
        }
    }

    private static ContactRecorder DropOnFloor(GameHost host, bool throwing)
    {
        var floor = host.Scene.Create("floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(10f, 1f) });
        var ball = host.Scene.Create("ball");
        ball.Transform.Position = new Vector3(0f, 0.2f, 0f);
        ball.AddComponent(new Body2D { Radius = 0.5f });
        return ball.AddComponent(new ContactRecorder { Throw = throwing });
    }

    [Fact]
    public void Contacts_reach_the_handler_and_a_failing_handler_does_not_stop_the_frame()
    {
        var (host, _, _) = NewHost();
        var recorder = DropOnFloor(host, throwing: false);
        host.RunFrames(60);
        Assert.Equal(["floor"], recorder.Touched);

        var (guarded, _, log) = NewHost(rethrow: false);
        var failing = DropOnFloor(guarded, throwing: true);
        guarded.RunFrames(60);
        Assert.Equal(["floor"], failing.Touched);
        Assert.Equal(60, failing.Updates);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("handler failed", StringComparison.Ordinal));
    }

    public sealed class RoutineOwner : Component
    {
        public List<string> Events { get; } = [];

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
        host.RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(["finally"], owner.Events);
    }

    private sealed class SelfStopper : Component
    {
        public Routine? Routine { get; set; }

        public List<string> Events { get; } = [];

        public IEnumerator<Wait?> Steps()
        {
            try
            {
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
