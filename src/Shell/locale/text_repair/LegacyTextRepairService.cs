using System.Collections;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Screens;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// The legacy text repair: texts whose font lacks glyphs get a font that has them, texts at risk of
/// clipping get best fit until the risk is gone, and new screens are looked at again once their layout
/// has settled. Every screen creation, text setter and option call passes through here; the gate
/// decides whether anything changes.
/// </summary>
public sealed class LegacyTextRepairService
{
    /// <summary>Seconds between two deferred repairs of one screen.</summary>
    public const float DeferredMinInterval = 0.15f;

    private readonly UIRoutineRunner _routines;

    public LegacyTextRepairService(RootCanvas canvas, UIRoutineRunner routines)
    {
        RootCanvas = canvas;
        _routines = routines;
        Gate = new LegacyTextGate(Switches);
        Logs = new LegacyTextRepairLog(this);
        Fit = new LegacyTextFit(this);
        Fonts = new LegacyTextFonts(this);
        Watcher = new LegacyTextWatcher(this);
    }

    public RootCanvas RootCanvas { get; }
    public LegacyTextRepairSwitches Switches { get; } = new();
    public LegacyTextGate Gate { get; }
    public LegacyTextRepairLog Logs { get; }
    public LegacyTextFit Fit { get; }
    public LegacyTextFonts Fonts { get; }
    public LegacyTextWatcher Watcher { get; }

    /// <summary>Text widget instance id → state hash at its last repair.</summary>
    public Dictionary<int, int> StateHashes { get; } = [];

    /// <summary>Root instance id → real time of its last deferred schedule.</summary>
    public Dictionary<int, float> DeferredRootSchedules { get; } = [];

    /// <summary>The script host's entry, where the repair's routines run; none before the boot made it.</summary>
    internal Component? RoutineHost => _routines.LiveHost;

    /// <summary>Both passes every creation ends with.</summary>
    public void RepairNewScreen(Transform root, string tag)
    {
        Apply(root, tag);
        ScheduleDeferred(root, tag);
    }

    /// <summary>Repairs every enabled text widget below <paramref name="root"/>, inactive ones included.</summary>
    public void Apply(Transform? root, string? sourceTag)
    {
        if (!SceneObject.IsAlive(root) || !Gate.ShouldFix())
            return;
        string tag = sourceTag ?? "";
        string path = LegacyTextRepairLog.TransformPath(root);
        var texts = root!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        if (texts.Length == 0)
        {
            Logs.Trace("ApplySkip", tag, path, "reason=no_text");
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
            Apply(text, tag);
        }
        if (enabled == 0)
        {
            Logs.Trace("ApplySkip", tag, path, "reason=no_enabled_text");
            return;
        }
        bool rootActive = root.SceneObject.ActiveInHierarchy;
        Logs.Trace("ApplyRoot", tag, path, TextLook.Format("enabledText={0}, activeText={1}, rootActive={2}", enabled, active, rootActive));
        if (Logs.CanOutputFixLog(path, LegacyTextRepairLog.FixLogLimit))
            Log.Info(TextLook.Format("[IOS_TEXT_FIX] source={0}, root={1}, textCount={2}, activeText={3}, rootActive={4}", tag, path, enabled, active, rootActive));
    }

