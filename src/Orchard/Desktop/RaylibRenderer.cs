using System.Numerics;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Draws the frame's draw list in the window with Raylib: pictures as premultiplied textures
/// uploaded once, texts in the system font, effects through shaders, all letter-boxed.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly string Tag = $"{{{typeof(RaylibRenderer).FullName}}}";

    internal const int FontBaseSize = 96;

    // Numbers drawn as whole labels (fading or turned) keep their texts; a long count starts the list again.
    private const int MaxNumberTexts = 256;

    private readonly Dictionary<int, string> _numberTexts = [];

    private readonly PictureTextures _pictures = new();
    private readonly LabelTextures _labels;
    private readonly LetterboxFill _surround = new();
    private readonly UnderlayCache _underlay = new();

    // Where the design screen sits in the window this frame, in whole pixels.
    private (int X, int Y, int W, int H) _area;
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly CjkFont _cjkFont;
    private readonly FontSet _fonts;
    private readonly EffectShader _frost;
    private readonly EffectShader _burning;
    private readonly EffectShader _dissolve;
    private readonly int _dissolveSeed;
    private readonly int _dissolveAmount;
    private readonly Vector2 _design;
    private PicturesAhead? _picturesAhead;
    private TextAhead? _cjkTextAhead;

    /// <summary>
    /// Loads the main font and the CJK font of <paramref name="fonts"/>, each with the characters
    /// it draws; the frames are drawn on a design screen of <paramref name="designSize"/> pixels, fitted into the window.
    /// </summary>
    public RaylibRenderer(FontSet fonts, IDebugLog log, Vector2 designSize)
    {
        _design = designSize;
        Letterbox = Letterbox.For(designSize, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var drawn = StagedFont.TakeAhead(fonts);
        (_font, _ownsFont) = LoadFont(fonts, drawn?.Main, log);
        _fonts = fonts;
        _cjkFont = LoadCjkFont(fonts, drawn?.Cjk, log);
        _labels = new LabelTextures(_font, _cjkFont, fonts);
        _frost = new EffectShader(Shaders.Frost);
        _burning = new EffectShader(Shaders.Burning);
        _dissolve = new EffectShader(Shaders.Dissolve);
        _dissolveSeed = Raylib.GetShaderLocation(_dissolve.Shader, "seed");
        _dissolveAmount = Raylib.GetShaderLocation(_dissolve.Shader, "amount");
    }

    /// <summary>The labels drawn so far, each as wide as the window's fonts make it.</summary>
    internal LabelTextures Labels => _labels;

    /// <summary>Pictures drawn that were not preloaded.</summary>
    internal int PicturesPlacedLate => _pictures.PlacedLate;

    /// <summary>Where the design screen sits in the window now.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>When set, the next frame is saved there as PNG before it is shown.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Layers of the last frame copied in from the kept bottom (none when it drew them all).</summary>
    internal int UnderlayLayers { get; private set; }

    /// <summary>The last frame's kept bottom was copied in as it is, the design filling the window.</summary>
    internal bool UnderlayCopiedAsIs { get; private set; }

    /// <summary>Whether the last screenshot was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    public void Render(DrawList frame)
    {
        Letterbox = Letterbox.For(_design, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var box = Letterbox;
        float time = (float)Raylib.GetTime();
        _frost.SetTime(time);
        _burning.SetTime(time);
        Prepare(frame, box);
        _area = ((int)MathF.Round(box.OffsetX), (int)MathF.Round(box.OffsetY), (int)MathF.Round(_design.X * box.Scale), (int)MathF.Round(_design.Y * box.Scale));
        var (x0, y0, w, h) = _area;
        int? cover = x0 > 0 || y0 > 0 ? LetterboxFill.Cover(frame) : null;
        if (cover is int index)
        {
            _surround.Prepare(_pictures, frame[index].Picture!);
        }

        Raylib.BeginDrawing();
        // What lies under a full-screen opaque picture is not drawn; the black dims right over it darken it instead.
        int next = frame.FirstVisible;
        ScreenRect? scissor = null;
        UnderlayLayers = 0;
        var (use, count) = (UnderlayCache.Use.None, 0);
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        // The design fills the window to the pixel: a kept bottom then stands for every pixel of it.
        bool fills = box.OffsetX == 0f && box.OffsetY == 0f && w == screenW && h == screenH;
        if (frame.HasCover)
        {
            next += 1 + frame.FoldedDims;
            (use, count) = _underlay.Plan(frame, next, screenW, screenH, fills);
            if (use == UnderlayCache.Use.Keep)
            {
                Raylib.BeginScissorMode(x0, y0, w, h);
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                _underlay.BeginKeeping();
                DrawPicture(frame[frame.FirstVisible], box, frame.CoverTint);
                DrawCommands(frame, next, next + count, box, ref scissor);
                _underlay.EndKeeping();
                Raylib.EndBlendMode();
                Raylib.EndScissorMode();
                scissor = null;
            }
        }

        // Copied in first, over nothing, the kept bottom needs no clear under it.
        bool copied = use != UnderlayCache.Use.None && fills && _underlay.TryBlit(x0, y0, w, h);
        UnderlayCopiedAsIs = copied;
        if (!copied)
        {
            // The frame's colour everywhere; where the window is wider or taller than the design,
            // the background picture blurred, or black bars when the frame has none.
            Raylib.ClearBackground(Straight(frame.Background));
            if (cover is int covered)
            {
                _surround.Draw(covered == frame.FirstVisible && frame.FoldedDims > 0 ? frame.CoverTint : Rgba.White);
            }
            else
            {
                DrawBars(x0, y0, w, h);
            }
        }

        Raylib.BeginScissorMode(x0, y0, w, h);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (frame.HasCover)
        {
            if (use == UnderlayCache.Use.None)
            {
                DrawPicture(frame[frame.FirstVisible], box, frame.CoverTint);
            }
            else
            {
                if (!copied)
                {
                    _underlay.Draw(x0, y0, w, h);
                }

                UnderlayLayers = count + 1;
                next += count;
            }
        }

        DrawCommands(frame, next, frame.Count, box, ref scissor);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            var image = Raylib.LoadImageFromScreen();
            ScreenshotSaved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }

    private void DrawCommands(DrawList frame, int from, int to, Letterbox box, ref ScreenRect? scissor)
    {
        for (int i = from; i < to; i++)
        {
            ref readonly var command = ref frame[i];
            if (command.Clip != scissor)
            {
                scissor = command.Clip;
                Scissor(scissor, box, _area);
            }

            if (command.Kind == DrawKind.Picture)
            {
                DrawPicture(command, box, Rgba.White);
            }
            else
            {
                DrawText(command, box);
            }
        }
    }

    /// <summary>Cuts drawing to the design screen (<paramref name="area"/> of the window), or to a command's clip inside it.</summary>
    private static void Scissor(ScreenRect? clip, Letterbox box, (int X, int Y, int W, int H) area)
    {
        var (x0, y0, w, h) = area;
        Raylib.EndScissorMode();
        if (clip is not { } cut)
        {
            Raylib.BeginScissorMode(x0, y0, w, h);
            return;
        }

        var topLeft = box.ToWindow(cut.Left, cut.Top);
        var bottomRight = box.ToWindow(cut.Right, cut.Bottom);
        int left = Math.Max(x0, (int)MathF.Round(topLeft.X));
        int top = Math.Max(y0, (int)MathF.Round(topLeft.Y));
        int right = Math.Min(x0 + w, (int)MathF.Round(bottomRight.X));
        int bottom = Math.Min(y0 + h, (int)MathF.Round(bottomRight.Y));
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static void DrawBars(int x0, int y0, int w, int h)
    {
        int screenW = Raylib.GetScreenWidth();
        int screenH = Raylib.GetScreenHeight();
        if (x0 > 0)
        {
            Raylib.DrawRectangle(0, 0, x0, screenH, Color.Black);
            Raylib.DrawRectangle(x0 + w, 0, screenW - x0 - w, screenH, Color.Black);
        }

        if (y0 > 0)
        {
            Raylib.DrawRectangle(0, 0, screenW, y0, Color.Black);
            Raylib.DrawRectangle(0, y0 + h, screenW, screenH - y0 - h, Color.Black);
        }
    }

    /// <summary>
    /// Takes the staged pictures, and stages those of the screens the game says are about to open
    /// as it asks: a texture is uploaded when one of its pictures is first drawn, or else when ready, one a frame.
    /// </summary>
    public void Preload(PictureTextures.Staged pictures, PicturesAhead ahead)
    {
        _pictures.Preload(pictures);
        _picturesAhead = ahead;
    }

    /// <summary>
    /// Uploads the staged pictures that are ready and makes the label texture while
    /// <paramref name="busy"/> is not done: time the window's thread would otherwise spend
    /// waiting, taken off the first frame.
    /// </summary>
    public void PrepareWhile(Task busy)
    {
        if (!busy.IsCompleted)
        {
            _labels.MakeTexture();
        }

        while (!busy.IsCompleted && _pictures.UploadOneReady())
        {
        }
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _labels.Dispose();
        _surround.Dispose();
        _underlay.Dispose();
        _frost.Dispose();
        _burning.Dispose();
        _dissolve.Dispose();
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }

        _cjkFont.Dispose();
    }

    private void DrawPicture(in DrawCommand command, Letterbox box, Rgba tint)
    {
        var (texture, region, ink) = _pictures.Find(command.Picture!);
        float fill = command.FillAmount;
        float width = command.Width * box.Scale;
        float height = command.Height * box.Scale;
        var centre = box.ToWindow(command.X, command.Y);
        var source = new Rectangle(region.X, region.Y, region.Width * fill, region.Height);
        Rectangle dest;
        Vector2 origin;
        if (fill < 1f)
        {
            dest = new Rectangle(centre.X - width / 2f, centre.Y, width * fill, height);
            origin = new Vector2(0f, height / 2f);
        }
        else
        {
            dest = new Rectangle(centre.X, centre.Y, width, height);
            origin = new Vector2(width / 2f, height / 2f);
        }

        if (ink is not null && dest.Width > 0f && dest.Height > 0f && source.Width > 0f && !Trim(ink, ref source, ref dest, ref origin))
        {
            return;
        }

        var shader = ShaderFor(command);
        if (shader is not null)
        {
            if (shader == _dissolve)
            {
                float seed = command.DissolveSeed;
                float amount = command.DissolveAmount;
                Raylib.SetShaderValue(_dissolve.Shader, _dissolveSeed, &seed, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_dissolve.Shader, _dissolveAmount, &amount, ShaderUniformDataType.Float);
            }

            Raylib.BeginShaderMode(shader.Shader);
        }

        Raylib.DrawTexturePro(texture, source, dest, origin, -command.Rotation, Premultiplied(new Rgba(command.Color.R * tint.R, command.Color.G * tint.G, command.Color.B * tint.B, command.Color.A)));
        if (shader is not null)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>
    /// Cuts the quad down to the part of its source that shows anything, keeping every texel
    /// where it was (the turn is about the same point); false when nothing of it shows.
    /// </summary>
    private static bool Trim(InkBounds ink, ref Rectangle source, ref Rectangle dest, ref Vector2 origin)
    {
        float sx = dest.Width / source.Width, sy = dest.Height / source.Height;
        var visible = ink.Visible(source, 1f / sx, 1f / sy);
        if (visible.Width <= 0f || visible.Height <= 0f)
        {
            return false;
        }

        origin = new Vector2(origin.X - (visible.X - source.X) * sx, origin.Y - (visible.Y - source.Y) * sy);
        dest = new Rectangle(dest.X, dest.Y, visible.Width * sx, visible.Height * sy);
        source = visible;
        return true;
    }

    private EffectShader? ShaderFor(in DrawCommand command)
    {
        if ((command.Effects & SpriteEffects.Dissolve) != 0 && command.DissolveAmount < 1f)
        {
            return _dissolve;
        }

        if ((command.Effects & SpriteEffects.Frost) != 0)
        {
            return _frost;
        }

        return (command.Effects & SpriteEffects.Burning) != 0 ? _burning : null;
    }

    /// <summary>Textures of new pictures and labels are made before the frame begins, with a few of the labels asked for ahead.</summary>
    private void Prepare(DrawList frame, Letterbox box)
    {
        if (_labels.Waiting == 0 && _cjkTextAhead is null && frame.TextsAhead?.TryTake(out var ahead) == true)
        {
            if (_fonts.UsesCjk(ahead.Text) && !_cjkFont.IsReady)
            {
                // Made once its font is drawn, so that no frame waits for the drawing.
                _cjkFont.DrawAhead();
                _cjkTextAhead = ahead;
            }
            else
            {
                _labels.QueueAhead(ahead, box.Scale);
            }
        }

        if (_cjkTextAhead is { } waiting && _cjkFont.IsReady)
        {
            _cjkTextAhead = null;
            _labels.QueueAhead(waiting, box.Scale);
        }

        while (_picturesAhead?.TryTake(out var picture) == true)
        {
            _pictures.Ahead(picture);
        }

        int generation = _labels.Generation;
        PrepareOnce(frame, box);
        // Labels asked for ahead, and the label texture's growing, wait for a frame that made no
        // label of its own and uploaded no picture, so that the first frames of a screen, already
        // the longest, get no longer.
        if (!_labels.IsMaking && !_pictures.UploadedOnDemand && !_labels.GrowAhead())
        {
            _labels.MakeAhead();
        }

        if (_labels.Generation != generation)
        {
            // The label texture filled up and started again: make this frame's labels anew.
            PrepareOnce(frame, box);
        }

        _labels.Finish();
        _pictures.Commit();
    }

    private void PrepareOnce(DrawList frame, Letterbox box)
    {
        Span<char> number = stackalloc char[DrawCommand.NumberRoom];
        for (int i = frame.FirstVisible; i < frame.Count; i++)
        {
            ref readonly var command = ref frame[i];
            if (command.Kind == DrawKind.Picture)
            {
                _pictures.Get(command.Picture!);
            }
            else if (IsDrawnByDigits(command))
            {
                foreach (char digit in command.Characters(number))
                {
                    _labels.Digit(digit, command.FontSize * box.Scale, command.Color, command.Outline);
                }
            }
            else
            {
                _labels.Get(TextOf(command), command.FontSize * box.Scale, command.Color, command.Outline, command.Align);
            }
        }
    }

    /// <summary>
    /// Opaque upright numbers are drawn digit by digit, so a changing score needs no new label;
    /// a fading one shows its outline through the fill that way, so it takes a label of its own.
    /// </summary>
    private static bool IsDrawnByDigits(in DrawCommand command) =>
        command.Rotation == 0f && command.Color.A >= 1f && LabelTextures.IsNumber(command.Characters(stackalloc char[DrawCommand.NumberRoom]));

    /// <summary>The text of a command drawn as one label; a number's text is made once for each value seen.</summary>
    private string TextOf(in DrawCommand command)
    {
        if (command.Number is not { } number)
        {
            return command.Text!;
        }

        if (!_numberTexts.TryGetValue(number, out var text))
        {
            if (_numberTexts.Count == MaxNumberTexts)
            {
                _numberTexts.Clear();
            }

            text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _numberTexts[number] = text;
        }

        return text;
    }

    private void DrawText(in DrawCommand command, Letterbox box)
    {
        if (IsDrawnByDigits(command))
        {
            DrawDigits(command, box);
            return;
        }

        float size = command.FontSize * box.Scale;
        var label = _labels.Get(TextOf(command), size, command.Color, command.Outline, command.Align);
        float scale = size / label.Size;
        float width = label.Source.Width * scale;
        float height = -label.Source.Height * scale;
        float inset = label.Margin * scale;
        var anchor = box.ToWindow(command.X, command.Y);
        float left = command.Align switch
        {
            TextAlign.Left => anchor.X - inset,
            TextAlign.Right => anchor.X - width + inset,
            _ => anchor.X - width / 2f,
        };
        var dest = new Rectangle(left + width / 2f, anchor.Y, width, height);
        float a = Math.Clamp(command.Color.A, 0f, 1f);
        Raylib.DrawTexturePro(_labels.Texture, label.Source, dest, new Vector2(width / 2f, height / 2f), -command.Rotation, Straight(new Rgba(a, a, a, a)));
    }

    /// <summary>A number set as one label would set it: each digit a step of its advance and the letter spacing on; every outline under every fill.</summary>
    private void DrawDigits(in DrawCommand command, Letterbox box)
    {
        var text = command.Characters(stackalloc char[DrawCommand.NumberRoom]);
        float size = command.FontSize * box.Scale;
        var first = _labels.Digit(text[0], size, command.Color, command.Outline).Fill;
        float scale = size / first.Size;
        float spacing = first.Size * TextLayout.LetterSpacing;
        float inner = -spacing;
        foreach (char digit in text)
        {
            inner += _labels.Digit(digit, size, command.Color, command.Outline).Fill.Advance + spacing;
        }

        // Where the first digit's ink starts, as the label of the whole number would place it.
        var anchor = box.ToWindow(command.X, command.Y);
        float wide = MathF.Ceiling(inner) * scale;
        float start = command.Align switch
        {
            TextAlign.Left => anchor.X,
            TextAlign.Right => anchor.X - wide,
            _ => anchor.X - wide / 2f,
        };
        DrawDigitLayer(text, command, size, scale, spacing, start, anchor.Y, outline: true);
        DrawDigitLayer(text, command, size, scale, spacing, start, anchor.Y, outline: false);
    }

    private void DrawDigitLayer(ReadOnlySpan<char> text, in DrawCommand command, float size, float scale, float spacing, float start, float centreY, bool outline)
    {
        float x = start;
        foreach (char digit in text)
        {
            var (outlineLabel, fillLabel) = _labels.Digit(digit, size, command.Color, command.Outline);
            if ((outline ? outlineLabel : fillLabel) is { } label)
            {
                float width = label.Source.Width * scale;
                float height = -label.Source.Height * scale;
                var dest = new Rectangle(x - (label.Margin * scale) + (width / 2f), centreY, width, height);
                Raylib.DrawTexturePro(_labels.Texture, label.Source, dest, new Vector2(width / 2f, height / 2f), 0f, Color.White);
            }

            x += (fillLabel.Advance + spacing) * scale;
        }
    }

    /// <summary>A tint for premultiplied textures.</summary>
    private static Color Premultiplied(Rgba c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return Straight(new Rgba(c.R * a, c.G * a, c.B * a, a));
    }

    private static Color Straight(Rgba c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private static (Font Font, bool Owned) LoadFont(FontSet fonts, StagedFont? drawn, IDebugLog log)
    {
        if (fonts.MainPath is not { } path || !File.Exists(path))
        {
            log.Warning(Tag + "no system font found; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }

        if (Load(drawn, path, fonts.MainCodepoints) is not { } font)
        {
            log.Warning($"{Tag}cannot load the font {path}; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }

        return (font, true);
    }

    /// <summary>The font for texts with CJK characters, drawn when first asked for; said once when they need one and the system has none.</summary>
    private static CjkFont LoadCjkFont(FontSet fonts, StagedFont? drawn, IDebugLog log)
    {
        if (fonts.CjkPath is null && fonts.NeedsCjk)
        {
            log.Warning(Tag + "no font for Chinese texts found (fonts-wqy-microhei has one); they draw in the main font");
        }

        return new CjkFont(fonts, drawn, FontBaseSize, log);
    }

    /// <summary>The font drawn ahead, or else the one in <paramref name="path"/> drawn now, uploaded.</summary>
    private static Font? Load(StagedFont? drawn, string path, int[] codepoints) =>
        (drawn ?? StagedFont.Draw(path, FontBaseSize, codepoints))?.Upload();

    /// <summary>A compiled effect shader with its time uniform.</summary>
    private sealed class EffectShader : IDisposable
    {
        private readonly int _time;

        public EffectShader(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(null, fragment);
            _time = Raylib.GetShaderLocation(Shader, "time");
        }

        public Shader Shader { get; }

        public void SetTime(float time)
        {
            if (_time >= 0)
            {
                Raylib.SetShaderValue(Shader, _time, &time, ShaderUniformDataType.Float);
            }
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
