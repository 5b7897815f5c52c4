using Qmx.Engine;
using Qmx.Engine.Text;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.UI;

// Best fit for texts at risk of clipping: switched on, with sizes from the text's own down to what the
// overflow needs, while the risk lasts; the text's own sizing comes back a moment after the risk ends.
public static partial class Qmx_UIAPI
{
    /// <summary>Text widget instance id → its sizing before the repair changed it.</summary>
    [ScriptHidden] public static Dictionary<int, IOSBestFitOriginalState> m_iosBestFitStateMap => State.m_iosBestFitStateMap;

    /// <summary>Single-line texts shorter than this count as clipped when they wrap into a second line.</summary>
    public const int IOSWrapSingleLineMaxLength = 25;

    /// <summary>Adjusts the best-fit sizing of one text to the risk of it being clipped in its rectangle.</summary>
    public static void Qmx_AdjustIOSLegacyTextFit(Text? textCom, string? sourceTag)
    {
        if (!SceneObject.IsAlive(textCom) || !m_enableIOSTextFitAdjust || !Qmx_ShouldFixIOSLegacyText())
            return;
        string tag = sourceTag ?? "";
        string? path = null;
        string Path() => path ??= Qmx_GetTransformPath(textCom!.Transform);
        bool traceFocus = m_enableIOSTextFixLog && (Qmx_IsIOSFocusLogPath(Path()) || Qmx_IsIOSDiagFocusPath(Path()));

        if (!Qmx_ShouldEnableIOSBestFitAdjustByVersion())
        {
            if (traceFocus)
                Qmx_LogIOSTrace("FitSkipByVersion", tag, Path(), Format("fitForce={0}, iOSMajor={1}, iOSMinor={2}, iOSPatch={3}",
                    m_forceIOSTextFitAdjust, m_cachedIOSMajorVersion, m_cachedIOSMinorVersion, m_cachedIOSPatchVersion));
            return;
        }
        if (textCom!.Transform is not RectTransform || textCom.Content.Length == 0)
            return;
        var size = RectSize(textCom);
        float w = size.X, h = size.Y;
        if (w <= 1 || h <= 1)
        {
            if (traceFocus)
                Qmx_LogIOSTrace("FitSkipRectSmall", tag, Path(), Format("rect={0}x{1}, active={2}, enabled={3}, textLen={4}",
                    w, h, textCom.SceneObject.ActiveInHierarchy, textCom.Enabled, textCom.Content.Length));
            return;
        }

        var (pw, ph) = PreferredSizeIn(textCom, w);
        bool widthOverflow = pw > w + 0.5f, heightOverflow = ph > h + 0.5f;
        var hMode = textCom.HorizontalOverflow;
        var vMode = textCom.VerticalOverflow;
        bool wrapComp = Qmx_ShouldEnableIOSWrapSingleLineCompensation();
        bool wrapSingleLineRisk = !textCom.Content.Contains('\n') && !textCom.Content.Contains('\r') && heightOverflow
            && vMode != VerticalWrapMode.Overflow && hMode == HorizontalWrapMode.Wrap && wrapComp && textCom.Content.Length < IOSWrapSingleLineMaxLength;
        bool widthClipRisk = hMode == HorizontalWrapMode.Overflow && widthOverflow;
        bool heightClipRiskRaw = heightOverflow && vMode != VerticalWrapMode.Overflow;
        bool heightClipRisk = heightClipRiskRaw && (hMode == HorizontalWrapMode.Overflow || wrapSingleLineRisk);

        int id = textCom.InstanceId;
        if (!m_iosBestFitStateMap.TryGetValue(id, out var state))
            state = new IOSBestFitOriginalState(textCom.ResizeTextForBestFit, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, false, IOSBestFitOriginalState.NeverAtRisk);

        if (widthClipRisk || heightClipRisk)
        {
            int max = textCom.FontSize >= 1 ? textCom.FontSize : textCom.ResizeTextMaxSize >= 1 ? textCom.ResizeTextMaxSize : 40;
            float ratio = Math.Max(w > 1 ? pw / w : 1, h > 1 ? ph / h : 1);
            int min = ratio >= 2.2f ? 2
                : ratio >= 1.6f ? Math.Max(2, (int)Math.Round(max * 0.25, MidpointRounding.ToEven))
                : Math.Max(2, (int)Math.Round(max * 0.35, MidpointRounding.ToEven));
            bool changed = false;
            if (!textCom.ResizeTextForBestFit) { textCom.ResizeTextForBestFit = true; changed = true; }
            if (textCom.ResizeTextMaxSize < 1 || textCom.ResizeTextMaxSize != max) { textCom.ResizeTextMaxSize = max; changed = true; }
            if (textCom.ResizeTextMinSize < 1 || textCom.ResizeTextMinSize > min) { textCom.ResizeTextMinSize = min; changed = true; }
            if (textCom.ResizeTextMinSize > textCom.ResizeTextMaxSize) { textCom.ResizeTextMaxSize = textCom.ResizeTextMinSize; changed = true; }
            if (changed)
                state.forcedByFix = true;
            state.lastClipRiskTime = RealTime;
            m_iosBestFitStateMap[id] = state;
            if (changed)
            {
                textCom.SetDirty();
                Qmx_LogIOSTrace("BestFitAdjust", tag, Path(), Format(
                    "rect={0}x{1}, preferred={2}x{3}, min={4}, max={5}, targetMin={6}, overflowRatio={7}, widthClipRisk={8}, heightClipRisk={9}, heightClipRiskRaw={10}, wrapSingleLineRisk={11}, wrapSingleLineComp={12}",
                    w, h, pw, ph, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, min, ratio, widthClipRisk, heightClipRisk, heightClipRiskRaw, wrapSingleLineRisk, wrapComp));
            }
        }
        else if (!state.forcedByFix || RealTime - state.lastClipRiskTime >= IOS_TEXT_BESTFIT_RESTORE_COOLDOWN)
        {
            Qmx_TryRestoreIOSBestFit(textCom, tag, Path());
        }

        if (m_enableIOSTextFixLog && Qmx_CanOutputIOSFixLog(Path(), IOS_TEXT_CLIP_LOG_LIMIT))
            Log.Info(Format("[IOS_TEXT_CLIP] source={0}, path={1}, rect={2}x{3}, preferred={4}x{5}, bestFit={6}, min={7}, max={8}, widthOverflow={9}, heightOverflow={10}, widthClipRisk={11}, heightClipRisk={12}, heightClipRiskRaw={13}, wrapSingleLineRisk={14}, wrapSingleLineComp={15}, text={16}",
                tag, Path(), w, h, pw, ph, textCom.ResizeTextForBestFit, textCom.ResizeTextMinSize, textCom.ResizeTextMaxSize, widthOverflow, heightOverflow,
                widthClipRisk, heightClipRisk, heightClipRiskRaw, wrapSingleLineRisk, wrapComp, textCom.Content));
    }

