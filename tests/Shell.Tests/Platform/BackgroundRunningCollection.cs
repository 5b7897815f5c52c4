namespace Qmx.Shell.Tests.Platform;

/// <summary>
/// Tests that watch the app's run-in-background switch run beside nothing else: the switch is the
/// desktop host's, one for the process (the engine's <c>BackgroundRunning</c>), and every game
/// stage puts it back when it ends.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackgroundRunningCollection
{
    public const string Name = "background running";
}
