using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>What the mail screen remembers between openings, in each world.</summary>
public sealed class BaseInfo
{
    public const string DefaultMailType = "gonggao";

    /// <summary>The selected notice tab ("gonggao", "jieshao" or "mail").</summary>
    public string mailType = DefaultMailType;

    /// <summary>What the mail screen of <paramref name="world"/> remembers.</summary>
    public static BaseInfo Of(World world) => world.Services.GetOrAdd<BaseInfo>();
}
