/*
 * Checks CodeWarmUp against this test assembly, first through the blocking Compile, whose count is
 * compared with one made by reflection, and then through the task that Start returns.
 */
using System.Reflection;

namespace Engine.Tests;

public class CodeWarmUpTests
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    [Fact]
    public async Task The_methods_of_an_assembly_and_its_async_plumbing_are_compiled_ahead_on_a_thread_of_their_own()
    {
        var assembly = typeof(CodeWarmUpTests).Assembly;
        var plain = assembly.GetTypes().Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(Declared).Count(m => !m.IsAbstract && !m.ContainsGenericParameters));

        // More than its plain methods: the builders' methods made for each async state machine come too.
        Assert.True(CodeWarmUp.Compile(assembly) > plain);

        var warmUp = CodeWarmUp.Start(assembly);
        // WhenAny bounds the wait at 60 seconds but does not throw the warm-up's own failure; the
        // await below brings that out.
        Assert.Same(warmUp, await Task.WhenAny(warmUp, Task.Delay(TimeSpan.FromSeconds(60))));
        await warmUp;
    }
}
