using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// The legacy text repair's logs: traces, fix and clip lines, and diagnostics. Each family stops at its
/// limit except for focus paths (the login, register and notice screens, and the paths the focus list
/// names); the noisy skip traces are written at most once per 0.6 s each.
/// </summary>
public sealed class LegacyTextRepairLog(LegacyTextRepairService repair)
{
    public const int FixLogLimit = 160;
    public const int ClipLogLimit = 240;
    public const int TraceLogLimit = 360;
    public const int DiagLogLimit = 240;
    public const float TraceSkipMinInterval = 0.6f;

    /// <summary>The skip interval for a focus path.</summary>
    public const float TraceFocusSkipMinInterval = 0.2f;

    /// <summary>Characters of a text the diagnostic line shows.</summary>
    public const int DiagSampleLength = 48;

    /// <summary>Ancestors a logged path names at most.</summary>
    public const int PathMaxDepth = 40;

    /// <summary>Trace keys kept for deduplication before they are all forgotten.</summary>
    public const int TraceDedupeSoftLimit = 4000;

    private static readonly string[] s_noisyTraceEvents = ["ApplySkip", "ScheduleSkip", "Delay1Skip", "Delay2Skip"];
    private static readonly string[] s_focusScreens = ["PhoneLogin", "UserLogin", "Register", "Notice"];
    private static readonly char[] s_focusSeparators = [';', ',', '|'];

    private LegacyTextRepairSwitches Switches => repair.Switches;

    private int _fixLogCount, _traceLogCount;

    public int FixLogCount { get => _fixLogCount; set => _fixLogCount = value; }
    public int TraceLogCount { get => _traceLogCount; set => _traceLogCount = value; }

    /// <summary>Trace key → real time it was last let through.</summary>
    public Dictionary<string, float> TraceDedupeTimes { get; } = [];

    /// <summary>The counters and the deduplication back to a fresh world's.</summary>
    public void Reset()
    {
        _fixLogCount = _traceLogCount = 0;
        TraceDedupeTimes.Clear();
    }

    public void Trace(string? eventTag, string? sourceTag, string? path, string? detail)
    {
        if (!Switches.Log)
            return; // nothing would be written
        string p = string.IsNullOrEmpty(path) ? "null" : path;
        string d = string.IsNullOrEmpty(detail) ? "-" : detail;
        if (s_noisyTraceEvents.Contains(eventTag, StringComparer.Ordinal))
        {
            string key = eventTag + "|" + sourceTag + "|" + p + "|" + d;
            float now = TextLook.RealTime;
            float interval = IsFocusLogPath(path) || IsDiagFocusPath(path) ? TraceFocusSkipMinInterval : TraceSkipMinInterval;
            if (TraceDedupeTimes.TryGetValue(key, out float last) && now - last < interval)
                return;
            TraceDedupeTimes[key] = now;
            if (TraceDedupeTimes.Count > TraceDedupeSoftLimit)
                TraceDedupeTimes.Clear();
        }
        if (!CanOutputTraceLog(path, TraceLogLimit))
            return;
        Log.Info(TextLook.Format("[IOS_TEXT_TRACE] event={0}, source={1}, path={2}, detail={3}", eventTag, sourceTag, p, d));
    }

    /// <summary>Whether a fix (or clip) line for <paramref name="path"/> may be written; counts the line.</summary>
    public bool CanOutputFixLog(string? path, int limit) => Admit(ref _fixLogCount, limit, path);

    public bool CanOutputTraceLog(string? path, int limit) => Admit(ref _traceLogCount, limit, path);

    // Within the limit a line is counted and let through; past it only focus paths are.
    private bool Admit(ref int count, int limit, string? path)
    {
        if (!Switches.Log)
            return false;
        if (count < limit)
        {
            count++;
            return true;
        }
        return IsFocusLogPath(path);
    }

    public bool CanOutputDiagLog(string? path)
    {
        if (!Switches.Diag)
            return false;
        if (Switches.DiagLogCount < DiagLogLimit)
        {
            Switches.DiagLogCount++;
            return true;
        }
        return IsDiagFocusPath(path) || IsFocusLogPath(path);
    }

    public bool IsFocusLogPath(string? path)
    {
        if (Switches.FocusAllPaths)
            return true;
        if (string.IsNullOrEmpty(path))
            return false;
        foreach (var screen in s_focusScreens)
            if (path.Contains(screen, StringComparison.Ordinal))
                return true;
        return IsPathInFocusList(path, Switches.DiagFocusPath);
    }

    public bool IsDiagFocusPath(string? path) => IsPathInFocusList(path, Switches.DiagFocusPath);

