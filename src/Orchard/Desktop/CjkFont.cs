using Orchard.Platform.Diagnostics;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// The font for texts with CJK characters. Its atlas (some 10 MiB) is of use only to a player
/// who sees Chinese, so it is drawn on another core only when asked: at start when the game
/// opens in Chinese, or when the game says a Chinese text is about to show (the language
/// chooser names Chinese in its own script). A text drawn before that waits for it.
/// </summary>
internal sealed class CjkFont(FontSet fonts, StagedFont? drawn, int size, IDebugLog log) : IDisposable
{
    private static readonly string Tag = $"{{{typeof(CjkFont).FullName}}}";

    private Task<StagedFont?>? _drawing = drawn is null ? null : Task.FromResult<StagedFont?>(drawn);
    private Font? _font;
    private bool _loaded;

    /// <summary>The font can be had without a wait: drawn, uploaded, or there is none to draw.</summary>
    public bool IsReady => _loaded || fonts.CjkPath is null || _drawing?.IsCompleted == true;

    /// <summary>The font, uploaded on first use and drawn then unless it was asked ahead; none when the system has none or it cannot be read.</summary>
    public Font? Font
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                DrawAhead();
                _font = _drawing?.GetAwaiter().GetResult()?.Upload();
                if (_font is null && fonts.CjkPath is { } path)
                {
                    log.Warning($"{Tag}cannot load the font {path}; Chinese texts draw in the main font");
                }
            }

            return _font;
        }
    }

    /// <summary>Starts drawing the font on another core, once.</summary>
    public void DrawAhead()
    {
        if (_drawing is null && fonts.CjkPath is { } path)
        {
            _drawing = Task.Run(() => StagedFont.Draw(path, size, fonts.CjkCodepoints));
        }
    }

    public void Dispose()
    {
        if (_font is { } font)
        {
            Raylib.UnloadFont(font);
        }
        else if (!_loaded && _drawing is not null)
        {
            _drawing.GetAwaiter().GetResult()?.Free();
        }

        _loaded = true;
        _font = null;
    }
}
