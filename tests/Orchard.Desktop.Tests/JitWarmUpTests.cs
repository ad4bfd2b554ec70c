/*
 * Holds JitWarmUp.HasBody against reflection over the whole assembly of each given type: a method
 * with IL must be picked, and one picked without IL must be an UnsafeAccessor method that the
 * runtime can prepare.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orchard.Desktop.Tests;

/// <summary>Which methods the JIT warm-up makes ready.</summary>
public sealed class JitWarmUpTests
{
    [Theory]
    [InlineData(typeof(Game.OrchardApp))]
    [InlineData(typeof(Platform.Loop.GameHost))]
    [InlineData(typeof(nkast.Aether.Physics2D.Dynamics.World))]
    [InlineData(typeof(Program))]
    public void Every_method_with_a_body_is_compiled_ahead_and_every_other_one_picked_gets_its_code_from_the_runtime(Type inAssembly)
    {
        // DeclaredOnly lists a method under its declaring type alone, not again under each derived
        // type.
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var methods = inAssembly.Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            .Where(m => !m.IsAbstract)
            .ToArray();
        // An empty list would let both checks below pass without testing anything.
        Assert.NotEmpty(methods);
        Assert.Empty(methods.Where(m => m.GetMethodBody() is not null && !JitWarmUp.HasBody(m)).Select(Name));
        // Extern methods the runtime writes the code of (field accessors): made ready as well.
        foreach (var made in methods.Where(m => m.GetMethodBody() is null && JitWarmUp.HasBody(m) && !m.ContainsGenericParameters && !m.DeclaringType!.ContainsGenericParameters))
        {
            Assert.True(made.IsDefined(typeof(UnsafeAccessorAttribute)), $"{Name(made)} has no body");
            // Fails the test by throwing if no code can be made; open generics are filtered out
            // above because they need type arguments first.
            RuntimeHelpers.PrepareMethod(made.MethodHandle);
        }
    }

    private static string Name(MethodBase method) => $"{method.DeclaringType}.{method.Name}";
}
