using System.Text;

namespace Orchard.Desktop;

/// <summary>
/// Null-terminated UTF-8 copies of the texts drawn, kept between frames so that drawing the
/// same labels again allocates nothing.
/// </summary>
internal sealed class TextCache
{
    private const int MaxEntries = 2048;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_bytes.Count >= MaxEntries)
        {
            _bytes.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _bytes[text] = bytes;
        return bytes;
    }
}
