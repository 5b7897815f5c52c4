using System.Globalization;
using Qmx.Engine;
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
    // Each world reports to its own service with its own fields.
    private sealed class Report
    {
        public string m_sReportAPI = "";
        public readonly Dictionary<string, string> m_Form = new(StringComparer.Ordinal);
    }

    private static Report Current => WorldServices.Current.GetOrAdd<Report>();

    public static string m_sReportAPI
    {
        get => Current.m_sReportAPI;
        set => Current.m_sReportAPI = value ?? "";
    }

    public static Dictionary<string, string> m_Form => Current.m_Form;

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
        var report = Current;
        if (string.IsNullOrEmpty(report.m_sReportAPI) || Qmx_HttpClient.Instance is not { } http)
            return;
        var form = new WebForm();
        foreach (var (key, value) in report.m_Form)
        {
            if (key.Length > 0)
                form.AddField(key, value);
        }
        form.AddField("content", content ?? "");
        http.Qmx_SendPost(report.m_sReportAPI, form);
    }
}
