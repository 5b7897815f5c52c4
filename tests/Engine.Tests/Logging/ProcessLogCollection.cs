namespace Qmx.Engine.Tests.Logging;

/// <summary>
/// Tests that listen to the whole process's log outside any world (every line of every other test
/// would reach them) run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "process log";
}
