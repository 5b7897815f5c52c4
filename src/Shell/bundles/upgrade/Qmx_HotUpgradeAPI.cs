using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using System.Xml;
using System.Xml.Linq;
using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Hot upgrade for the scripts: marker files, the analysis of an upgrade guide against the content
/// already present, checksums, and copying downloaded files into the writable content directory.
/// Paths are relative to the persistent data directory (or its "StreamingAssets") and may not leave it.
/// Downloaded files that the last analysed guide lists are copied only when their SHA-1 matches it.
/// </summary>
[ScriptFacing]
public static class Qmx_HotUpgradeAPI
{
    private const string Platform = "android";
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>The folder the last analysis compared with, and the checksums its guide lists there.</summary>
    private static (string Folder, Dictionary<string, string> Checksums)? s_lastGuide;

    public static void Qmx_InitHallGuide(string version) =>
        CreateMarker(Path.Combine(ContentLocations.ContentFolderName, "upgrade_logs"), version);

    public static void Qmx_InitGuide(string guide) => CreateMarker(ContentLocations.ContentFolderName, guide);

    public static bool Qmx_IsGuideExists(string guide) =>
        ConfinedPath.TryResolve(ContentLocations.WritableContentPath, guide) is { } marker && File.Exists(marker);

    public static void Qmx_CreateDirectory(string dir)
    {
        if (Resolve(ContentLocations.PersistentDataPath, dir, "directory") is { } full)
            Directory.CreateDirectory(full);
    }

    public static void Qmx_DeleteDirectory(string dir)
    {
        if (Resolve(ContentLocations.PersistentDataPath, dir, "directory") is { } full && full != Path.GetFullPath(ContentLocations.PersistentDataPath) && Directory.Exists(full))
            Directory.Delete(full, recursive: true);
    }

    public static bool Qmx_GetEnabled(string type) => true;

    /// <summary>
    /// Compares the guide with the content in <paramref name="checkDir"/> (under the writable content
    /// directory, then the package) and answers the JSON of what to download; "{}" on any failure.
    /// </summary>
    public static string Qmx_Analyse(string guide, string checkDir)
    {
        try
        {
            string guideFile = ConfinedPath.Resolve(ContentLocations.PersistentDataPath, guide);
            string storedRoot = ConfinedPath.Resolve(ContentLocations.WritableContentPath, checkDir);
            string packedRoot = ConfinedPath.Resolve(ContentLocations.PackageStreamingAssetsPath, checkDir);
            var root = LoadXml(guideFile).Root ?? throw new XmlException("guide has no root element");
            var result = new JsonObject();
            var checksums = new Dictionary<string, string>(StringComparer.Ordinal);

            if (root.Element("WhatsNew") is { } whatsNew && whatsNew.HasElements)
                result["WhatsNew"] = new JsonArray(whatsNew.Elements().Select(e => (JsonNode)e.Value).ToArray());

            if (root.Element("UpgradeItems") is { } items && items.HasElements)
            {
                long total = 0;
                var dirs = new JsonArray();
                var downloads = new JsonArray();
                foreach (var item in items.Elements())
                {
                    if (item.Name.LocalName == "Directory")
                    {
                        string dir = Attr(item, "path");
                        if (ConfinedPath.TryResolve(storedRoot, dir) is null)
                            FileErrors.LogRefused("the guide directory", dir, storedRoot);
                        else
                            dirs.Add((JsonNode)dir);
                        continue;
                    }
                    if (item.Name.LocalName != "File")
                        continue;
                    string path = Attr(item, "path");
                    string? checksum = (string?)item.Attribute("checksum");
                    var parts = path.Split('@');
                    if (parts.Length > 1 && parts[1] != Platform)
                        continue;
                    if (ConfinedPath.TryResolve(storedRoot, path) is not { } stored || ConfinedPath.TryResolve(packedRoot, path) is not { } packed)
                    {
                        FileErrors.LogRefused("the guide file", path, storedRoot);
                        continue;
                    }
                    if (checksum is not null)
                        checksums[path.Replace('\\', '/').TrimStart('/')] = checksum;

                    bool storedExists = PackageFiles.Exists(stored);
                    bool packedExists = PackageFiles.Exists(packed);
                    string storedSha = PackageFiles.Sha1(stored);
                    string packedSha = PackageFiles.Sha1(packed);
                    bool current = storedExists ? storedSha == checksum : packedExists && packedSha == checksum;
                    if (current)
                        continue;
                    string size = Attr(item, "size");
                    total += long.Parse(size, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                    downloads.Add((JsonNode)new JsonObject { ["file"] = path, ["size"] = size });
                }
                result["TotalSize"] = total;
                if (dirs.Count > 0) result["DirectoryItems"] = dirs;
                if (downloads.Count > 0) result["UpgradeItems"] = downloads;
            }

            if (root.Element("DeleteItems") is { } deletes && deletes.HasElements)
            {
                var list = new JsonArray();
                foreach (var item in deletes.Elements())
                {
                    string path = Attr(item, "path");
                    if (ConfinedPath.TryResolve(storedRoot, path) is null)
                        FileErrors.LogRefused("the guide delete item", path, storedRoot);
                    else
                        list.Add((JsonNode)path);
                }
                result["DeleteItems"] = list;
            }

            s_lastGuide = (storedRoot, checksums);
            return result.ToJsonString(Json);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"HotUpgrade: analysis of \"{guide}\" failed: {e.Message}");
            return "{}";
        }
    }

