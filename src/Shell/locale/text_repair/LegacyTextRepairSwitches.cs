namespace Qmx.Shell.Locale.TextRepair;

/// <summary>The switches of the legacy text repair, as the options set them; the repair reads them.</summary>
public sealed class LegacyTextRepairSwitches
{
    public bool Enable { get; set; } = true;
    public bool Force { get; set; }
    public bool Log { get; set; }
    public bool FitAdjust { get; set; } = true;
    public bool FitForce { get; set; }
    public bool Diag { get; set; }

    /// <summary>Path fragments whose texts are always traced and diagnosed, separated by ";", "," or "|".</summary>
    public string DiagFocusPath { get; set; } = "";

    /// <summary>The focus list is "*" or "ALL": every path is a focus path.</summary>
    public bool FocusAllPaths { get; set; }

    /// <summary>Diagnostic lines written so far (the options start it again).</summary>
    public int DiagLogCount { get; set; }
}