    public bool IsPathInFocusList(string? path, string? focusList)
    {
        if (Switches.FocusAllPaths)
            return true;
        if (string.IsNullOrEmpty(path) || string.IsNullOrWhiteSpace(focusList))
            return false;
        foreach (var fragment in focusList.Split(s_focusSeparators))
        {
            var f = fragment.Trim();
            if (f.Length > 0 && path.Contains(f, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The node's name after the names of at most 40 of its ancestors, from the top; "null" for none.</summary>
    public static string TransformPath(Transform? trans)
    {
        if (!SceneObject.IsAlive(trans))
            return "null";
        var names = new List<string> { trans!.SceneObject.Name };
        var at = trans.Parent;
        for (int depth = 0; at is not null && depth < PathMaxDepth; depth++, at = at.Parent)
            names.Add(at.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The text with line breaks written out, cut to <paramref name="maxLen"/> characters and "..." when longer.</summary>
    public static string TextSample(string? text, int maxLen)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var escaped = text.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);
        return escaped.Length > maxLen ? escaped[..Math.Max(0, maxLen)] + "..." : escaped;
    }

    /// <summary>The product of the alphas of the enabled canvas groups on the node and above it, up to one that ignores its parents.</summary>
    public static float CanvasGroupAlpha(Transform? trans)
    {
        float alpha = 1;
        var at = trans;
        for (int depth = 0; SceneObject.IsAlive(at) && depth <= PathMaxDepth; depth++, at = at!.Parent)
        {
            bool ignoreParents = false;
            foreach (var group in at!.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!group.Enabled)
                    continue;
                alpha *= Math.Clamp(group.Alpha, 0, 1);
                ignoreParents |= group.IgnoreParentGroups;
            }
            if (ignoreParents)
                break;
        }
        return alpha;
    }

    /// <summary>A diagnostic line about one text: what could make it unreadable. Written for focus paths and within the diagnostic limit.</summary>
    public void TextDiag(Text? textCom, string? sourceTag, bool hadMissingGlyphBeforeFix)
    {
        if (!SceneObject.IsAlive(textCom))
            return;
        if (!Switches.Diag && !Switches.FocusAllPaths && string.IsNullOrWhiteSpace(Switches.DiagFocusPath))
            return; // no path can be admitted
        string path = TransformPath(textCom!.Transform);
        bool diagFocus = IsDiagFocusPath(path);
        if (!diagFocus && !CanOutputDiagLog(path))
            return;

        var size = TextLook.RectSize(textCom);
        float w = size.X, h = size.Y;
        bool rectTooSmall = w <= 1 || h <= 1;
        float pw = 0, ph = 0;
        bool overflow = false;
        if (!rectTooSmall && textCom.Content.Length > 0)
        {
            (pw, ph) = TextLook.PreferredSizeIn(textCom, w);
            overflow = pw > w + 0.5f || ph > h + 0.5f;
        }
        float colorA = textCom.Color.A, renderA = textCom.FadeColor.A, groupA = CanvasGroupAlpha(textCom.Transform);
        var scale = textCom.Transform.LossyScale;
        float minScale = Math.Min(Math.Abs(scale.X), Math.Min(Math.Abs(scale.Y), Math.Abs(scale.Z)));
        bool active = textCom.SceneObject.ActiveInHierarchy, enabled = textCom.Enabled;
        var font = textCom.Font;
        bool missingAfter = LegacyTextFonts.HasMissingGlyph(textCom.EffectiveFont, TextLook.PlainText(textCom));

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
        if (overflow && !textCom.ResizeTextForBestFit && textCom.HorizontalOverflow == HorizontalWrapMode.Wrap) issues.Add("overflow_wrap_clip");
        if (!active) issues.Add("inactive");
        if (!enabled) issues.Add("disabled");

        bool onlyRepaired = issues.All(i => i == "glyph_missing_before");
        if (onlyRepaired && active && enabled && !diagFocus)
            return;
        Log.Info(TextLook.Format("[IOS_TEXT_DIAG] source={0}, path={1}, issue={2}, active={3}, enabled={4}, font={5}, dynamic={6}, rect={7}x{8}, preferred={9}x{10}, bestFit={11}, min={12}, max={13}, colorA={14}, renderA={15}, canvasGroupA={16}, scale={17}/{18}/{19}, hOverflow={20}, vOverflow={21}, bundledFont={22}, text={23}",
            sourceTag, path, issues.Count == 0 ? "none" : string.Join("|", issues), active, enabled, TextLook.NameOf(font), SceneObject.IsAlive(font) && font!.Dynamic,
            w, h, pw, ph, textCom.ResizeTextForBestFit, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, colorA, renderA, groupA,
            scale.X, scale.Y, scale.Z, textCom.HorizontalOverflow, textCom.VerticalOverflow, TextLook.NameOf(repair.Fonts.BundledFallbackFont),
            TextSample(textCom.Content, DiagSampleLength)));
    }
}
