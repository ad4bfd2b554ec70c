using System.Diagnostics;
using System.Globalization;
using Orchard.Game;
using Orchard.Game.Bots;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;

namespace Orchard.Bench;

/// <summary>
/// Frames a second of headless play: the bot presses a chain every <c>pace</c> seconds on a level
/// whose time never runs out, first in the fresh process (the cold frames, JIT included), then warm.
/// </summary>
internal static class BotBench
{
    private const int ColdFrames = 2_000;
    private const int WarmFrames = 60_000;
    private const int Level = 3;

    /// <summary>An optional first argument sets the pace in seconds (0.5).</summary>
    public static int Run(string[] args)
    {
        float pace = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 0.5f;
        var input = new ScriptedInput();
        var app = OrchardApp.Create(FrameBench.Services(), new FixedStepClock(), input);
        long start = Stopwatch.GetTimestamp();
        // The first frame runs the start hooks, which load the catalogue.
        app.Host.RunFrame();
        var level = app.Menu.GetLevel(Level)!;
        app.Menu.StartLevelAtOnce(new Map
        {
            Level = Level, TargetScore = level.TargetScore, LimitTime = float.MaxValue, Fruits = level.Fruits,
            Freeze = level.Freeze, Power1 = level.Power1, Power2 = level.Power2, Power3 = level.Power3,
        });
        var bot = new BoardBot(input, app.Menu.Scene.MainCamera!, pace);
        var (cold, _) = Play(app.Host, bot, ColdFrames, start);
        int chainsBefore = bot.Chains;
        long restingBefore = app.Host.Physics.RestingSteps;
        var (warm, awakeBodyFrames) = Play(app.Host, bot, WarmFrames, Stopwatch.GetTimestamp());
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bot_cold_fps={ColdFrames / cold:0} bot_fps={WarmFrames / warm:0} warm_frames={WarmFrames} chains={bot.Chains - chainsBefore} pace_s={pace} resting_steps={app.Host.Physics.RestingSteps - restingBefore} awake_bodies={awakeBodyFrames / (double)WarmFrames:0.0} score={app.Level.CurrentScore}"));
        return 0;
    }

    /// <summary>
    /// Seconds from <paramref name="start"/> to the end of <paramref name="frames"/> frames of play,
    /// and the physics' awake bodies summed over those frames (a step's cost grows with them).
    /// </summary>
    private static (double Seconds, long AwakeBodyFrames) Play(GameHost host, BoardBot bot, int frames, long start)
    {
        long awake = 0;
        for (int i = 0; i < frames; i++)
        {
            bot.BeforeFrame();
            host.RunFrame();
            awake += host.Physics.AwakeBodies;
        }

        return (Stopwatch.GetElapsedTime(start).TotalSeconds, awake);
    }
}
