/*
 * Finds the bundles below a content folder and gives each file to its nearest enclosing bundle.
 * Bundles first reads every definition, then rejects clashing names and keys, and only then walks
 * the files, using OwnerOf to climb from a file's folder to a known bundle folder. Hidden paths
 * and files outside every bundle are passed over without a fault.
 */
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>
/// A content folder's bundles: every folder holding a "bundle.json" (not hidden, not the folder
/// itself) is one, and owns the files below it that no nested bundle owns.
/// </summary>
public static class ContentFolder
{
    /// <summary>The bundles of a content folder with their files; a fault of the folder's shape is a <see cref="BuildException"/>.</summary>
    public static List<BundleDefinition> Bundles(string contentDir)
    {
        var bundles = new List<BundleDefinition>();
        var byFolder = new Dictionary<string, BundleDefinition>(StringComparer.Ordinal);
        foreach (var dir in Directory.EnumerateDirectories(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (File.Exists(Path.Combine(dir, BundleDefinition.FileName)) && !Hidden(Path.GetRelativePath(contentDir, dir)))
            {
                var b = BundleDefinition.Read(contentDir, dir);
                if (b.Name.Equals(BundleFileNames.ManifestBundleName, StringComparison.OrdinalIgnoreCase))
                    throw new BuildException($"{dir}: '{BundleFileNames.ManifestBundleName}' is the manifest's name and cannot name a bundle");
                bundles.Add(b);
                byFolder[dir] = b;
            }
        if (File.Exists(Path.Combine(contentDir, BundleDefinition.FileName)))
            BundleDefinition.Read(contentDir, contentDir); // throws: the root cannot be a bundle

        // Names are compared without case, so "games/A" and "games/a" clash even where the file
        // system keeps both; keys are compared exactly.
        var names = new Dictionary<string, BundleDefinition>(StringComparer.OrdinalIgnoreCase);
        var keys = new Dictionary<string, BundleDefinition>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            if (names.TryGetValue(b.Name, out var other))
                throw new BuildException($"{b.Folder}: two bundles are named '{b.Name}' (the other is {other.Folder})");
            names[b.Name] = b;
            // Bundle "games/ddz" also has the key "ddz", so a top-level bundle folder "ddz" beside
            // it stops the build here.
            foreach (var key in b.Keys)
                if (keys.TryGetValue(key, out var owner) && owner != b)
                    throw new BuildException($"{Path.Combine(b.Folder, BundleDefinition.FileName)}: key '{key}' is already the key of bundle '{owner.Name}'");
                else
                    keys[key] = b;
        }

        foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(contentDir, file);
            if (Hidden(rel)) continue;
            var owner = OwnerOf(Path.GetDirectoryName(file)!, contentDir, byFolder);
            if (owner is null) continue;
            string inner = Path.GetRelativePath(owner.Folder, file).Replace('\\', '/');
            if (inner == BundleDefinition.FileName) continue;
            owner.Files.Add(inner);
        }
        // Enumeration order is not guaranteed, and ContentBuilder's fingerprint depends on the
        // order of this list.
        foreach (var b in bundles)
            b.Files.Sort(StringComparer.Ordinal);
        return bundles;
    }

    /// <summary>
    /// Climbs until a bundle folder is met, so the innermost wins: from "/c/games/ddz/tables" it
    /// tries that folder, then "/c/games/ddz". The length test ends the climb at the root, giving
    /// null.
    /// </summary>
    private static BundleDefinition? OwnerOf(string dir, string root, Dictionary<string, BundleDefinition> byFolder)
    {
        for (string? d = dir; d is not null && d.Length >= root.Length; d = Path.GetDirectoryName(d))
            if (byFolder.TryGetValue(d, out var b))
                return b;
        return null;
    }

    /// <summary>
    /// One dotted segment anywhere hides the whole path, as in "art/.cache/a.png".
    /// </summary>
    private static bool Hidden(string relative) =>
        relative.Replace('\\', '/').Split('/').Any(p => p.StartsWith('.') && p != "." && p != "..");
}
