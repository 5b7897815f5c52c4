using Qmx.Scripting;
using Qmx.Shell.Locale.TextRepair;

namespace Qmx.Shell.ScriptApi.UI;

// Which device versions the parts of the legacy text repair apply to.
public static partial class Qmx_UIAPI
{
    /// <summary>Best fit is adjusted up to iOS 26.3.1 (and on unknown versions), or always with "IOS_TEXT_FIT_FORCE".</summary>
    [ScriptHidden] public static bool Qmx_ShouldEnableIOSBestFitAdjustByVersion() => Repair.Gate.ShouldEnableBestFitAdjustByVersion();

    /// <summary>Single lines that wrap count as clipped on the same versions, without the force switch.</summary>
    [ScriptHidden] public static bool Qmx_ShouldEnableIOSWrapSingleLineCompensation() => Repair.Gate.ShouldEnableWrapSingleLineCompensation();

    [ScriptHidden] public static bool Qmx_ShouldFixIOSLegacyTextByVersion(int major, int minor, int patch) => IOSVersions.ShouldFixLegacyTextByVersion(major, minor, patch);

    /// <summary>
    /// Reads "major.minor.patch" after "OS " in a system description ("iPhone OS 17.2.1" gives 17, 2, 1;
    /// "_" separates too). Unknown parts are -1; true when a major version was found.
    /// </summary>
    [ScriptHidden] public static bool Qmx_ParseIOSVersion(string? os, out int major, out int minor, out int patch) => IOSVersions.Parse(os, out major, out minor, out patch);

    /// <summary>The run of digits right after "OS ", or -1.</summary>
    [ScriptHidden] public static int Qmx_ParseIOSMajorVersion(string? os) => IOSVersions.ParseMajor(os);
}
