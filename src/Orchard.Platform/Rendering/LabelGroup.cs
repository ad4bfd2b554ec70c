using Orchard.Platform.Text;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Labels that read as one row or one paragraph: they all shrink as far as the tightest of
/// them has to, so their sizes stay alike.
/// </summary>
public sealed class LabelGroup
{
    private readonly List<Label> _members = [];
    private float _scale = 1f;
    private bool _measured;

    /// <summary>Counts the changes of any member; a member whose layout is older lays out again.</summary>
    internal int Version { get; private set; }

    internal void Add(Label label)
    {
        _members.Add(label);
        Changed();
    }

    internal void Changed()
    {
        _measured = false;
        Version++;
    }

    /// <summary>The share of its own size that every member draws at: the smallest any member needs alone.</summary>
    internal float Scale(ITextMeasure measure)
    {
        if (!_measured)
        {
            _scale = 1f;
            foreach (var member in _members)
            {
                if (member.FontSize > 0f)
                {
                    _scale = MathF.Min(_scale, member.FittedSize(measure) / member.FontSize);
                }
            }

            _measured = true;
        }

        return _scale;
    }
}
