using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// How the client reaches the voice service: its address and the application id, from the
/// client's settings; and where recorded sound comes from. The game server hands the client its
/// tickets; only a studio that turns on client-made tickets gives the client the key that signs
/// them (16 characters). The key is a secret: it is never logged or shown.
/// </summary>
public sealed record VoiceServiceSettings
{
    private static readonly WorldSetting<VoiceServiceSettings?> s_current = new(null);
    private static readonly Qmx.Engine.WorldService<VoiceServiceSettings> s_defaults = new();

    /// <summary>
    /// The settings the current world uses; the client configures them at start-up (before it makes
    /// its world, or once the world is current). A world with none configured gets the defaults.
    /// </summary>
    public static VoiceServiceSettings Current
    {
        get => s_current.Value ?? s_defaults.GetOrAdd(Qmx.Engine.World.Current, static () => new VoiceServiceSettings());
        private set => s_current.Value = value;
    }

    public static void Configure(VoiceServiceSettings settings) => Current = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>Puts the defaults back (tests, teardown).</summary>
    public static void Reset() => s_current.Value = null;

    public const int KeyLength = 16;

    /// <summary>Base address of the voice service ("http://host:port/"); null when there is none.</summary>
    public Uri? ServiceUrl { get; init; }

    /// <summary>
    /// Where the address comes from when it is known only once a service has started (the
    /// embedded demo server's, which starts beside the window); asked when voice chat starts.
    /// </summary>
    public Func<Uri?>? ServiceUrlOnceStarted { get; init; }

    /// <summary>The address to use now: the given one, else the started service's, else none.</summary>
    public Uri? ResolveServiceUrl() => ServiceUrl ?? ServiceUrlOnceStarted?.Invoke();

    public int AppId { get; init; }

    /// <summary>The key for client-made tickets; empty (the shipped client): tickets come from the game server.</summary>
    public string AuthKey { get; init; } = "";

    /// <summary>How long an authentication buffer stays good.</summary>
    public TimeSpan AuthLifetime { get; init; } = VoiceAuthBuffer.DefaultLifetime;

    /// <summary>The microphone; tests give a synthesized source.</summary>
    public IVoiceCaptureSource CaptureSource { get; init; } = new AlsaCaptureSource();

    /// <summary>A recording stops taking sound after this long (the file is kept).</summary>
    public TimeSpan MaxRecording { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A microphone that gives nothing for this long counts as failed.</summary>
    public TimeSpan SilentDeviceTimeout { get; init; } = TimeSpan.FromSeconds(3);

    public override string ToString() => $"voice service {ServiceUrl?.ToString() ?? "(none)"}, app {AppId}";
}
