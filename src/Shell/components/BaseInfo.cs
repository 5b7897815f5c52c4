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

    private static readonly WorldService<Remembered> s_remembered = new();

    /// <summary>The selected notice tab ("gonggao", "jieshao" or "mail").</summary>
    public static string mailType
    {
        get => s_remembered.Current?.mailType ?? DefaultMailType;
        set => s_remembered.GetOrAdd(World.Current, static () => new Remembered()).mailType = value;
    }
}
