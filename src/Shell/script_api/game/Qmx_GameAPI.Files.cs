using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    /// <summary>Opens an http or https address in the default browser; anything else is refused with a log line.</summary>
    public static void Qmx_OpenURL(string url)
    {
        var open = NativeActivity.Current is DesktopNativeActivity desktop ? desktop.Options.OpenUrl : UrlLauncher.OpenInBrowser;
        UrlLauncher.TryOpen(url, open);
    }

    /// <summary>
    /// Creates a directory, with any missing parents, unless it exists. The directory must lie in
    /// the persistent data directory (a relative name is taken from there); others are refused.
    /// </summary>
    public static void Qmx_CreateDirectory(string directory)
    {
        var target = InsideDataDirectory(directory);
        if (target is null)
        {
            Log.Warning($"Qmx_CreateDirectory: refused \"{directory}\": it is outside the data directory");
            return;
        }
        if (!Directory.Exists(target))
            Directory.CreateDirectory(target);
    }

    /// <summary>Whether a file exists at the persistent data directory joined with <paramref name="fileName"/>.</summary>
    public static bool Qmx_JudgeFileExist(string fileName)
    {
        var target = string.IsNullOrEmpty(fileName) ? null : ConfinedPath.TryResolve(CurrentWorld.Device.PersistentDataPath, fileName);
        return target is not null && Qmx_FileUtil.IsExistFile(target);
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/>/<paramref name="fileName"/> into the persistent data
    /// directory and returns at once; nothing is reported back. The routine lives on "main" and ends with it.
    /// </summary>
    public static void Qmx_GetFile(string url, string fileName)
    {
        var world = CurrentWorld;
        var host = world.Scene.Find(Qmx_CallEvent.HostObject)?.GetComponent<Qmx_CallEvent>();
        if (host is null || !host.IsActiveAndEnabled)
        {
            Log.Warning($"Qmx_GetFile: nothing on \"{Qmx_CallEvent.HostObject}\" runs the download of {fileName}");
            return;
        }
        host.StartRoutine(FileFetch.Run(url, fileName, world.Device.PersistentDataPath));
    }

    /// <summary>One address of the host as text (IPv4 preferred); the host itself when it does not resolve.</summary>
    public static string Qmx_DoGetHostAddresses(string hostname) => HostAddressLookup.Lookup(hostname);

    /// <summary>Clears the started flag and loads scene 0 again, which boots the whole client anew.</summary>
    public static void Qmx_ResetLoad()
    {
        ScriptCallbacks.StartFlag = false;
        CurrentWorld.Scene.Load(0);
    }

    /// <summary>Lets go of every loaded asset nothing refers to any more, then collects all garbage.</summary>
    public static void Qmx_UnloadRes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private static string? InsideDataDirectory(string? directory)
    {
        if (string.IsNullOrWhiteSpace(directory))
            return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(CurrentWorld.Device.PersistentDataPath));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory, root));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Equals(root, comparison) || full.StartsWith(root + Path.DirectorySeparatorChar, comparison) ? full : null;
    }
}
