using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// The legacy text repair: texts whose font lacks glyphs get a font that has them, texts at risk of
// clipping get best fit until the risk is gone, and new screens are looked at again once their layout
// has settled. Every screen creation, text setter and option call passes through here. The gate keeps
// this build's answer (no: the desktop presents itself as the Android build) unless the client setting
// opens it, for studios whose fonts lack glyphs.
public static partial class Qmx_UIAPI
{
    /// <summary>Seconds between two deferred repairs of one screen.</summary>
    public const float IOS_TEXT_DEFERRED_MIN_INTERVAL = 0.15f;

    /// <summary>Seconds after the last clip risk before a text gets its own sizing back.</summary>
    public const float IOS_TEXT_BESTFIT_RESTORE_COOLDOWN = 0.25f;

    /// <summary>Set from the client settings once the world is made: lets the gate answer yes in this build.</summary>
    [ScriptHidden] public static bool m_iosTextFixAllowedBySettings { get => State.m_iosTextFixAllowedBySettings; set => State.m_iosTextFixAllowedBySettings = value; }

    [ScriptHidden] public static bool m_shouldFixIOSLegacyText { get => State.m_shouldFixIOSLegacyText; set => State.m_shouldFixIOSLegacyText = value; }
    [ScriptHidden] public static int m_cachedIOSMajorVersion { get => State.m_cachedIOSMajorVersion; set => State.m_cachedIOSMajorVersion = value; }
    [ScriptHidden] public static int m_cachedIOSMinorVersion { get => State.m_cachedIOSMinorVersion; set => State.m_cachedIOSMinorVersion = value; }
    [ScriptHidden] public static int m_cachedIOSPatchVersion { get => State.m_cachedIOSPatchVersion; set => State.m_cachedIOSPatchVersion = value; }

    /// <summary>Text widget instance id → state hash at its last repair.</summary>
    [ScriptHidden] public static Dictionary<int, int> m_iosTextStateHashMap => State.m_iosTextStateHashMap;

    /// <summary>Root instance id → real time of its last deferred schedule.</summary>
    [ScriptHidden] public static Dictionary<int, float> m_iosDeferredRootScheduleMap => State.m_iosDeferredRootScheduleMap;

    // ---- the gate ----

    /// <summary>Whether legacy texts are repaired: evaluated once (and again after the enable and force options), logged each time.</summary>
    [ScriptHidden]
    public static bool Qmx_ShouldFixIOSLegacyText() => ShouldFix(State);

    // The gate with the world's state in hand: the repair asks it for every text it looks at.
    private static bool ShouldFix(UIApiState state)
    {
        if (!state.m_enableIOSTextFix)
            return false;
        return state.m_iosTextFixChecked ? state.m_shouldFixIOSLegacyText : EvaluateGate();
    }

    private static bool EvaluateGate()
    {
        m_iosTextFixChecked = true;
        m_cachedIOSMajorVersion = m_cachedIOSMinorVersion = m_cachedIOSPatchVersion = -1;
        m_shouldFixIOSLegacyText = false;
        string os = OperatingSystemDescription;
        if (Qmx_ParseIOSVersion(os, out int major, out int minor, out int patch))
            (m_cachedIOSMajorVersion, m_cachedIOSMinorVersion, m_cachedIOSPatchVersion) = (major, minor, patch);
        // This build answers as the Android build does, unless the client's settings open the repair.
        m_shouldFixIOSLegacyText = m_iosTextFixAllowedBySettings;
        if (m_enableIOSTextFixLog)
            Log.Info(Format("[IOS_TEXT_FIX] enable={0}, force={1}, shouldFix={2}, bestFitGate={3}, fitForce={4}, iOSMajor={5}, iOSMinor={6}, iOSPatch={7}, os={8}",
                m_enableIOSTextFix, m_forceIOSTextFix, m_shouldFixIOSLegacyText, Qmx_ShouldEnableIOSBestFitAdjustByVersion(), m_forceIOSTextFitAdjust,
                m_cachedIOSMajorVersion, m_cachedIOSMinorVersion, m_cachedIOSPatchVersion, os));
        Log.Info(Format("[IOS_FIX_HIT] ShouldFixCheck enable={0}, force={1}, shouldFix={2}, iOSMajor={3}, iOSMinor={4}, iOSPatch={5}, os={6}",
            m_enableIOSTextFix, m_forceIOSTextFix, m_shouldFixIOSLegacyText, m_cachedIOSMajorVersion, m_cachedIOSMinorVersion, m_cachedIOSPatchVersion, os));
        return m_shouldFixIOSLegacyText;
    }

    private static string OperatingSystemDescription => RuntimeInformation.OSDescription;

    // ---- repairs ----

