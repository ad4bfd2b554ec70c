namespace Orchard.Platform.Rendering;

/// <summary>
/// Things the game asks a window backend to have ready, oldest first. Asking twice for the same
/// thing is asking once, so the list stays small however often it is asked.
/// </summary>
public class AskedOnce<T>(IEqualityComparer<T>? comparer = null)
{
    private readonly HashSet<T> _asked = new(comparer);
    private readonly Queue<T> _waiting = new();

    /// <summary>Things asked for and not yet taken by the backend.</summary>
    public int Waiting => _waiting.Count;

    public void Add(T item)
    {
        if (_asked.Add(item))
        {
            _waiting.Enqueue(item);
        }
    }

    /// <summary>The next thing to make ready, oldest first.</summary>
    public bool TryTake(out T item) => _waiting.TryDequeue(out item!);
}
