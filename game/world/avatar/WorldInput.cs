using Kolvex.Engine;

/// <summary>Input facts the world's stations read.</summary>
internal static class WorldInput
{
    /// <summary>A finger (or the held mouse button, its desktop stand-in) is on the screen.</summary>
    public static bool IsFingerDown => Input.TouchCount > 0 || Input.GetMouseButton(0);
}
