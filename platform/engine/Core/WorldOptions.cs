namespace Kolvex.Engine;

/// <summary>How a world starts: who the program is, and (for tests and tools) a fixed data directory.</summary>
public sealed record WorldOptions
{
    public AppRecord App { get; init; } = AppRecord.Unnamed;

    /// <summary>The persistent data directory, above every other override; the cache goes under it. Null: the usual rules.</summary>
    public string? DataDir { get; init; }
}