    /// <summary>Repairs one enabled text widget: a font with its glyphs, its glyphs requested, and the best-fit adjustment.</summary>
    public void Apply(Text? textCom, string? sourceTag)
    {
        if (!SceneObject.IsAlive(textCom) || !Gate.ShouldFix() || !textCom!.Enabled)
            return;
        string tag = sourceTag ?? "";
        int id = textCom.InstanceId;
        int hash = TextLook.StateHash(textCom);
        if (tag.Contains(".Delay2", StringComparison.Ordinal) && StateHashes.TryGetValue(id, out int last) && last == hash)
            return; // nothing changed since the last repair

        var oldFont = textCom.Font;
        if (LegacyTextFonts.ShouldReplaceLegacyTextFont(textCom.Font) && Fonts.GetPreferredFont() is { } preferred && !ReferenceEquals(preferred, textCom.Font))
            textCom.Font = preferred;
        string plain = TextLook.PlainText(textCom);
        bool missingGlyph = LegacyTextFonts.HasMissingGlyph(textCom.EffectiveFont, plain);
        if (missingGlyph && Fonts.GetPreferredFont() is { } better && !ReferenceEquals(better, textCom.Font))
            textCom.Font = better;
        var font = textCom.EffectiveFont;
        if (font.Dynamic && plain.Length > 0)
            font.RequestCharactersInTexture(plain, textCom.FontSize, textCom.FontStyle);
        textCom.SetDirty();
        Fit.Adjust(textCom, tag + ".Init");
        StateHashes[id] = TextLook.StateHash(textCom);
        Logs.TextDiag(textCom, tag, missingGlyph);

        if (!Switches.Log)
            return;
        string path = LegacyTextRepairLog.TransformPath(textCom.Transform);
        if (Logs.CanOutputFixLog(path, LegacyTextRepairLog.FixLogLimit))
        {
            var size = TextLook.RectSize(textCom);
            Log.Info(TextLook.Format("[IOS_TEXT_FIX] source={0}, path={1}, oldFont={2}, newFont={3}, fontSize={4}, rect={5}x{6}, missingGlyph={7}, bundledFont={8}, text={9}",
                tag, path, TextLook.NameOf(oldFont), TextLook.NameOf(textCom.Font), textCom.FontSize, size.X, size.Y, missingGlyph, TextLook.NameOf(Fonts.BundledFallbackFont), textCom.Content));
        }
    }

    /// <summary>Repeats the repair of a new screen twice once its layout has settled: a frame later, and 0.05 s after that.</summary>
    public void ScheduleDeferred(Transform? root, string? sourceTag)
    {
        if (!SceneObject.IsAlive(root) || !Gate.ShouldFix())
            return;
        string tag = sourceTag ?? "";
        string path = LegacyTextRepairLog.TransformPath(root);
        if (!root!.SceneObject.ActiveInHierarchy)
        {
            Logs.Trace("ScheduleSkip", tag, path, "reason=root_inactive");
            return;
        }
        var texts = root.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        int activeText = texts.Count(t => t.Enabled && t.SceneObject.ActiveInHierarchy);
        if (activeText == 0)
        {
            Logs.Trace("ScheduleSkip", tag, path, "reason=no_active_text");
            return;
        }
        float now = TextLook.RealTime;
        int id = root.InstanceId;
        if (DeferredRootSchedules.TryGetValue(id, out float last) && now - last < DeferredMinInterval)
        {
            Logs.Trace("ScheduleSkip", tag, path, TextLook.Format("reason=cooldown, delta={0}", now - last));
            return;
        }
        DeferredRootSchedules[id] = now;
        if (RoutineHost is not { } host)
            return;
        Logs.Trace("ScheduleDeferred", tag, path, TextLook.Format("textCount={0}, activeText={1}, active={2}", texts.Length, activeText, root.SceneObject.ActiveInHierarchy));
        host.StartRoutine(DeferredRepair(root, tag, path));
    }

    private IEnumerator DeferredRepair(Transform root, string tag, string path)
    {
        yield return null;
        DeferredStep(root, tag, path, "Delay1");
        yield return new WaitRealSeconds(0.05);
        DeferredStep(root, tag, path, "Delay2");
    }

    private void DeferredStep(Transform root, string tag, string path, string step)
    {
        if (!SceneObject.IsAlive(root) || !root.SceneObject.ActiveInHierarchy)
        {
            Logs.Trace(step + "Skip", tag, SceneObject.IsAlive(root) ? path : "null", "root_inactive_or_destroyed");
            return;
        }
        Logs.Trace(step, tag, path, "before_force_update");
        Canvas.ForceUpdateCanvases();
        Apply(root, tag + "." + step);
    }

    /// <summary>
    /// Everything the repair learnt and cached, back to a fresh world's (a new client in the same world,
    /// a changed setting). The option switches and the settings' permission are left as they are.
    /// </summary>
    public void Reset()
    {
        Gate.Reset();
        Fonts.Reset();
        StateHashes.Clear();
        DeferredRootSchedules.Clear();
        Fit.OriginalStates.Clear();
        Logs.Reset();
        Switches.DiagLogCount = 0;
        Watcher.Reset();
    }
}
