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
    /// <summary>
    /// The settings the current world uses, from its configuration. A world with none configured gets
    /// the defaults (made once for it: they hold its microphone).
    /// </summary>
    public static VoiceServiceSettings Current => Of(Qmx.Engine.WorldServices.Current);

    /// <summary>The settings of the world that owns <paramref name="services"/>.</summary>
    public static VoiceServiceSettings Of(Qmx.Engine.WorldServices services) =>
        services.GetOrAdd(static () => new VoiceServiceSettings());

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
