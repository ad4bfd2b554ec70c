using System.Numerics;
using Orchard.Game.SceneData;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Tells a player who starts a second copy on the same data folder why no game opens: started
/// from the applications menu, the line on the error stream is seen by nobody. It speaks the
/// language the running copy shows, read from the folder's settings without touching them. The
/// small window stays until it is closed, clicked or a key is pressed.
/// </summary>
internal static class AlreadyRunningWindow
{
    /// <summary>The window's heading.</summary>
    public const string TitleTerm = "Orchard is already running";

    /// <summary>What to do, below the heading.</summary>
    public const string HintTerm = "Switch to its window to play. Click to close this one.";

    /// <summary>Room for the words, and their sizes: the heading on one line, the hint on up to two.</summary>
    public static readonly Vector2 TitleBox = new(Width - 2 * Margin, 0f), HintBox = new(Width - 2 * Margin, HintSize * 2.2f);

    public const int Width = 680, TitleSize = 40, HintSize = 24;

    private const int Height = 200, Margin = 30;

    // The glyphs are drawn at this size and scaled down to the words' sizes.
    private const int FontPixels = 64;

    private static readonly Color Paper = new(255, 248, 231, 255);
    private static readonly Color Ink = new(62, 39, 35, 255);

    /// <summary>Shows the window for the copy running on <paramref name="dataFolder"/>; after <paramref name="frames"/> frames it closes by itself, leaving <paramref name="screenshot"/> when given.</summary>
    public static void Show(string dataFolder, int? frames, string? screenshot)
    {
        var localization = new Localization(Terms.All);
        var settings = SettingsStore.Peek(Path.Combine(dataFolder, SettingsStore.FileName));
        localization.SetLanguage(my_button_language.AtStart(settings, new PosixSystemLanguage().Language, localization));
        string title = localization.Get(TitleTerm), hint = localization.Get(HintTerm);
        var fonts = FontSet.FromSystem([title, hint]);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        WindowIcon.Apply();
        Raylib.SetTargetFPS(30);
        bool cjk = fonts.UsesCjk(title + hint);
        string? path = cjk ? fonts.CjkPath : fonts.MainPath;
        var font = (path is null ? null : StagedFont.Draw(path, FontPixels, cjk ? fonts.CjkCodepoints : fonts.MainCodepoints)?.Upload()) ?? Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        using var measure = SkiaTextMeasure.TryCreate(fonts);
        var heading = Fit(title, TitleSize, TitleBox, measure);
        var hintLines = Fit(hint, HintSize, HintBox, measure);

        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Paper);
            DrawCentred(font, heading, 62);
            DrawCentred(font, hintLines, 134);
            bool last = frames is int limit && frame >= limit;
            if (last && screenshot is not null)
            {
                SaveScreen(screenshot);
            }

            Raylib.EndDrawing();

            if (last || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0)
            {
                break;
            }
        }

        Raylib.CloseWindow();
    }

    // Without a font file to measure with, the words go out at their size, as the built-in font draws them.
    private static TextFit Fit(string text, float size, Vector2 box, ITextMeasure? measure) =>
        measure is null ? new TextFit(text, size, false) : TextLayout.Fit(text, size, box, 0.6f, measure);

    /// <summary>The lines of <paramref name="fit"/>, each centred across the window, the block centred on <paramref name="y"/>.</summary>
    private static void DrawCentred(Font font, TextFit fit, float y)
    {
        string[] lines = fit.Text.Split('\n');
        float pitch = fit.Size * TextLayout.LinePitch;
        float top = y - TextLayout.Height(lines.Length, fit.Size) / 2f;
        for (int i = 0; i < lines.Length; i++)
        {
            float spacing = fit.Size * TextLayout.LetterSpacing;
            var box = Raylib.MeasureTextEx(font, lines[i], fit.Size, spacing);
            Raylib.DrawTextEx(font, lines[i], new Vector2((Width - box.X) / 2f, top + i * pitch), fit.Size, spacing, Ink);
        }
    }

    private static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }
}
