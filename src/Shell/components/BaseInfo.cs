namespace Qmx.Shell.Components;

/// <summary>What the mail screen remembers between openings.</summary>
public static class BaseInfo
{
    public const string DefaultMailType = "gonggao";

    /// <summary>The selected notice tab ("gonggao", "jieshao" or "mail").</summary>
    public static string mailType = DefaultMailType;
}
