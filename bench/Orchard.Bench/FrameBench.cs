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
using Raylib_cs;

namespace Orchard.Bench;

/// <summary>
/// Milliseconds per frame of a running level in the window, beside a bare Raylib loop that
/// draws the same pictures and texts at the same window size, and the managed allocations of
/// the game's steady frames, headless and in the window.
/// </summary>
internal static unsafe class FrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 200;
    private const int Rounds = 7;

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
            using var renderer = new RaylibRenderer(SystemFont.Find(), new MemoryDebugLog());
            var app = OrchardApp.Create(Services(), new FixedStepClock(), new ScriptedInput(), renderer);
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
