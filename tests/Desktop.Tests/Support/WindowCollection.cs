namespace Desktop.Tests;

/// <summary>
/// Tests that open a window (in this process or in the program's) run one at a time, after the others:
/// there is one display and one window per process. Everything else runs side by side.
/// </summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection;
