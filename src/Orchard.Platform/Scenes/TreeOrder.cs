namespace Orchard.Platform.Scenes;

/// <summary>
/// The order the scene tree is walked in: roots in the order they were added, an object before
/// its children, children in the order they were attached, and on one object the components in
/// the order they were added.
/// </summary>
internal static class TreeOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first, positive when <paramref name="b"/> does, 0 for the same component.</summary>
    public static int Compare(Component a, Component b)
    {
        if (a.GameObject != b.GameObject)
        {
            return Compare(a.GameObject, b.GameObject);
        }

        var components = a.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == a || components[i] == b)
            {
                return a == b ? 0 : components[i] == a ? -1 : 1;
            }
        }

        return 0;
    }

    private static int Compare(GameObject a, GameObject b)
    {
        int depthA = Depth(a.Transform);
        int depthB = Depth(b.Transform);
        var x = a.Transform;
        var y = b.Transform;
        for (int d = depthA; d > depthB; d--)
        {
            x = x.Parent!;
        }

        for (int d = depthB; d > depthA; d--)
        {
            y = y.Parent!;
        }

        if (x == y)
        {
            // One holds the other: the parent comes first.
            return depthA < depthB ? -1 : 1;
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.Parent is { } parent
            ? parent.IndexOfChild(x).CompareTo(parent.IndexOfChild(y))
            : a.Scene.RootIndex(x.GameObject).CompareTo(a.Scene.RootIndex(y.GameObject));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>Sorts the list in tree order; stable, and quick on a list that is nearly in order already.</summary>
    public static void Sort<T>(List<T> items, Func<T, Component> component)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(component(items[j]), component(item)) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
