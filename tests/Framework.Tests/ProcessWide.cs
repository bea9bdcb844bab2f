namespace Framework.Tests;

/// <summary>
/// Tests that change what every test of the process shares (the resource store's root), or that time
/// real requests, run alone, after the others; everything else runs side by side, each on its own world.
/// </summary>
[CollectionDefinition(nameof(ProcessWide), DisableParallelization = true)]
public sealed class ProcessWide;
