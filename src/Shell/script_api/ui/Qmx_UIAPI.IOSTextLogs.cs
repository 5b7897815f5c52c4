/*
 * Decides which messages of the text repair reach the log, and builds the paths, samples and
 * measurements they carry. Qmx_LogIOSTrace drops recent repeats, then asks its admission check;
 * writers of fix and clip lines ask Qmx_CanOutputIOSFixLog and log for themselves. An admission
 * check spends a counter first and looks at the path's focus only when the limit is reached, so it
 * should be asked once per intended line. Qmx_LogIOSTextDiag measures one text without changing it
 * and lists what could hide it. The fix and trace counts and the repeat times live in State.
 */
using System.Text;
using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// The legacy text repair's logs: traces, fix and clip lines, and diagnostics. Each family stops at its
// limit except for focus paths (the login, register and notice screens, and the paths the focus list
// names); the noisy skip traces are written at most once per 0.6 s each.
public static partial class Qmx_UIAPI
{
    public const int IOS_TEXT_FIX_LOG_LIMIT = 160;
    /// <summary>
    /// Clip lines spend the same counter as fix lines, m_iosTextFixLogCount, so the two limits are
    /// not separate budgets: with the count at 200, a caller passing 160 is refused while one
    /// passing 240 is still admitted.
    /// </summary>
    public const int IOS_TEXT_CLIP_LOG_LIMIT = 240;
    public const int IOS_TEXT_TRACE_LOG_LIMIT = 360;
    public const int IOS_TEXT_DIAG_LOG_LIMIT = 240;
    public const float IOS_TEXT_TRACE_SKIP_MIN_INTERVAL = 0.6f;

    /// <summary>The skip interval for a focus path.</summary>
    public const float IOSTextTraceFocusSkipMinInterval = 0.2f;

    /// <summary>Characters of a text the diagnostic line shows.</summary>
    public const int IOSTextDiagSampleLength = 48;

    /// <summary>Ancestors a logged path names at most.</summary>
    public const int IOSTextPathMaxDepth = 40;

    [ScriptHidden] public static int m_iosTextFixLogCount { get => State.m_iosTextFixLogCount; set => State.m_iosTextFixLogCount = value; }
    [ScriptHidden] public static int m_iosTextTraceLogCount { get => State.m_iosTextTraceLogCount; set => State.m_iosTextTraceLogCount = value; }

    /// <summary>Trace key → real time it was last let through.</summary>
    [ScriptHidden] public static Dictionary<string, float> m_iosTraceDedupeTimeMap => State.m_iosTraceDedupeTimeMap;

    /// <summary>
    /// Only these events go through the repeat check in Qmx_LogIOSTrace; any other event is held
    /// back by the trace limit alone. The match is exact, so a renamed event has to be renamed here
    /// too.
    /// </summary>
    private static readonly string[] s_noisyTraceEvents = ["ApplySkip", "ScheduleSkip", "Delay1Skip", "Delay2Skip"];
    private static readonly string[] s_focusScreens = ["PhoneLogin", "UserLogin", "Register", "Notice"];
    private static readonly char[] s_focusSeparators = [';', ',', '|'];

    [ScriptHidden]
    public static void Qmx_LogIOSTrace(string? eventTag, string? sourceTag, string? path, string? detail)
    {
        if (!m_enableIOSTextFixLog)
            return; // nothing would be written
        string p = string.IsNullOrEmpty(path) ? "null" : path;
        string d = string.IsNullOrEmpty(detail) ? "-" : detail;
        if (s_noisyTraceEvents.Contains(eventTag, StringComparer.Ordinal))
        {
            // The detail is part of the key, so the same skip with a new reason or new numbers is
            // let through at once.
            string key = eventTag + "|" + sourceTag + "|" + p + "|" + d;
            float now = RealTime;
            float interval = Qmx_IsIOSFocusLogPath(path) || Qmx_IsIOSDiagFocusPath(path) ? IOSTextTraceFocusSkipMinInterval : IOS_TEXT_TRACE_SKIP_MIN_INTERVAL;
            // A repeat 0.5 s after the last one is dropped on an ordinary path (0.5 < 0.6) but
            // passes on a focus path (0.5 >= 0.2). A dropped repeat neither renews the time nor
            // spends the trace limit, so a steady stream still gets through once per interval.
            if (m_iosTraceDedupeTimeMap.TryGetValue(key, out float last) && now - last < interval)
                return;
            m_iosTraceDedupeTimeMap[key] = now;
            // Keys contain paths and details and could pile up without end. Past the soft limit
            // the whole map is emptied, this key included, at the cost of letting each key's next
            // repeat through early.
            if (m_iosTraceDedupeTimeMap.Count > IOS_TEXT_TRACE_DEDUPE_SOFT_LIMIT)
                m_iosTraceDedupeTimeMap.Clear();
        }
        if (!Qmx_CanOutputIOSTraceLog(path, IOS_TEXT_TRACE_LOG_LIMIT))
            return;
        Log.Info(Format("[IOS_TEXT_TRACE] event={0}, source={1}, path={2}, detail={3}", eventTag, sourceTag, p, d));
    }

