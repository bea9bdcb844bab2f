using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// The run's one random source, owned by the current world. Everything random in the engine and the
/// game draws from here, so a run started with the same seed (<c>--seed N</c>) plays out the same.
/// Main thread only.
/// </summary>
public static class Rng
{
    private sealed class Shared
    {
        public readonly RandomSource source = new(Environment.TickCount ^ Environment.ProcessId);
    }

    private static RandomSource shared => World.Current.Services.Get<Shared>().source;

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => shared.Seed(seed);

    /// <summary>An independent generator of its own (a bot, a simulation) that does not disturb the shared sequence.</summary>
    public static RandomSource Create(int seed) => new(seed);

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value => shared.Value;

    /// <summary>Uniform from min up to, not including, max; min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => shared.Range(minInclusive, maxExclusive);

    /// <summary>Uniform between min and max.</summary>
    public static float Range(float min, float max) => shared.Range(min, max);

    public static bool Bool => shared.Bool;
    public static Vector2 InsideUnitCircle => shared.InsideUnitCircle;
    public static Vector3 OnUnitSphere => shared.OnUnitSphere;
    public static Vector3 InsideUnitSphere => shared.InsideUnitSphere;
}
