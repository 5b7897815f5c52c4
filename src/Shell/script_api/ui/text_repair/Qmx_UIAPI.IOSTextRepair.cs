using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// The legacy text repair: its gate, the repairs and the deferred repair of new screens.
public static partial class Qmx_UIAPI
{
    /// <summary>Seconds between two deferred repairs of one screen.</summary>
    public const float IOS_TEXT_DEFERRED_MIN_INTERVAL = LegacyTextRepairService.DeferredMinInterval;

    /// <summary>Seconds after the last clip risk before a text gets its own sizing back.</summary>
    public const float IOS_TEXT_BESTFIT_RESTORE_COOLDOWN = LegacyTextFit.RestoreCooldown;

    /// <summary>Set from the client settings once the world is made: lets the gate answer yes in this build.</summary>
    [ScriptHidden] public static bool m_iosTextFixAllowedBySettings { get => Repair.Gate.AllowedBySettings; set => Repair.Gate.AllowedBySettings = value; }

    [ScriptHidden] public static bool m_shouldFixIOSLegacyText { get => Repair.Gate.ShouldFixLegacyText; set => Repair.Gate.ShouldFixLegacyText = value; }
    [ScriptHidden] public static int m_cachedIOSMajorVersion { get => Repair.Gate.MajorVersion; set => Repair.Gate.MajorVersion = value; }
    [ScriptHidden] public static int m_cachedIOSMinorVersion { get => Repair.Gate.MinorVersion; set => Repair.Gate.MinorVersion = value; }
    [ScriptHidden] public static int m_cachedIOSPatchVersion { get => Repair.Gate.PatchVersion; set => Repair.Gate.PatchVersion = value; }

    /// <summary>Text widget instance id → state hash at its last repair.</summary>
    [ScriptHidden] public static Dictionary<int, int> m_iosTextStateHashMap => Repair.StateHashes;

    /// <summary>Root instance id → real time of its last deferred schedule.</summary>
    [ScriptHidden] public static Dictionary<int, float> m_iosDeferredRootScheduleMap => Repair.DeferredRootSchedules;

    /// <summary>Whether legacy texts are repaired: evaluated once (and again after the enable and force options), logged each time.</summary>
    [ScriptHidden] public static bool Qmx_ShouldFixIOSLegacyText() => Repair.Gate.ShouldFix();

    /// <summary>Repairs every enabled text widget below <paramref name="root"/>, inactive ones included.</summary>
    public static void Qmx_ApplyIOSLegacyTextFix(Transform? root, string? sourceTag) => Repair.Apply(root, sourceTag);

    /// <summary>Repairs one enabled text widget: a font with its glyphs, its glyphs requested, and the best-fit adjustment.</summary>
    public static void Qmx_ApplyIOSLegacyTextFix(Text? textCom, string? sourceTag) => Repair.Apply(textCom, sourceTag);

    /// <summary>Repeats the repair of a new screen twice once its layout has settled: a frame later, and 0.05 s after that.</summary>
    [ScriptHidden] public static void Qmx_ScheduleIOSDeferredTextFix(Transform? root, string? sourceTag) => Repair.ScheduleDeferred(root, sourceTag);

    /// <summary>
    /// What decides a text's look: font, size, style, sizing, rectangle, activity and the text itself,
    /// folded into 32 bits (seed 17, multiplier 31), so unchanged texts are skipped without touching them.
    /// </summary>
    [ScriptHidden] public static int Qmx_GetIOSTextStateHash(Text textCom) => TextLook.StateHash(textCom);

    /// <summary>
    /// Everything the repair learnt and cached in this world, back to a fresh world's (a new client in the
    /// same world, a changed setting). The option switches and the settings' permission are left as they are.
    /// </summary>
    [ScriptHidden] public static void Qmx_ResetIOSTextRepairState() => Repair.Reset();
}
