using Orchard.Platform.Scenes;

namespace Korvan.Utils;

/// <summary>
/// The one way a component holds the static <c>Instance</c> of its class: the first live one
/// of its scene keeps it, one left by an earlier scene in the same process (tests, benchmarks)
/// does not count, and the holder gives it up when it is destroyed.
/// </summary>
public static class SceneInstance
{
    /// <summary>Makes <paramref name="candidate"/> the instance unless a live one of its scene holds it; true when the candidate holds it afterwards.</summary>
    public static bool Claim<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (instance is null || !GameObject.IsPresent(instance) || instance.Scene != candidate.Scene)
        {
            instance = candidate;
        }

        return ReferenceEquals(instance, candidate);
    }

    /// <summary>Like <see cref="Claim{T}"/>, and a duplicate goes away whole, with its object.</summary>
    public static void ClaimOrDestroy<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (!Claim(ref instance, candidate))
        {
            candidate.Scene.Destroy(candidate.GameObject);
        }
    }

    /// <summary>Clears <paramref name="instance"/> when <paramref name="leaving"/> holds it; a duplicate going away leaves the holder in place.</summary>
    public static void Release<T>(ref T? instance, T leaving)
        where T : Component
    {
        if (ReferenceEquals(instance, leaving))
        {
            instance = null;
        }
    }
}
