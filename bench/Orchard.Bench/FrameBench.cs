using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orchard.Desktop;
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Bench;

/// <summary>
/// Milliseconds per frame of the heavy scenes in a window opened with the game's own flags,
/// each beside a bare Raylib loop that draws the same pictures and texts: the main window, the
/// level list, a running level, a held chain across the whole board, the release of a big
/// cascade (the first of the process and later ones) and the level-complete window; then the
/// managed allocations of the steady frames and of a release (the game's own, the physics library's apart).
/// </summary>
internal static class FrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 200;
    private const int Rounds = 7;
    private const int CascadeRounds = 8;
    private const int CascadeFrames = 60;
    private const int SettleFrames = 220;

    /// <summary>A snake of twelve along the two bottom rows, so the release also makes a cross.</summary>
    internal static readonly (int X, int Y)[] CascadeChain = [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (6, 1), (5, 1), (4, 1), (3, 1), (2, 1)];

    /// <summary>Special items in the chain and above it, each reached by an earlier sweep.</summary>
    private static readonly (int X, int Y, boosterItemTypes Kind)[] CascadeSpecials =
    [
        (1, 0, boosterItemTypes.StripeVertical), (3, 0, boosterItemTypes.Bomb), (5, 0, boosterItemTypes.StripeHorizontal), (4, 1, boosterItemTypes.Cross),
        (1, 4, boosterItemTypes.Bomb), (4, 5, boosterItemTypes.Bomb), (6, 3, boosterItemTypes.Bomb), (2, 6, boosterItemTypes.StripeHorizontal),
        (5, 3, boosterItemTypes.StripeVertical), (0, 5, boosterItemTypes.Freeze), (3, 4, boosterItemTypes.Freeze),
    ];

    /// <summary>Options: a level number (3); <c>msaa=on</c> opens the window with 4× multisampling and <c>jit=cold</c> skips the JIT warm-up, for comparisons.</summary>
    public static int Run(string[] args)
    {
        int level = args.Where(a => char.IsAsciiDigit(a[0])).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).DefaultIfEmpty(3).First();
        var flags = GameWindow.WindowFlags;
        if (args.Contains("msaa=on"))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // As the program does at its start (off with jit=cold, to see what it saves).
        if (!args.Contains("jit=cold"))
        {
            JitWarmUp.Start();
        }


        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, "Orchard bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"window_flags={flags}");
        try
        {
            using var renderer = new RaylibRenderer(FontSet.FromSystem(Terms.AllTexts), new MemoryDebugLog(), OrchardApp.DesignSize);
            // As the game's window does: the first screens' pictures now, the others as the game asks for them.
            var services = Services();
            renderer.Preload(PictureTextures.Stage(OrchardApp.Art.All, OrchardApp.Art.Opening, ArtCache.ForUser()), services.PicturesAhead);
            using var bare = new BareLoop(Width);
            var input = new ScriptedInput();
            var app = OrchardApp.Create(services, new FixedStepClock(), input, renderer);
            var run = new BenchRun(app, input, bare);
            var (levelMs, levelBare, levelAlloc) = run.Scenes(level);

            // Headless last, so the window's first level start and first release run cold.
            long headlessAlloc = HeadlessAllocations(level);
            Console.WriteLine(Invariant($"headless_alloc_bytes_per_frame={headlessAlloc / (double)MeasuredFrames:0.###}"));
            Console.WriteLine(Invariant($"game_ms_per_frame={levelMs:0.###} bare_ms_per_frame={levelBare:0.###} ratio={levelMs / levelBare:0.###} alloc_bytes_per_frame={levelAlloc / (double)(MeasuredFrames * Rounds):0.###}"));
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    internal static PlatformServices Services() =>
        new(new MemoryDebugLog { Enabled = false }, new SettingsStore(), Path.Combine(Path.GetTempPath(), "orchard-bench", Guid.NewGuid().ToString("N")), new GameRandom(1))
        {
            Localization = new Localization(Terms.All),
            Urls = new RecordingUrlOpener(new MemoryDebugLog()),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };

    private static long HeadlessAllocations(int level)
    {
        var app = OrchardApp.Create(Services(), new FixedStepClock(), new ScriptedInput());
        app.TryPlayLevelAtOnce(level);
        app.Host.RunFrames(WarmUpFrames);
        return Measure(app.Host.RunFrame).Alloc;
    }

    private static (double MsPerFrame, long Alloc) Measure(Func<bool> frame)
    {
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            frame();
        }

        watch.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / MeasuredFrames, alloc);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The scenes of one run, in an order that keeps the first release of the process first.</summary>
    internal sealed class BenchRun(OrchardApp app, ScriptedInput input, BareLoop bare)
    {
        private GameHost Host => app.Host;

        private GodScript Menu => app.Menu;

        /// <summary>Runs every scene; the running level's figures come back for the closing line.</summary>
        public (double GameMs, double BareMs, long Alloc) Scenes(int level)
        {
            Host.RunFrames(WarmUpFrames);
            Require(Menu.MenuMain!.ActiveInHierarchy, "the main window");
            Steady("main_window");

            Click(Menu.MenuMain, "Play");
            Host.RunFrames(60);
            Require(Menu.MenuSelectLevel!.ActiveInHierarchy, "the level list");
            Steady("level_list");
            FirstLevelStart();

            app.TryPlayLevelAtOnce(level);
            Host.RunFrames(WarmUpFrames);
            var frame = Host.DrawList;
            Console.WriteLine($"draw_list pictures={frame.PictureCount} texts={frame.TextCount}");
            var (levelMs, levelBare, levelAlloc) = Steady("level");

            Releases(level);

            app.TryPlayLevelAtOnce(level);
            Host.RunFrames(SettleFrames);
            HoldChain();
            Steady("held_chain");
            input.Release();
            Host.RunFrames(CascadeFrames);

            WinLevel(level);
            var win = Menu.MenuWin!.GetComponent<MenuWin>()!;
            var next = Menu.GetLevel(level + 1);
            Steady("level_complete", () => win.SetUpWinWindow(4000, 3, Menu.GetLevel(level), next, true));
            return (levelMs, levelBare, levelAlloc);
        }

        /// <summary>The first level start of the process, from a click on the first level in the list: the worst frame until it plays.</summary>
        private void FirstLevelStart()
        {
            var p = GodScript.MapsInMenu[0].GameObject.Transform.Position;
            var screen = new Vector2(OrchardApp.DesignSize.X / 2f + p.X, OrchardApp.DesignSize.Y / 2f - p.Y);
            Host.RunFrame();
            input.Press(screen);
            Host.RunFrame();
            input.Release();
            double worst = 0;
            for (int i = 0; i < 30; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Host.RunFrame();
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            Require(Menu.Game.ActiveInHierarchy, "the first level");
            Console.WriteLine(Invariant($"first_level_start_ms={worst:0.###}"));
        }

        private static void Require(bool shown, string what)
        {
            if (!shown)
            {
                throw new InvalidOperationException($"the bench did not reach {what}");
            }
        }

        /// <summary>Rounds of game frames and of the bare loop taken in turn, so that a busy moment of the machine falls on both sides.</summary>
        private (double GameMs, double BareMs, long Alloc) Steady(string scene, Action? eachRound = null)
        {
            eachRound?.Invoke();
            Host.RunFrame();
            bare.Capture(Host.DrawList);
            bare.Frame();
            var game = new double[Rounds];
            var plain = new double[Rounds];
            long alloc = 0;
            for (int round = 0; round < Rounds; round++)
            {
                eachRound?.Invoke();
                (game[round], long a) = Measure(Host.RunFrame);
                alloc += a;
                plain[round] = Measure(bare.Frame).MsPerFrame;
            }

            double gameMs = Median(game);
            double bareMs = Median(plain);
            PrintScene(scene, gameMs, bareMs);
            return (gameMs, bareMs, alloc);
        }

        private static void PrintScene(string scene, double gameMs, double bareMs) =>
            Console.WriteLine(Invariant($"scene={scene} game_ms={gameMs:0.###} bare_ms={bareMs:0.###} ratio={gameMs / bareMs:0.###}"));

        /// <summary>Release frames of big cascades: the first of the process, then the later ones.</summary>
        private void Releases(int level)
        {
            var releaseMs = new double[CascadeRounds];
            var perFrame = new double[CascadeRounds];
            var bytes = new double[CascadeRounds];
            var physicsBytes = new double[CascadeRounds];
            var cleared = new double[CascadeRounds];
            var bareMs = new double[CascadeRounds];
            for (int round = 0; round < CascadeRounds; round++)
            {
                app.TryPlayLevelAtOnce(level);
                Host.RunFrames(SettleFrames);
                PaintCascade(app.Level);
                Swipe(CascadeChain);
                input.Release();
                // The watch is made first: the bench's own allocation is not the frame's.
                var watch = new Stopwatch();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long physicsBefore = Host.Physics.LibraryAllocatedBytes;
                watch.Start();
                Host.RunFrame();
                releaseMs[round] = watch.Elapsed.TotalMilliseconds;
                physicsBytes[round] = Host.Physics.LibraryAllocatedBytes - physicsBefore;
                bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before - physicsBytes[round];
                cleared[round] = CountCleared(app.Level);
                bare.Capture(Host.DrawList);
                Host.RunFrames(CascadeFrames - 1);
                perFrame[round] = watch.Elapsed.TotalMilliseconds / CascadeFrames;
                bare.Frame();
                bareMs[round] = Measure(bare.Frame).MsPerFrame;
            }

            PrintScene("release_first", releaseMs[0], bareMs[0]);
            PrintScene("release", Median(releaseMs[1..]), Median(bareMs[1..]));
            Console.WriteLine(Invariant($"cascade_ms_per_frame={Median(perFrame):0.###} release_frame_ms={releaseMs.Max():0.###} release_first_ms={releaseMs[0]:0.###} release_bytes={Median(bytes[1..])} release_bytes_worst={bytes[1..].Max()} release_first_bytes={bytes[0]} release_physics_bytes={Median(physicsBytes[1..])} cleared_per_release={(int)Median(cleared)}"));
        }

        /// <summary>One colour on the whole board and a chain through every item, held down.</summary>
        private void HoldChain()
        {
            int colour = app.Level.CurrentLevel.Fruits[0];
            var snake = new List<(int X, int Y)>();
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                for (int k = 0; k < Fruit.dimensionX; k++)
                {
                    int x = y % 2 == 0 ? k : Fruit.dimensionX - 1 - k;
                    snake.Add((x, y));
                    Paint(app.Level, Fruit.FruitMap[x, y]!, colour);
                }
            }

            Swipe([.. snake]);
            Host.RunFrames(30);
            Require(app.Level.ListOfSelectedFruits.Count == snake.Count, "a chain across the board");
        }

        /// <summary>A short level whose target one cascade passes, played until its time is up.</summary>
        private void WinLevel(int level)
        {
            var record = Menu.GetLevel(level)!;
            var shortLevel = new Map { Level = record.Level, TargetScore = 1, LimitTime = 3f, Fruits = record.Fruits };
            Menu.StartLevelAtOnce(shortLevel);
            Host.RunFrames(SettleFrames / 2);
            PaintCascade(app.Level);
            Swipe(CascadeChain);
            input.Release();
            for (int i = 0; i < 600 && !Menu.MenuWin!.ActiveInHierarchy; i++)
            {
                Host.RunFrame();
            }

            Require(Menu.MenuWin!.ActiveInHierarchy, "the level-complete window");
        }

        private void Swipe((int X, int Y)[] cells) => Swipe(Host, input, cells, Host.RunFrame);

        /// <summary>Presses on the first cell's item and moves through the others, a <paramref name="frame"/> each.</summary>
        internal static void Swipe(GameHost host, ScriptedInput input, (int X, int Y)[] cells, Func<bool> frame)
        {
            var camera = host.Scene.MainCamera!;
            for (int i = 0; i < cells.Length; i++)
            {
                var screen = camera.WorldToScreen(Fruit.FruitMap[cells[i].X, cells[i].Y]!.Transform.Position);
                if (i == 0)
                {
                    input.Press(screen);
                }
                else
                {
                    input.Move(screen);
                }

                frame();
            }
        }

        private void Click(GameObject root, string name)
        {
            var p = root.FindChild(name)!.Transform.Position;
            var screen = new Vector2(OrchardApp.DesignSize.X / 2f + p.X, OrchardApp.DesignSize.Y / 2f - p.Y);
            Host.RunFrame();
            input.Press(screen);
            Host.RunFrame();
            input.Release();
            Host.RunFrame();
        }

        /// <summary>A checker of two colours, the chain in a third, and the special items.</summary>
        internal static void PaintCascade(TemblaScript level)
        {
            int[] colours = level.CurrentLevel.Fruits;
            for (int x = 0; x < Fruit.dimensionX; x++)
            {
                for (int y = 0; y < Fruit.dimensionY; y++)
                {
                    Paint(level, Fruit.FruitMap[x, y]!, colours[(x + y) % 2]);
                }
            }

            foreach (var (x, y) in CascadeChain)
            {
                Paint(level, Fruit.FruitMap[x, y]!, colours[2]);
            }

            foreach (var (x, y, kind) in CascadeSpecials)
            {
                var item = Fruit.FruitMap[x, y]!;
                if (item.ItemType == boosterItemTypes.None)
                {
                    item.ItemType = kind;
                    level.SpawnEffect(item);
                }
            }
        }

        private static void Paint(TemblaScript level, Fruit item, int colorId)
        {
            item.ColorId = colorId;
            item.FruitSprite.Picture = level.FruiteSprites[colorId - 1];
        }

        /// <summary>Items being cleared; the refill has already taken them out of the grid.</summary>
        private static int CountCleared(TemblaScript level)
        {
            int n = 0;
            var items = level.ParentOfFruits;
            for (int i = 0; i < items.ChildCount; i++)
            {
                if (items.GetChild(i).GameObject.GetComponent<Fruit>() is { IsDestroing: true })
                {
                    n++;
                }
            }

            return n;
        }
    }
}
