/*
 * Carries script calls to the current world's AttributionService and brings its answers back to
 * script functions by name. A request stores the function name first, then hands the service the
 * matching Finish method; the service posts that method to the main thread, where it reads the
 * name and calls the script. There is one name per kind of answer, so two quick requests of one
 * kind both answer to the later name. ClipBoardEnabled must be called before the first GetInstall
 * to affect its result.
 */
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Services;

/// <summary>
/// The scripts' door to install attribution. Answers go to the script functions last named:
/// install data as (channel code, bind data, should retry), wake-up data as (channel code, bind
/// data), a share report as (should retry). An answer with no function named is only logged.
/// Everything does nothing while no attribution service exists.
/// </summary>
[ScriptFacing]
public static class AttributionAPI
{
    /// <summary>The script functions each world's answers go to.</summary>
    private sealed class CallbackNames
    {
        public string? install;
        public string? wakeup;
        public string? report;
    }

    /// <summary>
    /// Looked up afresh on each use, so the names follow the current world instead of sticking to
    /// the first one.
    /// </summary>
    private static CallbackNames Callbacks => WorldServices.Current.GetOrAdd<CallbackNames>();

    public static string? installCallback
    {
        get => Callbacks.install;
        set => Callbacks.install = value;
    }

    public static string? wakeupCallback
    {
        get => Callbacks.wakeup;
        set => Callbacks.wakeup = value;
    }

    public static string? reportCallback
    {
        get => Callbacks.report;
        set => Callbacks.report = value;
    }

    /// <summary>
    /// The service reads this only while settling an install with no saved answer and an empty
    /// launch command; afterwards the kept answer stands.
    /// </summary>
    public static void ClipBoardEnabled(bool enabled)
    {
        if (AttributionService.Instance is { } sdk)
            sdk.ClipBoardEnabled = enabled;
    }

    public static void SerialEnabled(bool enabled)
    {
        if (AttributionService.Instance is { } sdk)
            sdk.SerialEnabled = enabled;
    }

    public static void Init() => AttributionService.Instance?.Init();

    public static void GetInstall(int s, string? callback)
    {
        // A null or empty callback replaces the earlier name too, so the answer is then only
        // logged.
        installCallback = callback;
        AttributionService.Instance?.GetInstall(s, getInstallFinish);
    }

    public static void GetInstallCanRetry(int s, string? callback) => GetInstall(s, callback);

    public static void RegisterWakeupHandler(string? callback) => RegisterWakeupHandler(callback, false);

    /// <summary>
    /// Without alwaysCallback a launch by no link gives no answer; with it the script gets two
    /// empty texts. A link ending in "?channel=c7&amp;room=123456" gives "c7" and
    /// {"room":"123456"}.
    /// </summary>
    public static void RegisterWakeupHandler(string? callback, bool alwaysCallback)
    {
        wakeupCallback = callback;
        AttributionService.Instance?.RegisterWakeup(alwaysCallback, getWakeupFinish);
    }

    public static void ReportRegister() => AttributionService.Instance?.ReportRegister();

    public static void ReportEffectPoint(string? pointID, long pointValue) =>
        AttributionService.Instance?.ReportEffectPoint(pointID, pointValue, null);

    public static void ReportEffectPoint(string? pointID, long pointValue, ScriptTable? extraMap) =>
        AttributionService.Instance?.ReportEffectPoint(pointID, pointValue, Texts(extraMap));

    /// <summary>
    /// The answer follows the attempt to record the share; a file error there is logged by the
    /// service and shouldRetry is still false.
    /// </summary>
    public static void ReportShare(string? shareCode, string? sharePlatform, string? callback)
    {
        reportCallback = callback;
        AttributionService.Instance?.ReportShare(shareCode, sharePlatform, reportFinish);
    }

    public static string GetOpid() => AttributionService.Instance?.GetOpid() ?? "";

    public static void SetChannel(string? channelCode) => AttributionService.Instance?.SetChannel(channelCode);

    // ---- answers ----

    [ScriptHidden]
    public static void getInstallFinish(string channelCode, string bindData, bool shouldRetry)
    {
        Log.Info($"{AttributionService.LogTag} install channelCode={channelCode} bindData={bindData} shouldRetry={shouldRetry}");
        if (!string.IsNullOrEmpty(installCallback))
            ScriptCallbacks.Call(installCallback, channelCode, bindData, shouldRetry);
    }

    [ScriptHidden]
    public static void getWakeupFinish(string channelCode, string bindData)
    {
        Log.Info($"{AttributionService.LogTag} wakeup channelCode={channelCode} bindData={bindData}");
        if (!string.IsNullOrEmpty(wakeupCallback))
            ScriptCallbacks.Call(wakeupCallback, channelCode, bindData);
    }

    [ScriptHidden]
    public static void reportFinish(bool shouldRetry)
    {
        Log.Info($"{AttributionService.LogTag} share shouldRetry={shouldRetry}");
        if (!string.IsNullOrEmpty(reportCallback))
            ScriptCallbacks.Call(reportCallback, shouldRetry);
    }

    /// <summary>
    /// Null stays null, which the service records as an empty object. Invariant culture keeps 1.5
    /// as "1.5" on every machine.
    /// </summary>
    private static Dictionary<string, string>? Texts(ScriptTable? table)
    {
        if (table is null)
            return null;
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keys are compared as text, so the number 1 and the text "1" share one entry and the
        // later pair wins; Add would throw there.
        foreach (var (key, value) in table.Pairs())
            texts[Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return texts;
    }
}
