namespace Qmx.Shell.Tests.Services.Voice;

/// <summary>
/// Voice tests whose sound runs in real time (a paced microphone, a room relay, recording lengths)
/// run beside nothing else: each has a world and a voice service of its own, but a machine busy
/// with every other test would starve their sound of the time it needs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeVoiceCollection
{
    public const string Name = "real-time voice";
}
