using System.Numerics;
using Orchard.Platform.Media;

namespace Orchard.Platform.Rendering;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    Picture,
    Text,
}

/// <summary>
/// One thing to draw, placed in design pixels (centre, y down). Rotation is in degrees,
/// counter-clockwise positive as the player sees it.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Picture? Picture;
    public string? Text;

    /// <summary>Characters of the longest <see cref="Number"/>: an int with its sign.</summary>
    public const int NumberRoom = 11;

    /// <summary>A number drawn instead of <see cref="Text"/>, which is then none: a changing score is drawn without a text made for each value.</summary>
    public int? Number;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public float Rotation;
    public Rgba Color;
    public Rgba Outline;
    public float FillAmount;
    public SpriteEffects Effects;
    public float DissolveSeed;
    public float DissolveAmount;
    public float FontSize;
    public TextAlign Align;

    /// <summary>Only the part inside this rectangle shows; none for the whole screen.</summary>
    public ScreenRect? Clip;

    /// <summary>Whether <paramref name="other"/> draws just what this one draws, in the same place and the same way.</summary>
    public readonly bool SameAs(in DrawCommand other) =>
        Kind == other.Kind && ReferenceEquals(Picture, other.Picture) && string.Equals(Text, other.Text, StringComparison.Ordinal) && Number == other.Number
        && X == other.X && Y == other.Y && Width == other.Width && Height == other.Height && Rotation == other.Rotation
        && Color == other.Color && Outline == other.Outline && FillAmount == other.FillAmount && Effects == other.Effects
        && DissolveSeed == other.DissolveSeed && DissolveAmount == other.DissolveAmount && FontSize == other.FontSize && Align == other.Align && Clip == other.Clip;

    /// <summary>The text or the number as a text; a number's text is made anew on every call.</summary>
    public readonly string? ShownText => Text ?? Number?.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The characters drawn, a number's written into <paramref name="buffer"/> (room for <see cref="NumberRoom"/>).</summary>
    public readonly ReadOnlySpan<char> Characters(Span<char> buffer)
    {
        if (Number is not { } number)
        {
            return Text;
        }

        number.TryFormat(buffer, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return buffer[..written];
    }
}

/// <summary>
/// The frame's draw commands in drawing order, rebuilt every frame into the same arrays so
/// that a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    /// <summary>Room for the frame of a big cascade (its bursts of particles included), so that its frame does not grow the arrays.</summary>
    private const int InitialCapacity = 1024;

    private DrawCommand[] _commands = new DrawCommand[InitialCapacity];
    private long[] _keys = new long[InitialCapacity];
    private int _count;

    /// <summary>A list for a design screen of <paramref name="screenSize"/> pixels.</summary>
    public DrawList(Vector2 screenSize)
    {
        ScreenSize = screenSize;
    }

    /// <summary>Size of the design screen the commands are placed on, in pixels.</summary>
    public Vector2 ScreenSize { get; }

    /// <summary>Number of commands.</summary>
    public int Count => _count;

    /// <summary>Pictures among the commands.</summary>
    public int PictureCount { get; private set; }

    /// <summary>Texts among the commands.</summary>
    public int TextCount { get; private set; }

    /// <summary>
    /// The first command a player can see: the ones before it lie under an opaque picture that
    /// covers the whole screen (the cover, drawn first).
    /// </summary>
    public int FirstVisible { get; private set; }

    /// <summary>Whether <see cref="FirstVisible"/> is such a cover; when not, the list starts on the bare background.</summary>
    public bool HasCover { get; private set; }

    /// <summary>Full-screen black dims right over the cover, folded into <see cref="CoverTint"/>: they need not be drawn.</summary>
    public int FoldedDims { get; private set; }

    /// <summary>What the folded dims leave of the cover's colour, to multiply its tint with (white when none).</summary>
    public Rgba CoverTint { get; private set; } = Rgba.White;

    /// <summary>The scene's texts to make ready ahead; none until a scene built the list.</summary>
    public TextsAhead? TextsAhead { get; internal set; }

    /// <summary>Background colour of the frame.</summary>
    public Rgba Background { get; internal set; } = Rgba.Black;

    /// <summary>The command at <paramref name="index"/>, in drawing order after <see cref="Sort"/>.</summary>
    public ref readonly DrawCommand this[int index] => ref _commands[index];

    /// <summary>Copies <paramref name="count"/> commands from <paramref name="start"/> on into <paramref name="destination"/>.</summary>
    public void CopyTo(int start, DrawCommand[] destination, int count) => Array.Copy(_commands, start, destination, 0, count);

    internal void Clear()
    {
        // Drop references so pictures and strings of destroyed objects can be collected.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        PictureCount = 0;
        TextCount = 0;
    }

    internal ref DrawCommand Add(in DrawContext context, int order)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }

        int index = _count++;
        // Layer, then order, then place in the tree: the tree walk gives the sequence.
        _keys[index] = ((long)(context.Layer + 512) << 48) | ((long)(order + 32768) << 32) | (uint)index;
        ref var command = ref _commands[index];
        command.X = context.ScreenX;
        command.Y = context.ScreenY;
        command.Rotation = context.Rotation;
        command.Clip = context.Clip;
        return ref command;
    }

    internal void Sort()
    {
        Array.Sort(_keys, _commands, 0, _count);
        Cull();
        PictureCount = 0;
        TextCount = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_commands[i].Kind == DrawKind.Picture)
            {
                PictureCount++;
            }
            else
            {
                TextCount++;
            }
        }
    }

    /// <summary>Finds the topmost full-screen opaque picture and the black dims drawn right over it.</summary>
    private void Cull()
    {
        FirstVisible = 0;
        HasCover = false;
        FoldedDims = 0;
        CoverTint = Rgba.White;
        int cover = _count - 1;
        while (cover >= 0 && !IsCover(_commands[cover]))
        {
            cover--;
        }

        if (cover < 0)
        {
            return;
        }

        FirstVisible = cover;
        HasCover = true;
        float left = 1f;
        for (int i = cover + 1; i < _count && IsDim(_commands[i]); i++)
        {
            left *= 1f - Math.Clamp(_commands[i].Color.A, 0f, 1f);
            FoldedDims++;
        }

        CoverTint = new Rgba(left, left, left);
    }

    private bool IsCover(in DrawCommand c) => FillsScreen(c) && c.Color.A >= 1f && c.Picture!.IsOpaque;

    /// <summary>Black over the whole screen at some opacity: it darkens what is under it and adds nothing.</summary>
    private bool IsDim(in DrawCommand c) => FillsScreen(c) && c.Picture!.IsOpaque && c.Color.R == 0f && c.Color.G == 0f && c.Color.B == 0f;

    /// <summary>A plain, unrotated, uncropped picture over the whole design screen.</summary>
    private bool FillsScreen(in DrawCommand c) =>
        c.Kind == DrawKind.Picture && c.Picture is not null && c.Rotation == 0f && c.FillAmount >= 1f && c.Effects == SpriteEffects.None
        && c.X - (c.Width / 2f) <= 0f && c.X + (c.Width / 2f) >= ScreenSize.X && c.Y - (c.Height / 2f) <= 0f && c.Y + (c.Height / 2f) >= ScreenSize.Y;
}
