namespace Orchard.Platform.Text;

/// <summary>Widths of lines of text as the renderer draws them.</summary>
public interface ITextMeasure
{
    /// <summary>Width of <paramref name="line"/> (without line breaks) drawn at <paramref name="fontSize"/>, in the same units.</summary>
    float Width(ReadOnlySpan<char> line, float fontSize);
}

/// <summary>A rough measure for runs without fonts: every character about half the size wide.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Width(ReadOnlySpan<char> line, float fontSize) => line.Length * fontSize * 0.55f;
}
