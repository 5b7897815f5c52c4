using System.Runtime.InteropServices;
using Qmx.Engine;

namespace Qmx.Shell.Locale.TextRepair;

/// <summary>
/// Whether legacy texts are repaired at all: evaluated once (and again after the enable and force
/// options), logged each time. This build keeps its own answer (no: the desktop presents itself as the
/// Android build) unless the client setting opens it, for studios whose fonts lack glyphs.
/// </summary>
public sealed class LegacyTextGate(LegacyTextRepairSwitches switches)
{
    /// <summary>Set from the client settings once the world is made: lets the gate answer yes in this build.</summary>
    public bool AllowedBySettings { get; set; }

    /// <summary>Whether the gate has been evaluated; cleared so that it is evaluated again.</summary>
    public bool Checked { get; set; }

    /// <summary>The last evaluation's answer.</summary>
    public bool ShouldFixLegacyText { get; set; }

    public int MajorVersion { get; set; } = -1;
    public int MinorVersion { get; set; } = -1;
    public int PatchVersion { get; set; } = -1;

    public bool ShouldFix()
    {
        if (!switches.Enable)
            return false;
        return Checked ? ShouldFixLegacyText : Evaluate();
    }

    /// <summary>Best fit is adjusted up to iOS 26.3.1 (and on unknown versions), or always with "IOS_TEXT_FIT_FORCE".</summary>
    public bool ShouldEnableBestFitAdjustByVersion()
    {
        if (!Checked)
            ShouldFix();
        return switches.FitForce || IOSVersions.UpTo26_3_1(MajorVersion, MinorVersion, PatchVersion);
    }

    /// <summary>Single lines that wrap count as clipped on the same versions, without the force switch.</summary>
    public bool ShouldEnableWrapSingleLineCompensation()
    {
        if (!Checked)
            ShouldFix();
        return IOSVersions.UpTo26_3_1(MajorVersion, MinorVersion, PatchVersion);
    }

    /// <summary>Back to never evaluated; the settings' permission stays.</summary>
    public void Reset()
    {
        Checked = false;
        ShouldFixLegacyText = false;
        MajorVersion = MinorVersion = PatchVersion = -1;
    }

    private bool Evaluate()
    {
        Checked = true;
        MajorVersion = MinorVersion = PatchVersion = -1;
        ShouldFixLegacyText = false;
        string os = RuntimeInformation.OSDescription;
        if (IOSVersions.Parse(os, out int major, out int minor, out int patch))
            (MajorVersion, MinorVersion, PatchVersion) = (major, minor, patch);
        // This build answers as the Android build does, unless the client's settings open the repair.
        ShouldFixLegacyText = AllowedBySettings;
        if (switches.Log)
            Log.Info(TextLook.Format("[IOS_TEXT_FIX] enable={0}, force={1}, shouldFix={2}, bestFitGate={3}, fitForce={4}, iOSMajor={5}, iOSMinor={6}, iOSPatch={7}, os={8}",
                switches.Enable, switches.Force, ShouldFixLegacyText, ShouldEnableBestFitAdjustByVersion(), switches.FitForce,
                MajorVersion, MinorVersion, PatchVersion, os));
        Log.Info(TextLook.Format("[IOS_FIX_HIT] ShouldFixCheck enable={0}, force={1}, shouldFix={2}, iOSMajor={3}, iOSMinor={4}, iOSPatch={5}, os={6}",
            switches.Enable, switches.Force, ShouldFixLegacyText, MajorVersion, MinorVersion, PatchVersion, os));
        return ShouldFixLegacyText;
    }
}
