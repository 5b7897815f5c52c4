using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>What the mail screen remembers between openings, in each world.</summary>
public static class BaseInfo
{
    public const string DefaultMailType = "gonggao";

    private sealed class Remembered
    {
        public string mailType = DefaultMailType;
    }

    /// <summary>The selected notice tab ("gonggao", "jieshao" or "mail").</summary>
    public static string mailType
    {
        get => WorldServices.Current.Get<Remembered>()?.mailType ?? DefaultMailType;
        set => WorldServices.Current.GetOrAdd<Remembered>().mailType = value;
    }
}
