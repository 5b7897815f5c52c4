namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// The platform tests that open a real window run one at a time and beside nothing else: the
/// window library allows one window per process, and these tests open their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTestsCollection
{
    public const string Name = "platform windows";
}
