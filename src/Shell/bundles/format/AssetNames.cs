namespace Qmx.Shell.Bundles;

/// <summary>How inner paths become asset names and how names are matched.</summary>
public static class AssetNames
{
    /// <summary>"a/b/c.png" becomes "a#b#c.png".</summary>
    public static string FromInnerPath(string innerPath) => innerPath.Replace('/', '#');

    /// <summary>The name up to its last "." (after the last "#"); the name itself when it has none.</summary>
    public static string WithoutLastExtension(string name)
    {
        int dot = name.LastIndexOf('.');
        int hash = name.LastIndexOf('#');
        return dot > hash + 1 ? name[..dot] : name;
    }
}
