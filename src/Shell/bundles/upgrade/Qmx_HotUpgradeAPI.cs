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
/// Downloaded files that the last analysed guide lists are moved in only when their size and SHA-1
/// match it, and an update lands all at once (see <see cref="ContentActivation"/>).
/// </summary>
[ScriptFacing]
public static class Qmx_HotUpgradeAPI
{
    private const string Platform = "android";
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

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
    /// With an update key in the settings the guide's signature is checked first. A guide that names a
    /// place outside the compared folder, or a size no content file has, is refused whole.
    /// </summary>
    public static string Qmx_Analyse(string guide, string checkDir)
    {
        try
        {
            string guideFile = ConfinedPath.Resolve(ContentLocations.PersistentDataPath, guide);
            string storedRoot = ConfinedPath.Resolve(ContentLocations.WritableContentPath, checkDir);
            string packedRoot = ConfinedPath.Resolve(ContentLocations.PackageStreamingAssetsPath, checkDir);
            byte[] bytes = File.ReadAllBytes(guideFile);
            if (UpgradeSettings.Current.PublicKey is { Length: > 0 } key)
            {
                string? signature = File.Exists(guideFile + GuideSignature.Extension) ? File.ReadAllText(guideFile + GuideSignature.Extension) : null;
                if (GuideSignature.Check(bytes, signature, key) is { } refusal)
                    throw new GuideRefused(refusal);
            }
            bool signed = UpgradeSettings.Current.PublicKey.Length > 0;
            var root = LoadXml(bytes).Root ?? throw new XmlException("guide has no root element");
            var result = new JsonObject();
            var files = new Dictionary<string, GuideFile>(StringComparer.Ordinal);
            var deleteList = new List<string>();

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
                        dirs.Add((JsonNode)Confined(storedRoot, Attr(item, "path"), "directory"));
                        continue;
                    }
                    if (item.Name.LocalName != "File")
                        continue;
                    string path = Attr(item, "path");
                    string? checksum = (string?)item.Attribute("checksum");
                    // The signature vouches for a file only through its checksum.
                    if (checksum is null && signed)
                        throw new GuideRefused($"the file \"{path}\" has no checksum");
                    var parts = path.Split('@');
                    if (parts.Length > 1 && parts[1] != Platform)
                        continue;
                    string stored = ConfinedPath.Resolve(storedRoot, Confined(storedRoot, path, "file"));
                    string packed = ConfinedPath.TryResolve(packedRoot, path) ?? throw new GuideRefused($"the file \"{path}\" lies outside the package's folder");
                    string size = Attr(item, "size");
                    long bytesOfFile = long.Parse(size, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                    if (bytesOfFile is < 0 or > MaxFileBytes)
                        throw new GuideRefused($"the file \"{path}\" claims {bytesOfFile} bytes (at most {MaxFileBytes} are taken)");
                    if (checksum is not null)
                    {
                        string relative = path.Replace('\\', '/').TrimStart('/');
                        files[relative] = new GuideFile(relative, bytesOfFile, checksum);
                    }

                    bool storedExists = PackageFiles.Exists(stored);
                    bool packedExists = PackageFiles.Exists(packed);
                    string storedSha = PackageFiles.Sha1(stored);
                    string packedSha = PackageFiles.Sha1(packed);
                    bool current = storedExists ? storedSha == checksum : packedExists && packedSha == checksum;
                    if (current)
                        continue;
                    total += bytesOfFile;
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
                    string path = Confined(storedRoot, Attr(item, "path"), "delete item");
                    deleteList.Add(path);
                    list.Add((JsonNode)path);
                }
                result["DeleteItems"] = list;
            }

