using System.Globalization;
using Qmx.Engine.Web;
using Qmx.Scripting;
using Qmx.Shell.Net;

namespace Qmx.Shell.Boot;

/// <summary>
/// The scripts' crash reports: a service address, extra form fields sent with every report, and
/// a fire-and-forget form post of the report text through the HTTP client.
/// </summary>
[ScriptFacing]
public static class Qmx_CrashReportAPI
{
    public static string m_sReportAPI = "";
    public static readonly Dictionary<string, string> m_Form = new(StringComparer.Ordinal);

    public static int Qmx_SetService(string? address)
    {
        m_sReportAPI = address ?? "";
        return 0;
    }

    public static int Qmx_SetParam(string? key, string? value)
    {
        m_Form[key ?? ""] = value ?? "";
        return 0;
    }

    public static int Qmx_SetParam(string? key, long value) =>
        Qmx_SetParam(key, value.ToString(CultureInfo.InvariantCulture));

    public static int Qmx_RemoveParams()
    {
        m_Form.Clear();
        return 0;
    }

    /// <summary>Posts the stored fields (those with a key) and "content"; nothing without an address or an HTTP client.</summary>
    public static void Qmx_SendReport(string? content)
    {
        if (string.IsNullOrEmpty(m_sReportAPI) || Qmx_HttpClient.Instance is not { } http)
            return;
        var form = new WebForm();
        foreach (var (key, value) in m_Form)
        {
            if (key.Length > 0)
                form.AddField(key, value);
        }
        form.AddField("content", content ?? "");
        http.Qmx_SendPost(m_sReportAPI, form);
    }
}
