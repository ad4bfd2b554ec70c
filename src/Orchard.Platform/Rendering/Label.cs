using System.Numerics;
using Orchard.Platform.Media;
using Orchard.Platform.Text;

namespace Orchard.Platform.Rendering;

/// <summary>Horizontal alignment of a label's text about its position.</summary>
public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>
/// A text centred on its object (or aligned), with an optional outline. With a box it fits
/// the box: it wraps where it may when the box has room for more lines, and shrinks otherwise,
/// down to <see cref="MinFontScale"/> of its size.
/// </summary>
public sealed class Label : Renderer
{
    private string? _text = "";
    private int _number;
    private bool _numberValid;
    private float _fontSize = 48f;
    private Vector2 _box;
    private TextFit _fit;
    private bool _fitted;
    private int _groupVersion;
    private LabelGroup? _group;

    public string Text
    {
        // A number set many times in a frame (a score counting a cascade) is written out once, when read.
        get => _text ??= _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        set
        {
            _text = value ?? "";
            _numberValid = false;
            Changed();
        }
    }

    /// <summary>Height of the text at scale 1, in the space's units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            Changed();
        }
    }

    /// <summary>The space the text must fit, in the space's units at scale 1, centred on the object; a zero width sets no limit.</summary>
    public Vector2 Box
    {
        get => _box;
        set
        {
            _box = value;
            Changed();
        }
    }

    /// <summary>The smallest size a text may shrink to in its box, as a share of <see cref="FontSize"/>.</summary>
    public float MinFontScale { get; init; } = 0.6f;

    /// <summary>The labels this one keeps its size alike with; none by default.</summary>
    public LabelGroup? SizeGroup
    {
        get => _group;
        init
        {
            _group = value;
            _group?.Add(this);
        }
    }

    public TextAlign Align { get; set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba Outline { get; set; } = Rgba.Transparent;

    /// <summary>Sets the text to a decimal integer, allocating only when it changes and is read.</summary>
    public void SetNumber(int value)
    {
        if (!_numberValid || _number != value)
        {
            _number = value;
            _numberValid = true;
            _text = null;
            Changed();
        }
    }

    private void Changed()
    {
        _fitted = false;
        _group?.Changed();
    }

    /// <summary>The fit at the group's size: no larger than the tightest member's, wrapped anew at that size.</summary>
    private TextFit FitInGroup(ITextMeasure measure)
    {
        var own = Fit(measure);
        if (_group is null || own.Overflows)
        {
            return own;
        }

        float size = _fontSize * _group.Scale(measure);
        return size >= own.Size ? own : TextLayout.Fit(Text, size, _box, 1f, measure);
    }

    /// <summary>The size a number is drawn at, fitted as its text would be, alone or in its group, without making the text.</summary>
    private float NumberSize(ITextMeasure measure)
    {
        var (size, overflows) = FitNumber(measure);
        return _group is null || overflows ? size : MathF.Min(size, _fontSize * _group.Scale(measure));
    }

    private (float Size, bool Overflows) FitNumber(ITextMeasure measure)
    {
        Span<char> digits = stackalloc char[DrawCommand.NumberRoom];
        _number.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        return TextLayout.FitLine(digits[..length], _fontSize, _box, MinFontScale, measure);
    }

    /// <summary>The text as it fits the box with <paramref name="measure"/>: its lines, its size, and whether it overflows even at the floor.</summary>
    public TextFit Fit(ITextMeasure measure) => TextLayout.Fit(Text, _fontSize, _box, MinFontScale, measure);

    /// <summary>The size <see cref="Fit"/> gives, without making a number's text.</summary>
    internal float FittedSize(ITextMeasure measure) => _numberValid ? FitNumber(measure).Size : Fit(measure).Size;

    internal override void Emit(DrawList list, in DrawContext context)
    {
        if (!_numberValid && Text.Length == 0)
        {
            return;
        }

        if (!_fitted || (_group is not null && _group.Version != _groupVersion))
        {
            // Laid out again only when the text, its size or its box changed, here or in the group.
            var measure = Scene.Services.TextMeasure;
            _fit = _numberValid ? new TextFit("", NumberSize(measure), false) : FitInGroup(measure);
            _fitted = true;
            _groupVersion = _group?.Version ?? 0;
        }

        ref var command = ref list.Add(context, Order);
        command.Kind = DrawKind.Text;
        // A number goes as a number: the renderer draws its digits, and no text is made for a new value.
        command.Text = _numberValid ? null : _fit.Text;
        command.Number = _numberValid ? _number : null;
        command.FontSize = _fit.Size * context.ScaleY;
        command.Color = Color.WithAlpha(Color.A * context.Opacity);
        command.Outline = Outline.WithAlpha(Outline.A * context.Opacity);
        command.Align = Align;
    }
}
