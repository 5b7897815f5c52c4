using Qmx.Scripting;

namespace Qmx.Shell.Net;

/// <summary>
/// The scripts' door to the download manager. Every operation returns 0 and does nothing while
/// no manager is registered. Progress arrives at "PROGRESS_FUNC" as (module, name, total,
/// received, received since the last report, param); results at "COMPLETE_FUNC" as
/// (module, name, total, "Success" | "Fail" | "Cancel", param).
/// </summary>
[ScriptFacing]
public static class Qmx_DownloadManageAPI
{
    public static int Qmx_SetOption(string? option, int value) => 0;

    public static int Qmx_SetOption(string? option, float value) => 0;

    public static int Qmx_SetOption(string? option, string? value)
    {
        Qmx_DownloadManage.Instance?.SetOption(option ?? "", value);
        return 0;
    }

    /// <summary>Downloads url into file (relative to the data directory) as the named task.</summary>
    public static int Qmx_NewTask(string? taskname, string? url, string? file, string? module, object? param)
    {
        Qmx_DownloadManage.Instance?.NewTask(taskname ?? "", url ?? "", file, module, param);
        return 0;
    }

    /// <summary>As the five-argument form; a transfer that passes <paramref name="maxBytes"/> bytes stops and ends with "Fail".</summary>
    public static int Qmx_NewTask(string? taskname, string? url, string? file, string? module, object? param, long maxBytes)
    {
        Qmx_DownloadManage.Instance?.NewTask(taskname ?? "", url ?? "", file, module, param, maxBytes);
        return 0;
    }
}
