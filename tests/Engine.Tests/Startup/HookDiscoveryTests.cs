/*
 * Checks how startup hooks are found in an assembly and which of them are kept for running. The
 * private Hooks and Generic types hold marked methods of usable and unusable shapes, and both
 * tests read them back through StartupHooks. Candidates must match a plain reflection scan,
 * unusable shapes included, while HooksOf, after AddAssembly, must give only the runnable ones.
 */
using System.Reflection;
using Kolvex.Engine;

namespace Engine.Tests.Startup;

public class HookDiscoveryTests
{
    // Hooks of every shape the search meets; their bodies do nothing, as any test may run the phases.
    private sealed class Hooks
    {
        [StartupHook(StartupPhase.BeforeSceneLoad)] public static void Public() { }
        [StartupHook(StartupPhase.AfterSceneLoad)] private static void Private() { }
        [StartupHook(StartupPhase.AfterSceneLoad)] private static void WithArgument(int _) { }
        [StartupHook(StartupPhase.AfterSceneLoad)] public void OnAnInstance() { }
        public static void NotAHook() { }

        public static class Nested
        {
            [StartupHook(StartupPhase.BeforeSplashScreen)] internal static void Inner() { }
        }
    }

    /// <summary>
    /// InAGenericType is static and has no parameters, yet it must not run: its declaring type is
    /// open, so there is no T to call it with.
    /// </summary>
    private static class Generic<T>
    {
        [StartupHook(StartupPhase.AfterSceneLoad)] public static void InAGenericType() { }
    }

    [Fact]
    public void The_attribute_table_finds_exactly_the_methods_reflection_finds()
    {
        var asm = typeof(HookDiscoveryTests).Assembly;
        var byReflection = asm.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(StartupHookAttribute), false))
            .Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var found = StartupHooks.Candidates(asm).Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(byReflection, found);
        // Guards against both lists being empty or short. The six are Public, Private,
        // WithArgument, OnAnInstance, Inner and InAGenericType; a marked method added to this
        // class changes the number.
        Assert.Equal(6, found.Count(n => n.Contains("HookDiscoveryTests")));
    }

    [Fact]
    public void Only_static_methods_without_parameters_run_as_hooks()
    {
        StartupHooks.AddAssembly(typeof(HookDiscoveryTests).Assembly);
        // The assembly may hold hooks of other classes, so the result is narrowed to those
        // declared inside this one.
        var mine = Enum.GetValues<StartupPhase>()
            .SelectMany(p => StartupHooks.HooksOf(p))
            .Where(m => m.DeclaringType!.FullName!.Contains(nameof(HookDiscoveryTests)))
            .Select(m => m.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "Inner", "Private", "Public" }, mine);
    }

    private static string Name(MethodInfo m) => m.DeclaringType!.FullName + "." + m.Name;
}
