using System.Diagnostics;
using System.Numerics;
using Orchard.Desktop;
using Orchard.Game;
using Orchard.Game.Scene;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Bench;

/// <summary>
/// Milliseconds per frame of a running level in the window, beside a bare Raylib loop that
/// draws the same pictures and texts at the same window size, and the managed allocations of
/// the game's steady frames, headless and in the window; then the frames of a cascade-heavy
/// release: a long chain through stripes, bombs and a cross on a board strewn with more.
/// </summary>
internal static unsafe class FrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 200;
    private const int Rounds = 7;
    private const int CascadeRounds = 5;
    private const int CascadeFrames = 60;
    private const int SettleFrames = 220;

    /// <summary>A snake of twelve along the two bottom rows, so the release also makes a cross.</summary>
    private static readonly (int X, int Y)[] CascadeChain = [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (6, 1), (5, 1), (4, 1), (3, 1), (2, 1)];

    /// <summary>Special items in the chain and above it, each reached by an earlier sweep.</summary>
    private static readonly (int X, int Y, boosterItemTypes Kind)[] CascadeSpecials =
    [
        (1, 0, boosterItemTypes.StripeVertical), (3, 0, boosterItemTypes.Bomb), (5, 0, boosterItemTypes.StripeHorizontal), (4, 1, boosterItemTypes.Cross),
        (1, 4, boosterItemTypes.Bomb), (4, 5, boosterItemTypes.Bomb), (6, 3, boosterItemTypes.Bomb), (2, 6, boosterItemTypes.StripeHorizontal),
        (5, 3, boosterItemTypes.StripeVertical), (0, 5, boosterItemTypes.Freeze), (3, 4, boosterItemTypes.Freeze),
    ];

    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        long headlessAlloc = HeadlessAllocations(level);
        Console.WriteLine($"headless_alloc_bytes_per_frame={headlessAlloc / (double)MeasuredFrames:0.###}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Orchard bench");
        Raylib.SetTargetFPS(0);
        try
        {
            using var renderer = new RaylibRenderer(FontSet.FromSystem(Terms.AllTexts), new MemoryDebugLog());
            var input = new ScriptedInput();
            var app = OrchardApp.Create(Services(), new FixedStepClock(), input, renderer);
            app.TryPlayLevelAtOnce(level);
            app.Host.RunFrames(WarmUpFrames);
            var frame = app.Host.DrawList;
            Console.WriteLine($"draw_list pictures={frame.PictureCount} texts={frame.TextCount}");
            using var bare = new BareScene(frame);
            bare.Frame();

            // Rounds taken in turn, so that a busy moment of the machine falls on both sides.
            var game = new double[Rounds];
            var plain = new double[Rounds];
            long alloc = 0;
            for (int round = 0; round < Rounds; round++)
            {
                (game[round], long a) = Measure(app.Host.RunFrame);
                alloc += a;
                plain[round] = Measure(bare.Frame).MsPerFrame;
            }

            double gameMs = Median(game);
            double bareMs = Median(plain);
            var (cascadeMs, releaseMs, cleared) = Cascades(app, input, level);
            Console.WriteLine($"cascade_ms_per_frame={cascadeMs:0.###} release_frame_ms={releaseMs:0.###} cleared_per_release={cleared}");
            Console.WriteLine($"game_ms_per_frame={gameMs:0.###} bare_ms_per_frame={bareMs:0.###} ratio={gameMs / bareMs:0.###} alloc_bytes_per_frame={alloc / (double)(MeasuredFrames * Rounds):0.###}");
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static PlatformServices Services() =>
        new(new MemoryDebugLog { Enabled = false }, new SettingsStore(), Path.Combine(Path.GetTempPath(), "orchard-bench", Guid.NewGuid().ToString("N")), new GameRandom(1))
        {
            Localization = new Localization(Terms.All),
        };

    private static long HeadlessAllocations(int level)
    {
        var app = OrchardApp.Create(Services(), new FixedStepClock(), new ScriptedInput());
        app.TryPlayLevelAtOnce(level);
        app.Host.RunFrames(WarmUpFrames);
        return Measure(app.Host.RunFrame).Alloc;
    }

    /// <summary>Medians over the rounds: milliseconds per frame of the release and the second after it, of the release frame alone, and items cleared.</summary>
    private static (double MsPerFrame, double ReleaseMs, int Cleared) Cascades(OrchardApp app, ScriptedInput input, int level)
    {
        var perFrame = new double[CascadeRounds];
        var release = new double[CascadeRounds];
        var cleared = new double[CascadeRounds];
        var host = app.Host;
        for (int round = 0; round < CascadeRounds; round++)
        {
            app.TryPlayLevelAtOnce(level);
            host.RunFrames(SettleFrames);
            PaintCascade(app.Level);
            var camera = host.Scene.MainCamera!;
            for (int i = 0; i < CascadeChain.Length; i++)
            {
                var screen = camera.WorldToScreen(Fruit.FruitMap[CascadeChain[i].X, CascadeChain[i].Y]!.Transform.Position);
                if (i == 0)
                {
                    input.Press(screen);
                }
                else
                {
                    input.Move(screen);
                }

                host.RunFrame();
            }

            input.Release();
            var watch = Stopwatch.StartNew();
            host.RunFrame();
            release[round] = watch.Elapsed.TotalMilliseconds;
            cleared[round] = CountCleared(app.Level);
            host.RunFrames(CascadeFrames - 1);
            perFrame[round] = watch.Elapsed.TotalMilliseconds / CascadeFrames;
        }

        return (Median(perFrame), Median(release), (int)Median(cleared));
    }

    /// <summary>A checker of two colours, the chain in a third, and the special items.</summary>
    private static void PaintCascade(TemblaScript level)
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

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The same pictures at the same places and the same texts, straight through Raylib.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly Font _font = Raylib.LoadFontEx(SystemFont.Find() ?? "", 96, null, 0);
        private readonly Dictionary<Picture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Texture2D Texture, Rectangle Dest, float Rotation)> _sprites = [];
        private readonly List<(byte[] Text, Vector2 Position, float Size)> _texts = [];

        public BareScene(DrawList frame)
        {
            float scale = Width / Camera.DesignWidth;
            for (int i = 0; i < frame.Count; i++)
            {
                var c = frame[i];
                if (c.Kind == DrawKind.Picture)
                {
                    _sprites.Add((TextureOf(c.Picture!), new Rectangle(c.X * scale, c.Y * scale, c.Width * scale, c.Height * scale), -c.Rotation));
                }
                else
                {
                    _texts.Add((System.Text.Encoding.UTF8.GetBytes(c.Text + "\0"), new Vector2(c.X * scale, c.Y * scale), c.FontSize * scale));
                }
            }
        }

        public bool Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            foreach (var (texture, dest, rotation) in _sprites)
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, new Vector2(dest.Width / 2f, dest.Height / 2f), rotation, Color.White);
            }

            foreach (var (text, position, size) in _texts)
            {
                fixed (byte* p = text)
                {
                    Raylib.DrawTextEx(_font, (sbyte*)p, position, size, size * 0.02f, Color.White);
                }
            }

            Raylib.EndDrawing();
            return true;
        }

        public void Dispose()
        {
            foreach (var texture in _textures.Values)
            {
                Raylib.UnloadTexture(texture);
            }

            Raylib.UnloadFont(_font);
        }

        private Texture2D TextureOf(Picture picture)
        {
            if (_textures.TryGetValue(picture, out var texture))
            {
                return texture;
            }

            fixed (byte* pixels = picture.Rgba)
            {
                texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }

            // The same filtering as the game's textures: the comparison is of the engine, not of the look.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            _textures[picture] = texture;
            return texture;
        }
    }
}