    /// <summary>Whether a fix (or clip) line for <paramref name="path"/> may be written; counts the line.</summary>
    [ScriptHidden]
    public static bool Qmx_CanOutputIOSFixLog(string? path, int limit)
    {
        if (!m_enableIOSTextFixLog)
            return false;
        // Focus paths spend the counter too while there is room. Once it reaches the limit they
        // pass without being counted.
        if (m_iosTextFixLogCount < limit)
        {
            m_iosTextFixLogCount++;
            return true;
        }
        return Qmx_IsIOSFocusLogPath(path);
    }

    [ScriptHidden]
    public static bool Qmx_CanOutputIOSTraceLog(string? path, int limit)
    {
        if (!m_enableIOSTextFixLog)
            return false;
        if (m_iosTextTraceLogCount < limit)
        {
            m_iosTextTraceLogCount++;
            return true;
        }
        return Qmx_IsIOSFocusLogPath(path);
    }

    /// <summary>
    /// Governed by the diagnostic switch and counter, so diagnostics can be on while traces and fix
    /// lines are off.
    /// </summary>
    [ScriptHidden]
    public static bool Qmx_CanOutputIOSDiagLog(string? path)
    {
        if (!m_enableIOSTextDiag)
            return false;
        if (m_iosTextDiagLogCount < IOS_TEXT_DIAG_LOG_LIMIT)
        {
            m_iosTextDiagLogCount++;
            return true;
        }
        return Qmx_IsIOSDiagFocusPath(path) || Qmx_IsIOSFocusLogPath(path);
    }

    [ScriptHidden]
    public static bool Qmx_IsIOSFocusLogPath(string? path)
    {
        if (m_iosTextFocusAllPath)
            return true;
        if (string.IsNullOrEmpty(path))
            return false;
        // A screen name may stand anywhere in the path, in exact case: "Canvas/UserLogin/Tip"
        // matches, "Canvas/userlogin/Tip" does not.
        foreach (var screen in s_focusScreens)
            if (path.Contains(screen, StringComparison.Ordinal))
                return true;
        return Qmx_IsIOSPathInFocusList(path, m_iosTextDiagFocusPath);
    }

    [ScriptHidden]
    public static bool Qmx_IsIOSDiagFocusPath(string? path) => Qmx_IsIOSPathInFocusList(path, m_iosTextDiagFocusPath);

