using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// The legacy text repair's logs: traces, fix and clip lines, and diagnostics.
public static partial class Qmx_UIAPI
{
    public const int IOS_TEXT_FIX_LOG_LIMIT = LegacyTextRepairLog.FixLogLimit;
    public const int IOS_TEXT_CLIP_LOG_LIMIT = LegacyTextRepairLog.ClipLogLimit;
    public const int IOS_TEXT_TRACE_LOG_LIMIT = LegacyTextRepairLog.TraceLogLimit;
    public const int IOS_TEXT_DIAG_LOG_LIMIT = LegacyTextRepairLog.DiagLogLimit;
    public const float IOS_TEXT_TRACE_SKIP_MIN_INTERVAL = LegacyTextRepairLog.TraceSkipMinInterval;

    /// <summary>The skip interval for a focus path.</summary>
    public const float IOSTextTraceFocusSkipMinInterval = LegacyTextRepairLog.TraceFocusSkipMinInterval;

    /// <summary>Characters of a text the diagnostic line shows.</summary>
    public const int IOSTextDiagSampleLength = LegacyTextRepairLog.DiagSampleLength;

    /// <summary>Ancestors a logged path names at most.</summary>
    public const int IOSTextPathMaxDepth = LegacyTextRepairLog.PathMaxDepth;

    [ScriptHidden] public static int m_iosTextFixLogCount { get => Repair.Logs.FixLogCount; set => Repair.Logs.FixLogCount = value; }
    [ScriptHidden] public static int m_iosTextTraceLogCount { get => Repair.Logs.TraceLogCount; set => Repair.Logs.TraceLogCount = value; }

    /// <summary>Trace key → real time it was last let through.</summary>
    [ScriptHidden] public static Dictionary<string, float> m_iosTraceDedupeTimeMap => Repair.Logs.TraceDedupeTimes;

    [ScriptHidden] public static void Qmx_LogIOSTrace(string? eventTag, string? sourceTag, string? path, string? detail) => Repair.Logs.Trace(eventTag, sourceTag, path, detail);

    /// <summary>Whether a fix (or clip) line for <paramref name="path"/> may be written; counts the line.</summary>
    [ScriptHidden] public static bool Qmx_CanOutputIOSFixLog(string? path, int limit) => Repair.Logs.CanOutputFixLog(path, limit);

    [ScriptHidden] public static bool Qmx_CanOutputIOSTraceLog(string? path, int limit) => Repair.Logs.CanOutputTraceLog(path, limit);

    [ScriptHidden] public static bool Qmx_CanOutputIOSDiagLog(string? path) => Repair.Logs.CanOutputDiagLog(path);

    [ScriptHidden] public static bool Qmx_IsIOSFocusLogPath(string? path) => Repair.Logs.IsFocusLogPath(path);

    [ScriptHidden] public static bool Qmx_IsIOSDiagFocusPath(string? path) => Repair.Logs.IsDiagFocusPath(path);

    [ScriptHidden] public static bool Qmx_IsIOSPathInFocusList(string? path, string? focusList) => Repair.Logs.IsPathInFocusList(path, focusList);

    /// <summary>The node's name after the names of at most 40 of its ancestors, from the top; "null" for none.</summary>
    [ScriptHidden] public static string Qmx_GetTransformPath(Transform? trans) => LegacyTextRepairLog.TransformPath(trans);

    /// <summary>The text with line breaks written out, cut to <paramref name="maxLen"/> characters and "..." when longer.</summary>
    [ScriptHidden] public static string Qmx_GetIOSLogTextSample(string? text, int maxLen) => LegacyTextRepairLog.TextSample(text, maxLen);

    /// <summary>The product of the alphas of the enabled canvas groups on the node and above it, up to one that ignores its parents.</summary>
    [ScriptHidden] public static float Qmx_CalcCanvasGroupAlpha(Transform? trans) => LegacyTextRepairLog.CanvasGroupAlpha(trans);

    /// <summary>A diagnostic line about one text: what could make it unreadable. Written for focus paths and within the diagnostic limit.</summary>
    [ScriptHidden] public static void Qmx_LogIOSTextDiag(Text? textCom, string? sourceTag, bool hadMissingGlyphBeforeFix) => Repair.Logs.TextDiag(textCom, sourceTag, hadMissingGlyphBeforeFix);
}
