/*
 * Compares a text's preferred size with its rectangle and, when the overflow would be cut off,
 * forces best fit with a size range derived from the font size and the overflow ratio. Adjust does
 * the measuring and forcing. It also calls TryRestore once the risk has passed, so sizing comes
 * back only during a later call, not by a timer. Both share OriginalStates, which LegacyTextFonts
 * prunes after a font bundle load, keeping the entries marked forcedByFix.
 */
using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// Best fit for texts at risk of clipping: switched on, with sizes from the text's own down to what the
/// overflow needs, while the risk lasts; the text's own sizing comes back a moment after the risk ends.
/// </summary>
public sealed class LegacyTextFit(LegacyTextRepairService repair)
{
    /// <summary>Seconds after the last clip risk before a text gets its own sizing back.</summary>
    public const float RestoreCooldown = 0.25f;

    /// <summary>Single-line texts shorter than this count as clipped when they wrap into a second line.</summary>
    public const int WrapSingleLineMaxLength = 25;

    private LegacyTextRepairSwitches Switches => repair.Switches;
    private LegacyTextRepairLog Logs => repair.Logs;

    /// <summary>Text widget instance id → its sizing before the repair changed it.</summary>
    public Dictionary<int, IOSBestFitOriginalState> OriginalStates { get; } = [];

    /// <summary>Adjusts the best-fit sizing of one text to the risk of it being clipped in its rectangle.</summary>
    public void Adjust(Text? textCom, string? sourceTag)
    {
        if (!SceneObject.IsAlive(textCom) || !Switches.FitAdjust || !repair.Gate.ShouldFix())
            return;
        string tag = sourceTag ?? "";
        string? path = null;
        // Builds the path on first use and keeps it for the rest of the call; with logging off,
        // the focus check below does not build it.
        string Path() => path ??= LegacyTextRepairLog.TransformPath(textCom!.Transform);
        bool traceFocus = Switches.Log && (Logs.IsFocusLogPath(Path()) || Logs.IsDiagFocusPath(Path()));

        var gate = repair.Gate;
        if (!gate.ShouldEnableBestFitAdjustByVersion())
        {
            if (traceFocus)
                Logs.Trace("FitSkipByVersion", tag, Path(), TextLook.Format("fitForce={0}, iOSMajor={1}, iOSMinor={2}, iOSPatch={3}",
                    Switches.FitForce, gate.MajorVersion, gate.MinorVersion, gate.PatchVersion));
            return;
        }
        if (textCom!.Transform is not RectTransform || textCom.Content.Length == 0)
            return;
        var size = TextLook.RectSize(textCom);
        float w = size.X, h = size.Y;
        // Past this exit both sides exceed 1, so the overflow ratio below has no zero divisor.
        if (w <= 1 || h <= 1)
        {
            if (traceFocus)
                Logs.Trace("FitSkipRectSmall", tag, Path(), TextLook.Format("rect={0}x{1}, active={2}, enabled={3}, textLen={4}",
                    w, h, textCom.SceneObject.ActiveInHierarchy, textCom.Enabled, textCom.Content.Length));
            return;
        }

        var (pw, ph) = TextLook.PreferredSizeIn(textCom, w);
        // Half a unit of tolerance: a preferred width of 100.4 in a rectangle of 100 is no
        // overflow, 100.6 is.
        bool widthOverflow = pw > w + 0.5f, heightOverflow = ph > h + 0.5f;
        var hMode = textCom.HorizontalOverflow;
        var vMode = textCom.VerticalOverflow;
        bool wrapComp = gate.ShouldEnableWrapSingleLineCompensation();
        // A text without line breaks that is too tall while wrapping is taken for a single line
        // that spilled over. The length limit is exclusive: 24 characters qualify, 25 do not.
        bool wrapSingleLineRisk = !textCom.Content.Contains('\n') && !textCom.Content.Contains('\r') && heightOverflow
            && vMode != VerticalWrapMode.Overflow && hMode == HorizontalWrapMode.Wrap && wrapComp && textCom.Content.Length < WrapSingleLineMaxLength;
        bool widthClipRisk = hMode == HorizontalWrapMode.Overflow && widthOverflow;
        bool heightClipRiskRaw = heightOverflow && vMode != VerticalWrapMode.Overflow;
        // A wrapping text that is too tall counts only in the single-line case; longer or
        // multi-line wrapped texts keep their sizing, and the raw flag merely reaches the logs.
        bool heightClipRisk = heightClipRiskRaw && (hMode == HorizontalWrapMode.Overflow || wrapSingleLineRisk);

        int id = textCom.InstanceId;
        // A stored entry wins over the current values, which may already be forced ones. A new
        // entry is captured before any change and stored only if there is a risk.
        if (!OriginalStates.TryGetValue(id, out var state))
            state = new IOSBestFitOriginalState(textCom.ResizeTextForBestFit, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, false, IOSBestFitOriginalState.NeverAtRisk);

        if (widthClipRisk || heightClipRisk)
        {
            int max = textCom.FontSize >= 1 ? textCom.FontSize : textCom.ResizeTextMaxSize >= 1 ? textCom.ResizeTextMaxSize : 40;
            float ratio = Math.Max(w > 1 ? pw / w : 1, h > 1 ? ph / h : 1);
            // The worse axis sets the floor: with font size 30, a ratio of 1.7 gives 7.5, rounded
            // to 8, and a ratio of 1.2 gives 10. From 2.2 on the floor is 2.
            int min = ratio >= 2.2f ? 2
                : ratio >= 1.6f ? Math.Max(2, (int)Math.Round(max * 0.25, MidpointRounding.ToEven))
                : Math.Max(2, (int)Math.Round(max * 0.35, MidpointRounding.ToEven));
            bool changed = false;
            if (!textCom.ResizeTextForBestFit) { textCom.ResizeTextForBestFit = true; changed = true; }
            if (textCom.ResizeTextMaxSize < 1 || textCom.ResizeTextMaxSize != max) { textCom.ResizeTextMaxSize = max; changed = true; }
            // The minimum is only lowered, so a text that already allows smaller sizes keeps its
            // own.
            if (textCom.ResizeTextMinSize < 1 || textCom.ResizeTextMinSize > min) { textCom.ResizeTextMinSize = min; changed = true; }
            // Font size 1 can leave a maximum of 1 under a minimum of 2; the maximum then rises to
            // 2.
            if (textCom.ResizeTextMinSize > textCom.ResizeTextMaxSize) { textCom.ResizeTextMaxSize = textCom.ResizeTextMinSize; changed = true; }
            // Stays set on later calls that change nothing, since the sizing in place is still the
            // forced one.
            if (changed)
                state.forcedByFix = true;
            // Renewed on each call that finds a risk, so the cooldown runs from the latest one.
            state.lastClipRiskTime = TextLook.RealTime;
            // The state is a struct, so the edited copy must be written back.
            OriginalStates[id] = state;
            if (changed)
            {
                textCom.SetDirty();
                Logs.Trace("BestFitAdjust", tag, Path(), TextLook.Format(
                    "rect={0}x{1}, preferred={2}x{3}, min={4}, max={5}, targetMin={6}, overflowRatio={7}, widthClipRisk={8}, heightClipRisk={9}, heightClipRiskRaw={10}, wrapSingleLineRisk={11}, wrapSingleLineComp={12}",
                    w, h, pw, ph, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, min, ratio, widthClipRisk, heightClipRisk, heightClipRiskRaw, wrapSingleLineRisk, wrapComp));
            }
        }
        else if (!state.forcedByFix || TextLook.RealTime - state.lastClipRiskTime >= RestoreCooldown)
        {
            // With the last risk at 10.0 s, a call at 10.1 s keeps the forced sizing and one at
            // 10.25 s restores it, which prevents flicker around the limit. An unforced text gets
            // here too, but TryRestore returns at once.
            TryRestore(textCom, tag, Path());
        }

        // The preferred size and risks were measured before the adjustment, while the best-fit
        // values are read after it.
        if (Switches.Log && Logs.CanOutputFixLog(Path(), LegacyTextRepairLog.ClipLogLimit))
            Log.Info(TextLook.Format("[IOS_TEXT_CLIP] source={0}, path={1}, rect={2}x{3}, preferred={4}x{5}, bestFit={6}, min={7}, max={8}, widthOverflow={9}, heightOverflow={10}, widthClipRisk={11}, heightClipRisk={12}, heightClipRiskRaw={13}, wrapSingleLineRisk={14}, wrapSingleLineComp={15}, text={16}",
                tag, Path(), w, h, pw, ph, textCom.ResizeTextForBestFit, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, widthOverflow, heightOverflow,
                widthClipRisk, heightClipRisk, heightClipRiskRaw, wrapSingleLineRisk, wrapComp, textCom.Content));
    }

