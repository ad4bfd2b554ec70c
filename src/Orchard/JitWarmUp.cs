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
        new Thread(() =>
        {
            Compile(types.Select(t => t.Assembly));
            FallAndCollide();
        })
        { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>
    /// A few balls dropped on a floor in a world of their own: the physics library's generic code
    /// (the sorting of its contact pairs, the solver) is only made ready by running it, and the
    /// first step of a level would otherwise compile it.
    /// </summary>
    private static void FallAndCollide()
    {
        var world = new nkast.Aether.Physics2D.Dynamics.World(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        world.CreateRectangle(10f, 1f, 1f, new nkast.Aether.Physics2D.Common.Vector2(0f, -1f));
        for (int i = 0; i < 12; i++)
        {
            var ball = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2((i % 4) * 0.5f, i * 0.6f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            ball.CreateCircle(0.3f, 1f);
        }

        for (int i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
        }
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
                if (method.IsAbstract || method.ContainsGenericParameters || !HasBody(method))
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

    /// <summary>
    /// Whether a method has code to compile (its own, or what the runtime writes for a field
    /// accessor), told by its flags: asking for its body would copy the code and locals of
    /// every method of the game only to drop them.
    /// </summary>
    internal static bool HasBody(MethodBase method) =>
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.CodeTypeMask | MethodImplAttributes.InternalCall)) == MethodImplAttributes.IL;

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
