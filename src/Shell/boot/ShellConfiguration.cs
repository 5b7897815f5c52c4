using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Shell.Bundles;
using Qmx.Shell.Components;
using Qmx.Shell.Net;
using Qmx.Shell.Platform;
using Qmx.Shell.Screens;
using Qmx.Shell.Services;

namespace Qmx.Shell.Boot;

/// <summary>
/// Everything a world's shell is given from outside, in one piece: the client's start builds one from
/// its options and settings, tests build theirs the same way, and the world registers its services from
/// it as it is made (<see cref="WorldOptions.Configuration"/>). A member left null keeps what a new
/// world has without it (the shipped defaults, or what the world's device facts give).
/// </summary>
public sealed record ShellConfiguration : IWorldConfiguration
{
    /// <summary>The game server; null: the shipped default address.</summary>
    public ServerAddress? Server { get; init; }

    /// <summary>The persistent data directory; null: the world's device's.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The package's streaming assets directory; null: the world's device's.</summary>
    public string? PackageStreamingAssetsPath { get; init; }

    /// <summary>A content folder whose scripts come before the bundles' (development mode); null: released folders.</summary>
    public string? DevelopmentContent { get; init; }

    /// <summary>The bundle cipher's key, salt and whether bundles are enciphered.</summary>
    public CipherSettings? Cipher { get; init; }

    public UpgradeSettings? Upgrade { get; init; }

    public VoiceServiceSettings? Voice { get; init; }

    public LocationSettings? Location { get; init; }

    /// <summary>The app's own side; null: a desktop one over the world's device facts.</summary>
    public INativeActivity? Native { get; init; }

    /// <summary>Install attribution for this launch: made from its start-up command and link when given.</summary>
    public LaunchArguments? Attribution { get; init; }

    /// <summary>What the network shield's start answers (the settings' "shieldStartCode").</summary>
    public int? ShieldStartCode { get; init; }

    /// <summary>The addresses the screens' server chooser lists.</summary>
    public IReadOnlyList<string?>? TestServers { get; init; }

    /// <summary>Whether the settings allow the legacy text repair.</summary>
    public bool? LegacyTextRepair { get; init; }

    /// <summary>Whether the scripts get what content written for Lua 5.1 and 5.2 expects (unpack, loadstring, bit, ...).</summary>
    public bool? Lua51Compatibility { get; init; }

    /// <summary>Whether the main loop keeps running while the window is not focused.</summary>
    public bool? RunInBackground { get; init; }

    /// <summary>The user's pictures folder the gallery saves into; null: read from the environment.</summary>
    public string? GalleryRoot { get; init; }

    /// <summary>Asks the native side for an IPv6 form of a host before a socket connects.</summary>
    public Func<string, string, string?>? NativeIPv6Query { get; init; }

    /// <summary>Free bytes on the disk of a folder (tests stand in for a small disk).</summary>
    public Func<string, long>? FreeSpace { get; init; }

    /// <summary>Moments of an update at which the process dies (tests); null: those the environment names.</summary>
    internal CrashPoints? CrashPoints { get; init; }

    /// <summary>The start-up command and launch link of this run.</summary>
    public sealed record LaunchArguments(string? StartupCommand, string? LaunchLink);

    /// <summary>A game server's host and port, as the socket takes them.</summary>
    public sealed record ServerAddress(string Host, string Port);

    /// <summary>Registers this configuration's services in <paramref name="world"/> (current while it runs).</summary>
    public void RegisterServices(World world)
    {
        if (Server is { } server)
            Net.Net.Configure(world, server.Host, server.Port);
        ContentLocations.Configure(world, PersistentDataPath, PackageStreamingAssetsPath);
        if (DevelopmentContent is { } content)
            LuaConst.UseDevelopmentContent(world, content, ContentLocations.PersistentDataPathOf(world));
        if (Cipher is { } cipher)
        {
            StreamEncryption.Configure(world, cipher);
            Qmx_AssetBundlesManage.Configure(world, cipher.Enciphered);
        }
        if (Upgrade is { } upgrade)
            world.Services.Set(upgrade);
        if (Voice is { } voice)
            world.Services.Set(voice);
        if (Location is { } location)
            world.Services.Set(location);
        if (Native is { } native)
            world.Services.Set(native);
        if (Attribution is { } launch)
            AttributionService.Start(world, launch.StartupCommand, launch.LaunchLink);
        if (ShieldStartCode is { } code)
            NetworkShield.Configure(world, code);
        if (TestServers is { } servers)
            ReDropdown.ConfigureTestServers(world, servers);
        if (LegacyTextRepair is { } repair)
            UIServices.Of(world).TextRepair.Gate.AllowedBySettings = repair;
        if (Lua51Compatibility is true)
            ScriptHostEntry.OnScriptsStarting(world, static host => host.OpenLua51Compatibility());
        if (RunInBackground is { } background)
            BackgroundRunning.SetIn(world, background);
        if (GalleryRoot is { } gallery)
            NativeCall.ConfigureGalleryRoot(world, gallery);
        if (NativeIPv6Query is { } query)
            SocketWorldState.Change(world, s => s with { NativeIPv6Query = query });
        if (FreeSpace is { } probe)
            Bundles.FreeSpace.Probe = probe;
        if (CrashPoints is { } points)
            Bundles.CrashPoints.Current = points;
    }
}
