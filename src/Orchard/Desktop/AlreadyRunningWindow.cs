using System.Numerics;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Tells a player who starts a second copy on the same data folder why no game opens: started
/// from the applications menu, the line on the error stream is seen by nobody. The small window
/// stays until it is closed, clicked or a key is pressed.
/// </summary>
internal static class AlreadyRunningWindow
{
    private const string Title = "Orchard is already running";
    private const string Hint = "Switch to its window to play. Click to close this one.";
    private const int Width = 680, Height = 200, TitleSize = 40, HintSize = 24;

    private static readonly Color Paper = new(255, 248, 231, 255);
    private static readonly Color Ink = new(62, 39, 35, 255);

    /// <summary>Shows the window; after <paramref name="frames"/> frames it closes by itself, leaving <paramref name="screenshot"/> when given.</summary>
    public static void Show(FontSet fonts, int? frames, string? screenshot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        WindowIcon.Apply();
        Raylib.SetTargetFPS(30);
        var font = fonts.MainPath is { } path && !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
            ? Raylib.LoadFontEx(path, TitleSize, null, 0)
            : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Paper);
            DrawCentred(font, Title, TitleSize, 62);
            DrawCentred(font, Hint, HintSize, 128);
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

    private static void DrawCentred(Font font, string text, int size, float y)
    {
        var box = Raylib.MeasureTextEx(font, text, size, 1f);
        Raylib.DrawTextEx(font, text, new Vector2((Width - box.X) / 2f, y - box.Y / 2f), size, 1f, Ink);
    }

    private static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }
}