            LastGuide = new AnalysedGuide(storedRoot, files, deleteList);
            return result.ToJsonString(Json);
        }
        catch (GuideRefused refused)
        {
            LastGuide = null;
            Log.Error($"HotUpgrade: guide \"{guide}\" refused: {refused.Message}");
            return "{}";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"HotUpgrade: analysis of \"{guide}\" failed: {e.Message}");
            return "{}";
        }
    }

    /// <summary>The largest content file a guide may name; anything bigger is a hostile or broken guide.</summary>
    public const long MaxFileBytes = 2L << 30;

    /// <summary>The current world's last guide analysed without a fault (null after a refusal); downloads and activation are checked against it.</summary>
    public static AnalysedGuide? LastGuide
    {
        get => WorldServices.Current.Get<AnalysedGuide>();
        private set => WorldServices.Current.Set<AnalysedGuide>(value);
    }

    // A guide path that stays inside the compared folder, else the refusal of the whole guide.
    private static string Confined(string root, string path, string what) =>
        ConfinedPath.TryResolve(root, path) is null || Path.IsPathRooted(path)
            ? throw new GuideRefused($"the {what} \"{path}\" lies outside the content folder")
            : path;

    /// <summary>SHA-1 of a file (packed files through the native side), or the empty text.</summary>
    public static string Qmx_GetSHA1(string path) => PackageFiles.Sha1(path);

    /// <summary>
    /// Moves the downloaded tree into the writable content directory, replacing files of the same name.
    /// Every file the analysed guide lists must have the guide's size and SHA-1, or nothing is moved;
    /// the new content is switched in at once, so an interrupted move never leaves a mixture of
    /// versions where the bundle manager looks first. Returns 0.
    /// </summary>
    public static int Qmx_MoveAllImproveToPersistent(string dlTempDir, string targetDir)
    {
        MoveIn(dlTempDir, targetDir, withDeletes: false);
        return 0;
    }

    /// <summary>
    /// As <see cref="Qmx_MoveAllImproveToPersistent"/>, and also removes the analysed guide's delete
    /// items in the same switch: the whole update lands at once. The downloaded files are moved in, not
    /// copied; an update that only removes files has no download directory. Returns 0 when it landed,
    /// -1 when not.
    /// </summary>
    public static int Qmx_ApplyUpgrade(string dlTempDir, string targetDir) => MoveIn(dlTempDir, targetDir, withDeletes: true) == 0 ? 0 : -1;

    /// <summary>How many bytes are missing on the data folder's disk for a download of <paramref name="bytes"/>; 0 when it fits.</summary>
    public static long Qmx_CheckFreeSpace(long bytes)
    {
        long free = FreeSpace.Available(ContentLocations.PersistentDataPath);
        // The download lands beside the content, then the new content is staged: room for it twice, plus a margin.
        long needed = bytes * 2 + FreeSpaceMargin;
        long missing = Math.Max(0, needed - free);
        if (missing > 0)
            Log.Warning($"HotUpgrade: not enough free space for the update: {needed} bytes needed, {free} free, {missing} missing");
        return missing;
    }

    /// <summary>Bytes kept free beyond what an update needs.</summary>
    public const long FreeSpaceMargin = 16L << 20;

    /// <summary>The address of the upgrade guide from the settings; empty when the client checks for no update.</summary>
    public static string Qmx_GetUpdateUrl() => UpgradeSettings.Current.GuideUrl;

    private static int MoveIn(string dlTempDir, string targetDir, bool withDeletes)
    {
        var source = Resolve(ContentLocations.PersistentDataPath, dlTempDir, "download directory");
        var target = Resolve(ContentLocations.WritableContentPath, targetDir, "target directory");
        // An update that only removes files downloads nothing: its deletes still land.
        if (source is null || target is null || (!Directory.Exists(source) && !withDeletes))
            return 1;
        var guide = LastGuide is { } g && g.Folder == target ? g : null;
        var files = new List<(string Source, string Relative)>();
        string content = ContentLocations.WritableContentPath;
        var downloaded = Directory.Exists(source) ? Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories) : [];
        foreach (var file in downloaded)
        {
            if (new FileInfo(file).LinkTarget is not null || InLinkedFolder(source, file))
            {
                Log.Warning($"HotUpgrade: skipped the link {file}");
                continue;
            }
            string relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            if (guide is not null && guide.Files.TryGetValue(relative, out var expected) && Mismatch(file, expected) is { } why)
            {
                Log.Error($"HotUpgrade: {relative} does not match its guide ({why}); nothing of the update is moved in");
                return 1;
            }
            files.Add((file, Path.GetRelativePath(content, Path.Combine(target, relative))));
        }
        var deletes = withDeletes && guide is not null
            ? guide.Deletes.Select(d => Path.GetRelativePath(content, Path.Combine(target, d))).ToList()
            : [];
        // An applied update consumes its downloads (moved, not copied); a plain move-in leaves them in place.
        return new ContentActivation(ContentLocations.PersistentDataPath).Apply(files, deletes, moveSources: withDeletes) ? 0 : 1;
    }

    private static string? Mismatch(string file, GuideFile expected)
    {
        long size = new FileInfo(file).Length;
        if (size != expected.Size)
            return $"{size} bytes, expected {expected.Size}";
        string actual = PackageFiles.Sha1(file);
        return actual == expected.Sha1 ? null : $"SHA-1 {actual}, expected {expected.Sha1}";
    }

    private static bool InLinkedFolder(string root, string file)
    {
        for (var dir = new FileInfo(file).Directory; dir is not null && dir.FullName.Length > root.Length; dir = dir.Parent)
            if (dir.LinkTarget is not null)
                return true;
        return false;
    }

    /// <summary>A guide that must not be acted on at all; its message is the reason.</summary>
    private sealed class GuideRefused(string reason) : Exception(reason);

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

    private static XDocument LoadXml(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
        return XDocument.Load(reader);
    }
}