    /// <summary>SHA-1 of a file (packed files through the native side), or the empty text.</summary>
    public static string Qmx_GetSHA1(string path) => PackageFiles.Sha1(path);

    /// <summary>
    /// Copies the downloaded tree into the writable content directory, replacing files of the same
    /// name. Each file is written under a temporary name and renamed, so an interrupted copy never
    /// leaves half a file where the bundle manager looks first. Returns 0.
    /// </summary>
    public static int Qmx_MoveAllImproveToPersistent(string dlTempDir, string targetDir)
    {
        var source = Resolve(ContentLocations.PersistentDataPath, dlTempDir, "download directory");
        var target = Resolve(ContentLocations.WritableContentPath, targetDir, "target directory");
        if (source is null || target is null || !Directory.Exists(source))
            return 0;
        var checksums = s_lastGuide is { } g && g.Folder == target ? g.Checksums : null;
        CopyTree(source, target, target, checksums);
        return 0;
    }

    private static void CopyTree(string from, string to, string targetRoot, Dictionary<string, string>? checksums)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            if (new FileInfo(file).LinkTarget is not null)
            {
                Log.Warning($"HotUpgrade: skipped the link {file}");
                continue;
            }
            string dest = Path.Combine(to, Path.GetFileName(file));
            string relative = Path.GetRelativePath(targetRoot, dest).Replace('\\', '/');
            if (checksums is not null && checksums.TryGetValue(relative, out var expected))
            {
                string actual = PackageFiles.Sha1(file);
                if (actual != expected)
                {
                    Log.Error($"HotUpgrade: {relative} does not match its guide (SHA-1 {actual}, expected {expected}); not copied");
                    continue;
                }
            }
            string temp = dest + ".qmx-part";
            File.Copy(file, temp, overwrite: true);
            File.Move(temp, dest, overwrite: true);
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (new DirectoryInfo(dir).LinkTarget is not null)
            {
                Log.Warning($"HotUpgrade: skipped the link {dir}");
                continue;
            }
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)), targetRoot, checksums);
        }
    }

    private static void CreateMarker(string folder, string name)
    {
        string root = Path.Combine(ContentLocations.PersistentDataPath, folder);
        if (Resolve(root, name, "marker") is not { } marker || File.Exists(marker))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
        File.Create(marker).Dispose();
    }

    private static string? Resolve(string root, string relative, string what)
    {
        var full = ConfinedPath.TryResolve(root, relative);
        if (full is null)
            FileErrors.LogRefused($"the {what}", relative, root);
        return full;
    }

    private static string Attr(XElement e, string name) =>
        (string?)e.Attribute(name) ?? throw new XmlException($"<{e.Name.LocalName}> has no \"{name}\"");

    private static XDocument LoadXml(string file)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(file, settings);
        return XDocument.Load(reader);
    }
}
