namespace Engine.Tests;

/// <summary>
/// Tests that change what every test of the process shares (environment variables, the resource store's
/// root) run alone, after the others; everything else runs side by side, each test on its own world.
/// </summary>
[CollectionDefinition(nameof(ProcessWide), DisableParallelization = true)]
public sealed class ProcessWide;