    [ScriptHidden]
    public static bool Qmx_IsIOSPathInFocusList(string? path, string? focusList)
    {
        if (m_iosTextFocusAllPath)
            return true;
        if (string.IsNullOrEmpty(path) || string.IsNullOrWhiteSpace(focusList))
            return false;
        foreach (var fragment in focusList.Split(s_focusSeparators))
        {
            var f = fragment.Trim();
            // Empty fragments, as from "Shop;;Bag" or a trailing separator, are passed over: every
            // path contains the empty string, so one of them would put all paths in focus.
            if (f.Length > 0 && path.Contains(f, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The node's name after the names of at most 40 of its ancestors, from the top; "null" for none.</summary>
    [ScriptHidden]
    public static string Qmx_GetTransformPath(Transform? trans)
    {
        if (!SceneObject.IsAlive(trans))
            return "null";
        var names = new List<string> { trans!.SceneObject.Name };
        var at = trans.Parent;
        // Walks upwards, so for a node deeper than the limit it is the topmost names that are
        // missing; the result has at most 41 names, the node's own included.
        for (int depth = 0; at is not null && depth < IOSTextPathMaxDepth; depth++, at = at.Parent)
            names.Add(at.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The text with line breaks written out, cut to <paramref name="maxLen"/> characters and "..." when longer.</summary>
    [ScriptHidden]
    public static string Qmx_GetIOSLogTextSample(string? text, int maxLen)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        // Breaks are escaped before the cut, so each counts as two characters towards maxLen and
        // the cut can fall between the backslash and its letter. This keeps the sample on one log
        // line.
        var escaped = text.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
        return escaped.Length > maxLen ? escaped[..Math.Max(0, maxLen)] + "..." : escaped;
    }

    /// <summary>The product of the alphas of the enabled canvas groups on the node and above it, up to one that ignores its parents.</summary>
    [ScriptHidden]
    public static float Qmx_CalcCanvasGroupAlpha(Transform? trans)
    {
        float alpha = 1;
        var at = trans;
        // Starts at the node itself, so groups of 0.5 on it and 0.8 on its parent give 0.4. With
        // no live node or no enabled group the result stays 1.
        for (int depth = 0; SceneObject.IsAlive(at) && depth <= IOSTextPathMaxDepth; depth++, at = at!.Parent)
        {
            bool ignoreParents = false;
            foreach (var group in at!.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!group.Enabled)
                    continue;
                alpha *= Math.Clamp(group.Alpha, 0, 1);
                // A group that ignores its parents ends the walk only after the node's other
                // groups are multiplied in. Disabled groups were skipped above and cannot end it.
                ignoreParents |= group.IgnoreParentGroups;
            }
            if (ignoreParents)
                break;
        }
        return alpha;
    }

    /// <summary>A diagnostic line about one text: what could make it unreadable. Written for focus paths and within the diagnostic limit.</summary>
    [ScriptHidden]
    public static void Qmx_LogIOSTextDiag(Text? textCom, string? sourceTag, bool hadMissingGlyphBeforeFix)
    {
        if (!SceneObject.IsAlive(textCom))
            return;
        if (!m_enableIOSTextDiag && !m_iosTextFocusAllPath && string.IsNullOrWhiteSpace(m_iosTextDiagFocusPath))
            return; // no path can be admitted
        string path = Qmx_GetTransformPath(textCom!.Transform);
        bool diagFocus = Qmx_IsIOSDiagFocusPath(path);
        // Paths in the focus list skip the admission check: they are written even with the
        // diagnostic switch off, and spend nothing of the limit.
        if (!diagFocus && !Qmx_CanOutputIOSDiagLog(path))
            return;

        var size = RectSize(textCom);
        float w = size.X, h = size.Y;
        bool rectTooSmall = w <= 1 || h <= 1;
        float pw = 0, ph = 0;
        bool overflow = false;
        // A tiny rectangle or an empty text is not measured; the line then shows a preferred size
        // of 0x0 and no overflow is reported.
        if (!rectTooSmall && textCom.Content.Length > 0)
        {
            (pw, ph) = PreferredSizeIn(textCom, w);
            overflow = pw > w + 0.5f || ph > h + 0.5f;
        }
        float colorA = textCom.Color.A, renderA = textCom.FadeColor.A, groupA = Qmx_CalcCanvasGroupAlpha(textCom.Transform);
        var scale = textCom.Transform.LossyScale;
        // Absolute values, so a mirrored text with scale -1 is not taken for one shrunk to
        // nothing.
        float minScale = Math.Min(Math.Abs(scale.X), Math.Min(Math.Abs(scale.Y), Math.Abs(scale.Z)));
        bool active = textCom.SceneObject.ActiveInHierarchy, enabled = textCom.Enabled;
        var font = textCom.Font;
        bool missingAfter = Qmx_HasMissingGlyph(textCom.EffectiveFont, PlainText(textCom));

        var issues = new List<string>();
        if (textCom.Content.Length == 0) issues.Add("empty_text");
        if (!SceneObject.IsAlive(font)) issues.Add("font_null");
        if (hadMissingGlyphBeforeFix) issues.Add("glyph_missing_before");
        if (missingAfter) issues.Add("glyph_missing_after");
        if (colorA <= 0.01f) issues.Add("text_alpha_zero");
        if (renderA <= 0.01f) issues.Add("renderer_alpha_zero");
        if (groupA <= 0.01f) issues.Add("canvasgroup_alpha_zero");
        if (rectTooSmall) issues.Add("rect_too_small");
        if (minScale <= 0.001f) issues.Add("scale_too_small");
        // Too large a text is an issue only when it wraps and best fit is off, since best fit may
        // shrink it into the rectangle.
        if (overflow && !textCom.ResizeTextForBestFit && textCom.HorizontalOverflow == HorizontalWrapMode.Wrap) issues.Add("overflow_wrap_clip");
        if (!active) issues.Add("inactive");
        if (!enabled) issues.Add("disabled");

        // Also true for an empty list. A text with no issue, or only a missing glyph that the
        // repair has cured, is therefore logged just for paths in the focus list.
        bool onlyRepaired = issues.All(i => i == "glyph_missing_before");
        if (onlyRepaired && active && enabled && !diagFocus)
            return;
        Log.Info(Format("[IOS_TEXT_DIAG] source={0}, path={1}, issue={2}, active={3}, enabled={4}, font={5}, dynamic={6}, rect={7}x{8}, preferred={9}x{10}, bestFit={11}, min={12}, max={13}, colorA={14}, renderA={15}, canvasGroupA={16}, scale={17}/{18}/{19}, hOverflow={20}, vOverflow={21}, bundledFont={22}, text={23}",
            sourceTag, path, issues.Count == 0 ? "none" : string.Join("|", issues), active, enabled, NameOf(font), SceneObject.IsAlive(font) && font!.Dynamic,
            w, h, pw, ph, textCom.ResizeTextForBestFit, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, colorA, renderA, groupA,
            scale.X, scale.Y, scale.Z, textCom.HorizontalOverflow, textCom.VerticalOverflow, NameOf(m_iosBundledFallbackFont),
            Qmx_GetIOSLogTextSample(textCom.Content, IOSTextDiagSampleLength)));
    }
}
