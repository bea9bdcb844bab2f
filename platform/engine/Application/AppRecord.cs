namespace Kolvex.Engine;

/// <summary>
/// What the program says about itself: its product name, application identifier, version, and the
/// folder name its data and cache directories get under the XDG base directories. The program hands
/// it to its world; the engine names no product.
/// </summary>
public sealed record AppRecord(string ProductName, string Identifier, string Version, string FolderName)
{
    /// <summary>What a world knows when its program named nothing (tools and tests that do not care).</summary>
    public static AppRecord Unnamed { get; } = new("Kolvex", "com.kolvex.app", "0.0.0", "kolvex");
}
