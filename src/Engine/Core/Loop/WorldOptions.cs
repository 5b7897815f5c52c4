using Qmx.Engine.Audio;
using Qmx.Engine.Input;
using Qmx.Engine.Platform;
using Qmx.Engine.Text;

namespace Qmx.Engine;

/// <summary>The parts a world is made of; anything left null gets its headless stand-in.</summary>
public sealed record WorldOptions
{
    public IClock? Clock { get; init; }
    public IDeviceFacts? Device { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IInputSource? InputSource { get; init; }
    public IFontMetrics? FontMetrics { get; init; }

    /// <summary>The preferences file; by default "prefs.json" in the persistent data directory.</summary>
    public string? PreferencesPath { get; init; }

    public double? FixedDeltaTime { get; init; }

    /// <summary>What the world registers its services from as it is made (the shell's configuration).</summary>
    public IWorldConfiguration? Configuration { get; init; }
}