    /// <summary>Repairs every enabled text widget below <paramref name="root"/>, inactive ones included.</summary>
    public static void Qmx_ApplyIOSLegacyTextFix(Transform? root, string? sourceTag)
    {
        if (!SceneObject.IsAlive(root) || !Qmx_ShouldFixIOSLegacyText())
            return;
        string tag = sourceTag ?? "";
        string path = Qmx_GetTransformPath(root);
        var texts = root!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        if (texts.Length == 0)
        {
            Qmx_LogIOSTrace("ApplySkip", tag, path, "reason=no_text");
            return;
        }
        int enabled = 0, active = 0;
        foreach (var text in texts)
        {
            if (!text.Enabled)
                continue;
            enabled++;
            if (text.SceneObject.ActiveInHierarchy)
                active++;
            Qmx_ApplyIOSLegacyTextFix(text, tag);
        }
        if (enabled == 0)
        {
            Qmx_LogIOSTrace("ApplySkip", tag, path, "reason=no_enabled_text");
            return;
        }
        bool rootActive = root.SceneObject.ActiveInHierarchy;
        Qmx_LogIOSTrace("ApplyRoot", tag, path, Format("enabledText={0}, activeText={1}, rootActive={2}", enabled, active, rootActive));
        if (Qmx_CanOutputIOSFixLog(path, IOS_TEXT_FIX_LOG_LIMIT))
            Log.Info(Format("[IOS_TEXT_FIX] source={0}, root={1}, textCount={2}, activeText={3}, rootActive={4}", tag, path, enabled, active, rootActive));
    }

    /// <summary>Repairs one enabled text widget: a font with its glyphs, its glyphs requested, and the best-fit adjustment.</summary>
    public static void Qmx_ApplyIOSLegacyTextFix(Text? textCom, string? sourceTag)
    {
        var state = State;
        if (!SceneObject.IsAlive(textCom) || !ShouldFix(state) || !textCom!.Enabled)
            return;
        string tag = sourceTag ?? "";
        int id = textCom.InstanceId;
        int hash = StateHashOf(textCom);
        if (tag.Contains(".Delay2", StringComparison.Ordinal) && state.m_iosTextStateHashMap.TryGetValue(id, out int last) && last == hash)
            return; // nothing changed since the last repair

        var oldFont = textCom.Font;
        if (Qmx_ShouldReplaceLegacyTextFont(textCom.Font) && Qmx_GetIOSPreferredFont() is { } preferred && !ReferenceEquals(preferred, textCom.Font))
            textCom.Font = preferred;
        string plain = PlainText(textCom);
        bool missingGlyph = Qmx_HasMissingGlyph(textCom.EffectiveFont, plain);
        if (missingGlyph && Qmx_GetIOSPreferredFont() is { } better && !ReferenceEquals(better, textCom.Font))
            textCom.Font = better;
        var font = textCom.EffectiveFont;
        if (font.Dynamic && plain.Length > 0)
            font.RequestCharactersInTexture(plain, textCom.FontSize, textCom.FontStyle);
        textCom.SetDirty();
        Qmx_AdjustIOSLegacyTextFit(textCom, tag + ".Init");
        m_iosTextStateHashMap[id] = StateHashOf(textCom);
        Qmx_LogIOSTextDiag(textCom, tag, missingGlyph);

        if (!m_enableIOSTextFixLog)
            return;
        string path = Qmx_GetTransformPath(textCom.Transform);
        if (Qmx_CanOutputIOSFixLog(path, IOS_TEXT_FIX_LOG_LIMIT))
        {
            var size = RectSize(textCom);
            Log.Info(Format("[IOS_TEXT_FIX] source={0}, path={1}, oldFont={2}, newFont={3}, fontSize={4}, rect={5}x{6}, missingGlyph={7}, bundledFont={8}, text={9}",
                tag, path, NameOf(oldFont), NameOf(textCom.Font), textCom.FontSize, size.X, size.Y, missingGlyph, NameOf(m_iosBundledFallbackFont), textCom.Content));
        }
    }

    /// <summary>Repeats the repair of a new screen twice once its layout has settled: a frame later, and 0.05 s after that.</summary>
    [ScriptHidden]
    public static void Qmx_ScheduleIOSDeferredTextFix(Transform? root, string? sourceTag)
    {
        if (!SceneObject.IsAlive(root) || !Qmx_ShouldFixIOSLegacyText())
            return;
        string tag = sourceTag ?? "";
        string path = Qmx_GetTransformPath(root);
        if (!root!.SceneObject.ActiveInHierarchy)
        {
            Qmx_LogIOSTrace("ScheduleSkip", tag, path, "reason=root_inactive");
            return;
        }
        var texts = root.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        int activeText = texts.Count(t => t.Enabled && t.SceneObject.ActiveInHierarchy);
        if (activeText == 0)
        {
            Qmx_LogIOSTrace("ScheduleSkip", tag, path, "reason=no_active_text");
            return;
        }
        float now = RealTime;
        int id = root.InstanceId;
        if (m_iosDeferredRootScheduleMap.TryGetValue(id, out float last) && now - last < IOS_TEXT_DEFERRED_MIN_INTERVAL)
        {
            Qmx_LogIOSTrace("ScheduleSkip", tag, path, Format("reason=cooldown, delta={0}", now - last));
            return;
        }
        m_iosDeferredRootScheduleMap[id] = now;
        if (ScriptHostEntryComponent() is not { } host)
            return;
        Qmx_LogIOSTrace("ScheduleDeferred", tag, path, Format("textCount={0}, activeText={1}, active={2}", texts.Length, activeText, root.SceneObject.ActiveInHierarchy));
        host.StartRoutine(DeferredRepair(root, tag, path));
    }

