using Orchard.Platform.Media;

namespace Orchard.Platform.Rendering;

/// <summary>Horizontal alignment of a label's text about its position.</summary>
public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A line of text, centred on its object (or aligned), with an optional outline.</summary>
public sealed class Label : Renderer
{
    private string _text = "";
    private int _number;
    private bool _numberValid;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _numberValid = false;
        }
    }

    /// <summary>Height of the text at scale 1, in the space's units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba Outline { get; set; } = Rgba.Transparent;

    /// <summary>Sets the text to a decimal integer, allocating only when it changes.</summary>
    public void SetNumber(int value)
    {
        if (!_numberValid || _number != value)
        {
            _number = value;
            _numberValid = true;
            _text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    internal override void Emit(DrawList list, in DrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        ref var command = ref list.Add(context, Order);
        command.Kind = DrawKind.Text;
        command.Text = _text;
        command.FontSize = FontSize * context.ScaleY;
        command.Color = Color.WithAlpha(Color.A * context.Opacity);
        command.Outline = Outline.WithAlpha(Outline.A * context.Opacity);
        command.Align = Align;
    }
}
