using System.Diagnostics.CodeAnalysis;

namespace Kolvex.Engine;

/// <summary>
/// The liveness check with the compiler told about it: after <c>if (x.Alive())</c> the object is
/// known not to be null, so no <c>x!</c> is needed. A destroyed object is not alive.
/// </summary>
public static class Alive
{
    public static bool IsLive<T>([NotNullWhen(true)] this T? obj) where T : EngineObject
        => obj is not null && obj.IsAlive;
}
