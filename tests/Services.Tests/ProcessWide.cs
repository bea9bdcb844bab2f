namespace Services.Tests;

/// <summary>
/// Tests that log from threads without a world run alone, after the others: such a line reaches the
/// analytics of every world alive, so another test's events would count it. Everything else runs side
/// by side, each test on its own world. Tests that change the process's host seams run alone too.
/// </summary>
[CollectionDefinition(nameof(ProcessWide), DisableParallelization = true)]
public sealed class ProcessWide;
