namespace Game.Tests.Support;

/// <summary>
/// Tests that touch what stays one per process whatever the world (the log's listeners, the resource store's
/// root, environment variables, the command line): they run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