    /// <summary>Puts back the sizing a text had before the repair changed it; true when something was put back.</summary>
    public bool TryRestore(Text? textCom, string? sourceTag, string? path)
    {
        // The cooldown is checked by Adjust, not here, so a direct call restores immediately.
        if (!SceneObject.IsAlive(textCom) || !OriginalStates.TryGetValue(textCom!.InstanceId, out var state) || !state.forcedByFix)
            return false;
        bool restored = false;
        if (textCom.ResizeTextForBestFit != state.originalBestFit) { textCom.ResizeTextForBestFit = state.originalBestFit; restored = true; }
        if (textCom.ResizeTextMinSize != state.originalMin) { textCom.ResizeTextMinSize = state.originalMin; restored = true; }
        if (textCom.ResizeTextMaxSize != state.originalMax) { textCom.ResizeTextMaxSize = state.originalMax; restored = true; }
        // Cleared even if the values already matched; the entry stays and supplies the original
        // sizing if the risk returns.
        state.forcedByFix = false;
        OriginalStates[textCom.InstanceId] = state;
        if (!restored)
            return false;
        textCom.SetDirty();
        Logs.Trace("BestFitRestore", sourceTag ?? "", path ?? LegacyTextRepairLog.TransformPath(textCom.Transform), "restore_original");
        return true;
    }
}
