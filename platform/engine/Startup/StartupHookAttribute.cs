namespace Kolvex.Engine;

/// <summary>
/// Marks a static method without parameters as a startup hook of the given phase. Hooks of one
/// phase run in no promised order; services order their real work through the startup loader.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class StartupHookAttribute(StartupPhase phase) : Attribute
{
    public StartupPhase Phase { get; } = phase;
}
