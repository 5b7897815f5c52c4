using Qmx.Scripting;

namespace Qmx.Shell.Net;

/// <summary>
/// The scripts' door to the HTTP client. Every operation returns 0 and does nothing while no
/// client is registered. Results arrive at the function named by the "COMPLETE_FUNC" option as
/// (module, task name or nil, error or nil, response text, param).
/// </summary>
[ScriptFacing]
public static class Qmx_HttpClientAPI
{
    public static int Qmx_SetOption(string? option, int value) => 0;

    public static int Qmx_SetOption(string? option, float value) => 0;

    public static int Qmx_SetOption(string? option, string? value)
    {
        Qmx_HttpClient.Instance?.SetOption(option ?? "", value);
        return 0;
    }

    /// <summary>Unnamed GET task.</summary>
    public static int Qmx_SendGet(string? url, string? module, object? param)
    {
        Qmx_HttpClient.Instance?.AsyncSendGet(null, url ?? "", module, param);
        return 0;
    }

    /// <summary>Named GET task; ignored while a task of that name is busy.</summary>
    public static int Qmx_SendGet(string? taskname, string? url, string? module, object? param)
    {
        Qmx_HttpClient.Instance?.AsyncSendGet(taskname ?? "", url ?? "", module, param);
        return 0;
    }

    /// <summary>Unnamed form task; form holds "name=value" texts.</summary>
    public static int Qmx_SendPost(string? url, string[]? form, string? module, object? param)
    {
        Qmx_HttpClient.Instance?.AsyncSendPost(null, url ?? "", form, module, param);
        return 0;
    }

    /// <summary>Named form task; refused (with a log line) while a task of that name is busy.</summary>
    public static int Qmx_SendPost(string? taskname, string? url, string[]? form, string? module, object? param)
    {
        Qmx_HttpClient.Instance?.AsyncSendPost(taskname ?? "", url ?? "", form, module, param);
        return 0;
    }

    /// <summary>Form post with headers (name, value, name, value ...); action receives the body or the error text.</summary>
    public static int Qmx_SendPostWithParam(string? url, string[]? form, string[]? header, Action<string>? action)
    {
        Qmx_HttpClient.Instance?.SendPostWithParam(url ?? "", form, header, action);
        return 0;
    }
}
