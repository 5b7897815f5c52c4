using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// Web addresses, files under the data directory, host lookups and restarts (see NativeRequests, DataFolder,
// HostAddressLookup and ClientRestart).
public static partial class Qmx_GameAPI
{
    /// <summary>Opens an http or https address in the default browser; anything else is refused with a log line.</summary>
    public static void Qmx_OpenURL(string url) => NativeRequests.OpenUrl(url);

    /// <summary>
    /// Creates a directory, with any missing parents, unless it exists. The directory must lie in
    /// the persistent data directory (a relative name is taken from there); others are refused.
    /// </summary>
    public static void Qmx_CreateDirectory(string directory) => DataFolder.CreateDirectory(RunningWorld, directory);

    /// <summary>Whether a file exists at the persistent data directory joined with <paramref name="fileName"/>.</summary>
    public static bool Qmx_JudgeFileExist(string fileName) => DataFolder.FileExists(RunningWorld, fileName);

    /// <summary>
    /// Starts downloading <paramref name="url"/>/<paramref name="fileName"/> into the persistent data
    /// directory and returns at once; nothing is reported back. The routine lives on "main" and ends with it.
    /// </summary>
    public static void Qmx_GetFile(string url, string fileName) => DataFolder.Fetch(RunningWorld, url, fileName);

    /// <summary>One address of the host as text (IPv4 preferred); the host itself when it does not resolve.</summary>
    public static string Qmx_DoGetHostAddresses(string hostname) => HostAddressLookup.Lookup(hostname);

    /// <summary>Clears the started flag and loads scene 0 again, which boots the whole client anew.</summary>
    public static void Qmx_ResetLoad() => ClientRestart.Restart(RunningWorld);

    /// <summary>Lets go of every loaded asset nothing refers to any more, then collects all garbage.</summary>
    public static void Qmx_UnloadRes() => ClientRestart.ReleaseUnused();
}
