using Orchard.Platform.Text;

namespace Orchard;

/// <summary>
/// A text measure made on another core, where its fonts are found and read while the window
/// opens; the first width asked for (the scene being built) waits for it.
/// </summary>
internal sealed class PendingTextMeasure(Task<ITextMeasure> made) : ITextMeasure
{
    public float Width(ReadOnlySpan<char> line, float fontSize) => made.GetAwaiter().GetResult().Width(line, fontSize);
}
