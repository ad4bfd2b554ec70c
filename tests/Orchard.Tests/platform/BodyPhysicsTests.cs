using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Physics;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

/// <summary>What the cheaper physics keeps: fast bodies do not pass through, lanes keep bodies apart only where asked.</summary>
public class BodyPhysicsTests
{
    private static GameHost NewHost() => new(PlatformServices.ForTests(), OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput()) { RethrowErrors = true };

    private static Body2D Ball(GameHost host, string name, float x, float y, float radius, int lane = 0)
    {
        var ball = host.Scene.Create(name);
        ball.Transform.Position = new Vector3(x, y, 0f);
        return ball.AddComponent(new Body2D { Radius = radius, Lane = lane });
    }

    /// <summary>A floor whose top is at height 0.</summary>
    private static void Floor(GameHost host, float width)
    {
        var floor = host.Scene.Create("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(width, 1f) });
    }

    [Fact]
    public void A_fast_small_ball_lands_on_a_thin_floor_and_the_continuous_check_rests_again_once_all_is_slow()
    {
        var host = NewHost();
        var floor = host.Scene.Create("floor");
        floor.AddComponent(new Body2D { IsDynamic = false, Shape = ColliderShape.Box, Size = new Vector2(10f, 0.02f) });
        // Falling 30 units it moves about 0.4 a step, far more than its own size and the floor's.
        var ball = Ball(host, "ball", 0f, 30f, 0.05f);
        bool wasContinuous = false;
        for (int frame = 0; frame < 300; frame++)
        {
            host.RunFrame();
            wasContinuous |= host.Physics.IsContinuous;
        }

        Assert.True(wasContinuous, "the fall was never checked continuously");
        Assert.InRange(ball.Transform.Position.Y, 0.01f, 0.1f);
        Assert.False(host.Physics.IsContinuous);
    }

    public static TheoryData<string, int, int, bool, bool> LaneCases => new()
    {
        // name, lane of the lower ball, lane of the upper ball, given once the body is made, the upper one comes to rest on the lower one
        { "both in lane 0", 0, 0, false, true },
        { "one lane", 2, 2, false, true },
        { "lane 0 meets a lane", 0, 3, false, true },
        { "two lanes", 1, 2, false, false },
        { "two lanes, the second given after a frame", 1, 2, true, false },
    };

    [Theory]
    [MemberData(nameof(LaneCases))]
    public void Lanes_keep_apart_only_bodies_of_two_different_lanes(string name, int lowerLane, int upperLane, bool late, bool stacks)
    {
        _ = name;
        var host = NewHost();
        Floor(host, 10f);
        Ball(host, "lower", 0f, 0.5f, 0.5f, lowerLane);
        var upper = Ball(host, "upper", 0f, 3f, 0.5f, late ? 0 : upperLane);
        host.RunFrame();
        upper.Lane = upperLane;
        host.RunFrames(240);

        Assert.Equal(stacks ? 1.5f : 0.5f, upper.Transform.Position.Y, 0.05f);
    }

    public static TheoryData<string, Vector3, Vector2, float> ParentCases => new()
    {
        // name, the parent's position, scale and turn (degrees)
        { "moved", new Vector3(3f, 1f, -2f), Vector2.One, 0f },
        { "scaled", new Vector3(-1f, 0.5f, 0f), new Vector2(2f, 0.5f), 0f },
        { "turned", new Vector3(1f, 2f, 0f), Vector2.One, 90f },
        { "scaled to nothing across", new Vector3(2f, 1f, 0f), new Vector2(0f, 1f), 0f },
    };

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void A_body_under_a_placed_parent_starts_where_its_object_is_lands_in_world_space_and_follows_its_parent(string name, Vector3 at, Vector2 scale, float turn)
    {
        _ = name;
        var host = NewHost();
        Floor(host, 40f);
        // A second ball under its own parent in between, so that the bodies' parents alternate.
        var other = host.Scene.Create("other parent");
        other.Transform.Position = new Vector3(-6f, 0f, 0f);
        var otherBall = host.Scene.Create("other ball", other.Transform);
        otherBall.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        otherBall.AddComponent(new Body2D { Radius = 0.5f });
        var parent = host.Scene.Create("parent");
        parent.Transform.LocalPosition = at;
        parent.Transform.LocalScale = new Vector3(scale, 1f);
        parent.Transform.LocalRotation = turn;
        var ball = host.Scene.Create("ball", parent.Transform);
        ball.Transform.LocalPosition = new Vector3(0.5f, 3f, -1f);
        ball.AddComponent(new Body2D { Radius = 0.5f });
        var start = ball.Transform.Position;

        host.RunFrame();
        Assert.Equal(start.X, ball.Transform.Position.X, 3);
        Assert.InRange(ball.Transform.Position.Y, start.Y - 0.01f, start.Y);
        Assert.Equal(start.Z, ball.Transform.Position.Z, 5);

        host.RunFrames(300);
        Assert.Equal(start.X, ball.Transform.Position.X, 3);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal(0.5f, otherBall.Transform.Position.Y, 0.05f);

        var rested = ball.Transform.Position;
        parent.Transform.LocalPosition += new Vector3(2f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(rested.X + 2f, ball.Transform.Position.X, 3);
    }

    public static TheoryData<string, bool, float, float> FixedXCases => new()
    {
        // name, both balls keep their x, where the upper ball (dropped off centre) rests: x, y
        { "free", false, float.NaN, 0.5f },
        { "fixed x", true, 0.3f, 0.5f + MathF.Sqrt(1f - 0.3f * 0.3f) },
    };

    [Theory]
    [MemberData(nameof(FixedXCases))]
    public void A_body_with_a_fixed_x_stays_on_the_shoulder_it_lands_on_where_a_free_one_rolls_off(string name, bool fixedX, float restX, float restY)
    {
        _ = name;
        var host = NewHost();
        Floor(host, 20f);
        var lower = Ball(host, "lower", 0f, 0.5f, 0.5f);
        var upper = Ball(host, "upper", 0.3f, 3f, 0.5f);
        lower.FixedX = upper.FixedX = fixedX;
        host.RunFrames(300);

        if (fixedX)
        {
            Assert.Equal(0f, lower.Transform.Position.X);
            Assert.Equal(restX, upper.Transform.Position.X);
        }
        else
        {
            Assert.True(upper.Transform.Position.X - lower.Transform.Position.X > 1f, "the free ball stayed on top");
        }

        Assert.Equal(restY, upper.Transform.Position.Y, 0.05f);
    }

    /// <summary>Runs frames until no body is awake and the world has skipped a step; false when that takes over 10 s.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_stack_that_has_landed_sleeps_within_a_quarter_second_and_rests_where_it_landed(int balls)
    {
        var host = NewHost();
        Floor(host, 10f);
        var stack = Enumerable.Range(0, balls).Select(i => Ball(host, $"ball {i}", 0f, 0.8f + 1.2f * i, 0.5f)).ToArray();
        var last = stack.Select(b => b.Transform.Position).ToArray();
        int landed = -1, frame = 0;
        for (; frame < 600 && stack.Any(b => b.IsAwake); frame++)
        {
            host.RunFrame();
            // Landed: no ball moves as much as 0.06 a second any more, the speed at which the level's bot calls a board still.
            if (stack.Select((b, i) => Vector3.Distance(b.Transform.Position, last[i])).Max() >= 1e-3f)
            {
                landed = frame;
            }

            last = stack.Select(b => b.Transform.Position).ToArray();
        }

        // The library alone waits half a second (30 frames) once all is at rest.
        Assert.InRange(frame - landed, 1, 15);
        for (int i = 0; i < balls; i++)
        {
            Assert.Equal(0.5f + i, stack[i].Transform.Position.Y, 0.03f);
        }
    }

    private static bool SleepsSoon(GameHost host)
    {
        for (int frame = 0; frame < 600; frame++)
        {
            long resting = host.Physics.RestingSteps;
            host.RunFrame();
            if (host.Physics.RestingSteps > resting)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What is done to a world asleep with one ball on the floor (and a second one where the case makes it), and where the two balls must come to rest.</summary>
    public static TheoryData<string, Action<GameHost, Body2D>, float, float> WakeCases => new()
    {
        // name, the change (made while every body sleeps), resting height of the first ball, of the second (none: NaN)
        { "nothing", static (_, _) => { }, 0.5f, float.NaN },
        { "a new ball falls onto it", static (host, _) => Ball(host, "second", 0f, 4f, 0.5f), 0.5f, 1.5f },
        { "code lifts it", static (_, first) => first.Transform.Position = new Vector3(0f, 3f, 0f), 0.5f, float.NaN },
        {
            "shown again where another ball has come to rest", static (host, first) =>
            {
                first.GameObject.SetActive(false);
                Ball(host, "second", 0.01f, 0.5f, 0.5f);
                Assert.True(SleepsSoon(host));
                first.GameObject.SetActive(true);
            }, 0.5f, 0.5f
        },
        {
            "moved into another lane than the ball it rests on", static (host, first) =>
            {
                var under = Ball(host, "second", 0f, 0.5f, 0.5f, lane: 1);
                first.Lane = 1;
                first.Transform.Position = new Vector3(0f, 1.55f, 0f);
                Assert.True(SleepsSoon(host));
                first.Lane = 2;
                // The lane change wakes nobody; a nudge from the side does, and then the two must not meet.
                under.Transform.Position = new Vector3(0f, 0.5f, 0f);
            }, 0.5f, 0.5f
        },
        {
            "the ball under it is taken away", static (host, first) =>
            {
                var under = Ball(host, "second", 0f, 0.5f, 0.5f);
                first.Transform.Position = new Vector3(0f, 1.55f, 0f);
                Assert.True(SleepsSoon(host));
                host.Scene.DestroyImmediate(under.GameObject);
            }, 0.5f, float.NaN
        },
    };

    [Theory]
    [MemberData(nameof(WakeCases))]
    public void A_world_asleep_skips_its_steps_until_something_changes_and_then_moves_as_ever(string name, Action<GameHost, Body2D> change, float firstRests, float secondRests)
    {
        _ = name;
        var host = NewHost();
        Floor(host, 10f);
        var first = Ball(host, "first", 0f, 2f, 0.5f);
        host.RunFrame();
        Assert.Equal(1, host.Physics.AwakeBodies);
        Assert.True(SleepsSoon(host));
        long resting = host.Physics.RestingSteps;
        host.RunFrames(60);
        Assert.Equal(resting + 60, host.Physics.RestingSteps);
        Assert.Equal(0, host.Physics.AwakeBodies);

        change(host, first);
        host.RunFrames(360);
        var second = host.Scene.Roots.SingleOrDefault(o => o.Name == "second" && GameObject.IsPresent(o));
        Assert.Equal(firstRests, first.Transform.Position.Y, 0.05f);
        if (!float.IsNaN(secondRests))
        {
            Assert.Equal(secondRests, second!.Transform.Position.Y, 0.05f);
        }

        Assert.True(SleepsSoon(host));
    }
}
