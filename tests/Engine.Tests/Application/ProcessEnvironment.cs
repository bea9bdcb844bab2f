namespace Engine.Tests.ApplicationTests;

/// <summary>Tests that change process-wide settings (environment variables) run alone, after the others.</summary>
[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment;
