using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orchard;

/// <summary>
/// Compiles the game's code on a background thread while the loading screen and the menus show,
/// so the first level start and the first big release do not wait for the JIT.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>Starts compiling every plain method of the game, the engine and the physics library.</summary>
    public static void Start()
    {
        Type[] types = [typeof(Game.OrchardApp), typeof(Platform.Loop.GameHost), typeof(nkast.Aether.Physics2D.Dynamics.World)];
        new Thread(() => Compile(types.Select(t => t.Assembly))) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    // Trimming may remove types and members; what is left is made ready, and nothing depends on the rest.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only makes ready what survived trimming.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only makes ready what survived trimming.")]
    private static void Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assemblies.SelectMany(Types))
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException)
                {
                    // Some methods cannot be made ready ahead (e.g. ones bound to a missing native library); they compile when first called.
                }
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only makes ready what survived trimming.")]
    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