    private static IEnumerator DeferredRepair(Transform root, string tag, string path)
    {
        yield return null;
        DeferredStep(root, tag, path, "Delay1");
        yield return new WaitRealSeconds(0.05);
        DeferredStep(root, tag, path, "Delay2");
    }

    private static void DeferredStep(Transform root, string tag, string path, string step)
    {
        if (!SceneObject.IsAlive(root) || !root.SceneObject.ActiveInHierarchy)
        {
            Qmx_LogIOSTrace(step + "Skip", tag, SceneObject.IsAlive(root) ? path : "null", "root_inactive_or_destroyed");
            return;
        }
        Qmx_LogIOSTrace(step, tag, path, "before_force_update");
        Canvas.ForceUpdateCanvases();
        Qmx_ApplyIOSLegacyTextFix(root, tag + "." + step);
    }

    // ---- the state hash ----

    /// <summary>
    /// What decides a text's look: font, size, style, sizing, rectangle, activity and the text itself,
    /// folded into 32 bits (seed 17, multiplier 31), so unchanged texts are skipped without touching them.
    /// </summary>
    [ScriptHidden]
    public static int Qmx_GetIOSTextStateHash(Text textCom) => StateHashOf(textCom);

    private static int StateHashOf(Text t)
    {
        unchecked
        {
            int h = 17;
            h = h * 31 + (t.Font?.InstanceId ?? 0);
            h = h * 31 + t.FontSize;
            h = h * 31 + (int)t.FontStyle;
            h = h * 31 + (t.ResizeTextForBestFit ? 1 : 0);
            h = h * 31 + t.ResizeTextMinSize;
            h = h * 31 + t.ResizeTextMaxSize;
            var size = RectSize(t);
            h = h * 31 + (int)MathF.Round(size.X * 10);
            h = h * 31 + (int)MathF.Round(size.Y * 10);
            h = h * 31 + (t.SceneObject.ActiveInHierarchy ? 1 : 0);
            h = h * 31 + (t.Enabled ? 1 : 0);
            if (t.Content.Length > 0)
            {
                h = h * 31 + t.Content.Length;
                h = h * 31 + StableHash(t.Content);
            }
            return h;
        }
    }

    // The same on every run and every machine (string.GetHashCode is randomised per process).
    private static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in s)
                h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>
    /// Everything the repair learnt and cached in this world, back to a fresh world's (a new client in the
    /// same world, a changed setting). The option switches and the settings' permission are left as they are.
    /// </summary>
    [ScriptHidden]
    public static void Qmx_ResetIOSTextRepairState()
    {
        m_iosTextFixChecked = false;
        m_shouldFixIOSLegacyText = false;
        m_cachedIOSMajorVersion = m_cachedIOSMinorVersion = m_cachedIOSPatchVersion = -1;
        m_iosPreferredFont = m_iosBundledFallbackFont = null;
        m_iosFontBundleLoadRequested = m_iosFontBundleLoadTried = false;
        m_iosTextStateHashMap.Clear();
        m_iosDeferredRootScheduleMap.Clear();
        m_iosBestFitStateMap.Clear();
        m_iosTextFixLogCount = m_iosTextTraceLogCount = m_iosTextDiagLogCount = 0;
        m_iosTraceDedupeTimeMap.Clear();
        m_iosGlobalWatcherStarted = false;
        m_iosGlobalWatcherTick = m_iosGlobalWatcherCursor = 0;
        State.watcherHost = null;
    }

    // ---- small helpers ----

    private static System.Numerics.Vector2 RectSize(Text t) =>
        t.Transform is RectTransform rect ? rect.Rect.Size : System.Numerics.Vector2.Zero;

    private static string PlainText(Text t) => t.SupportRichText ? RichText.Strip(t.Content) : t.Content;

    private static string NameOf(Qmx.Engine.Assets.Font? font) => SceneObject.IsAlive(font) ? font!.Name : "null";

    private static float RealTime => (float)(World.Current?.Time.RealtimeSinceStartup ?? 0);

    // The script host's entry, where the repair's routines run; none before the boot made it.
    private static Component? ScriptHostEntryComponent() =>
        SceneObject.IsAlive(UIRoutines.Host) && UIRoutines.Host!.IsActiveAndEnabled ? UIRoutines.Host : null;

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // Both passes every creation ends with.
    private static void RepairNewUI(Transform root, string tag)
    {
        Qmx_ApplyIOSLegacyTextFix(root, tag);
        Qmx_ScheduleIOSDeferredTextFix(root, tag);
    }
}
