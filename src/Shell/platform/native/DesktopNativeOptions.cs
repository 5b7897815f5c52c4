using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>What the desktop's own side needs from the client.</summary>
public sealed record DesktopNativeOptions
{
    /// <summary>The package's streaming assets folder; the current world's package path when null.</summary>
    public string? PackageStreamingAssets { get; init; }

    /// <summary>The scene object that carries the SDK bridge (login and payment answers go there).</summary>
    public string SdkObjectName { get; init; } = Qmx_SDKAPI.HostObject;

    /// <summary>The command the client was started with (answered to GetExternalStartupCmd).</summary>
    public string StartupCommand { get; init; } = "";

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Opens a checked web address; the desktop's browser by default.</summary>
    public Action<Uri> OpenUrl { get; init; } = UrlLauncher.OpenInBrowser;

    /// <summary>A short shake of the window, or nothing.</summary>
    public Action? Shake { get; init; }

    internal string PackageFolder =>
        PackageStreamingAssets ?? World.Current?.Device.PackagePath
        ?? throw new InvalidOperationException("no package folder: no running world and none configured");
}
