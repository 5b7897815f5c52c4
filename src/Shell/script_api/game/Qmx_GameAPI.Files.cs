using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// Web addresses, files under the data directory, host lookups and restarts (see NativeRequests, DataFolder,
// HostAddressLookup and ClientRestart).
public static partial class Qmx_GameAPI
{
    public static void Qmx_OpenURL(string url) => NativeRequests.OpenUrl(url);

    public static void Qmx_CreateDirectory(string directory) => DataFolder.CreateDirectory(RunningWorld, directory);

    public static bool Qmx_JudgeFileExist(string fileName) => DataFolder.FileExists(RunningWorld, fileName);

    public static void Qmx_GetFile(string url, string fileName) => DataFolder.Fetch(RunningWorld, url, fileName);

    public static string Qmx_DoGetHostAddresses(string hostname) => HostAddressLookup.Lookup(hostname);

    public static void Qmx_ResetLoad() => ClientRestart.Restart(RunningWorld);

    public static void Qmx_UnloadRes() => ClientRestart.ReleaseUnused();
}