    /// <summary>Puts back the sizing a text had before the repair changed it; true when something was put back.</summary>
    [ScriptHidden]
    public static bool Qmx_TryRestoreIOSBestFit(Text? textCom, string? sourceTag, string? path)
    {
        if (!SceneObject.IsAlive(textCom) || !m_iosBestFitStateMap.TryGetValue(textCom!.InstanceId, out var state) || !state.forcedByFix)
            return false;
        bool restored = false;
        if (textCom.ResizeTextForBestFit != state.originalBestFit) { textCom.ResizeTextForBestFit = state.originalBestFit; restored = true; }
        if (textCom.ResizeTextMinSize != state.originalMin) { textCom.ResizeTextMinSize = state.originalMin; restored = true; }
        if (textCom.ResizeTextMaxSize != state.originalMax) { textCom.ResizeTextMaxSize = state.originalMax; restored = true; }
        state.forcedByFix = false;
        m_iosBestFitStateMap[textCom.InstanceId] = state;
        if (!restored)
            return false;
        textCom.SetDirty();
        Qmx_LogIOSTrace("BestFitRestore", sourceTag ?? "", path ?? Qmx_GetTransformPath(textCom.Transform), "restore_original");
        return true;
    }

    /// <summary>
    /// The size the text needs at its own font size (best fit aside) in a rectangle <paramref name="width"/>
    /// wide: wrapped at that width when it wraps, on unbroken lines when it overflows; in units.
    /// </summary>
    private static (float Width, float Height) PreferredSizeIn(Text text, float width)
    {
        float ppu = text.PixelsPerUnit > 0 ? text.PixelsPerUnit : 1;
        float pw = text.PreferredWidth;
        if (text.HorizontalOverflow == HorizontalWrapMode.Wrap)
            pw = Math.Min(pw, width); // wrapped lines are no wider than the rectangle
        return (pw / ppu, text.PreferredHeight / ppu);
    }
}
