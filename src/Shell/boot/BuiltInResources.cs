using Qmx.Engine;

namespace Qmx.Shell.Boot;

/// <summary>
/// Text and byte resources built into the package: the "Resources" folder next to the executable.
/// A resource is named by its path without extension ("ProductBuild/active-product"), as the
/// product build files are; the file may carry one of the usual extensions.
/// </summary>
public static class BuiltInResources
{
    private static readonly string[] Extensions = ["", ".txt", ".json", ".bytes", ".png"];

    private static readonly string PackagedRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
    private sealed record RootFolder(string Path);

    /// <summary>Where the resources of the current world live (next to the executable unless set; tests point it at a folder of their own).</summary>
    public static string Root
    {
        get => WorldServices.Current.Get<RootFolder>()?.Path ?? PackagedRoot;
        set => WorldServices.Current.Set(value is null ? null : new RootFolder(value));
    }

    /// <summary>The file behind a resource name, or null when there is none (or the name leaves the folder).</summary>
    public static string? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        string root = Path.GetFullPath(Root);
        foreach (var extension in Extensions)
        {
            string candidate = Path.GetFullPath(Path.Combine(root, name + extension));
            if (!candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return null;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public static string? LoadText(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllText(path);
    }

    public static byte[]? LoadBytes(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllBytes(path);
    }
}
