using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using System.Xml;
using System.Xml.Linq;
using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// One analysis of an upgrade guide against the installed content, with everything it needs taken
/// on the main thread when it is made, so that it can run on any thread; its outcome (the JSON for
/// the scripts, the guide downloads are checked against, the line to log) is handed back whole.
/// </summary>
/// <remarks>
/// A guide is refused whole when it could never come to rest: a delete of the content folder
/// itself, a file it both lists and deletes, a file without a checksum (never current, so fetched
/// on every start); when it is older than the installed version (a rollback); when it is bigger than
/// the settings take; and, unsigned, when an answer for it came from another machine.
/// </remarks>
internal sealed class GuideAnalysis
{
    private const string Platform = "android";
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>The folder of the hall version markers, under the writable content directory.</summary>
    public const string VersionMarkers = "upgrade_logs";

    private readonly string _guide;
    private readonly string _checkDir;
    private readonly string _publicKey;
    private readonly long _maxGuideBytes;
    private readonly string? _foreignSource;
    private readonly bool _landedThisStart;
    private readonly string _data = ContentLocations.PersistentDataPath;
    private readonly string _writable = ContentLocations.WritableContentPath;
    private readonly string _package = ContentLocations.PackageStreamingAssetsPath;

    /// <summary>An analysis of <paramref name="guide"/> in the current world (call on its main thread).</summary>
    public GuideAnalysis(string guide, string checkDir, AnalysedGuide? previous)
    {
        _guide = guide;
        _checkDir = checkDir;
        var settings = UpgradeSettings.Current;
        _publicKey = settings.PublicKey;
        _maxGuideBytes = settings.MaxGuideBytes;
        _landedThisStart = previous?.LandedThisStart == true;
        if (ConfinedPath.TryResolve(_data, guide) is { } file)
            _foreignSource = Qmx.Shell.Net.Qmx_DownloadManage.Instance?.ForeignSource(file);
    }

    /// <summary>What an analysis gives: the scripts' JSON, the guide to check downloads against, and a line for the log.</summary>
    public sealed record Outcome(string Json, AnalysedGuide? Guide, LogLevel Level = LogLevel.Info, string? Line = null)
    {
        /// <summary>Writes the line (on the main thread, so that it is the world's).</summary>
        public void Report()
        {
            if (Line is null) return;
            if (Level == LogLevel.Error) Log.Error(Line);
            else if (Level == LogLevel.Warning) Log.Warning(Line);
            else Log.Info(Line);
        }
    }

    public Outcome Run()
    {
        try
        {
            return Analyse();
        }
        catch (GuideRefused refused)
        {
            return new Outcome("{}", _landedThisStart ? AnalysedGuide.AfterLanding() : null, LogLevel.Error, $"HotUpgrade: guide \"{_guide}\" refused: {refused.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new Outcome("{}", _landedThisStart ? AnalysedGuide.AfterLanding() : null, LogLevel.Warning, $"HotUpgrade: analysis of \"{_guide}\" failed: {e.Message}");
        }
    }

    private Outcome Analyse()
    {
        string guideFile = ConfinedPath.Resolve(_data, _guide);
        string storedRoot = ConfinedPath.Resolve(_writable, _checkDir);
        string packedRoot = ConfinedPath.Resolve(_package, _checkDir);
        byte[] bytes = ReadCapped(guideFile);
        bool signed = _publicKey.Length > 0;
        if (signed)
        {
            string? signature = File.Exists(guideFile + GuideSignature.Extension) ? File.ReadAllText(guideFile + GuideSignature.Extension) : null;
            if (GuideSignature.Check(bytes, signature, _publicKey) is { } refusal)
                throw new GuideRefused(refusal);
        }
        else if (_foreignSource is { } host)
            throw new GuideRefused($"it is not signed and came from {host}, not from this machine");
        var root = LoadXml(bytes).Root ?? throw new XmlException("guide has no root element");
        string? version = (string?)root.Attribute("version");
        if (version is not null && !VersionText.IsWellFormed(version))
            throw new GuideRefused($"its version \"{version}\" is not a version");
        if (version is not null && InstalledVersion() is { } installed && VersionText.Compare(version, installed) < 0)
            throw new GuideRefused($"older than the installed {installed}");

        var result = new JsonObject();
        var files = new Dictionary<string, GuideFile>(StringComparer.Ordinal);
        var listed = new List<(string Path, string Full)>();
        var deleteList = new List<string>();
        int downloadCount = 0;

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
                // A file without a checksum is never current: it would be fetched again on every start.
                // (And a signature vouches for a file only through its checksum.)
                string checksum = (string?)item.Attribute("checksum") ?? throw new GuideRefused($"the file \"{path}\" has no checksum");
                var parts = path.Split('@');
                if (parts.Length > 1 && parts[1] != Platform)
                    continue;
                string stored = ConfinedPath.Resolve(storedRoot, Confined(storedRoot, path, "file"));
                if (SamePath(stored, storedRoot))
                    throw new GuideRefused($"the file \"{path}\" names the whole content folder");
                string packed = ConfinedPath.TryResolve(packedRoot, path) ?? throw new GuideRefused($"the file \"{path}\" lies outside the package's folder");
                string size = Attr(item, "size");
                long bytesOfFile = long.Parse(size, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                if (bytesOfFile is < 0 or > Qmx_HotUpgradeAPI.MaxFileBytes)
                    throw new GuideRefused($"the file \"{path}\" claims {bytesOfFile} bytes (at most {Qmx_HotUpgradeAPI.MaxFileBytes} are taken)");
                string relative = path.Replace('\\', '/').TrimStart('/');
                files[relative] = new GuideFile(relative, bytesOfFile, checksum);
                listed.Add((path, stored));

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
            downloadCount = downloads.Count;
        }

        bool deletesLeft = false;
        if (root.Element("DeleteItems") is { } deletes && deletes.HasElements)
        {
            var list = new JsonArray();
            foreach (var item in deletes.Elements())
            {
                string path = Confined(storedRoot, Attr(item, "path"), "delete item");
                string full = ConfinedPath.Resolve(storedRoot, path);
                if (SamePath(full, storedRoot))
                    throw new GuideRefused($"the delete item \"{path}\" names the whole content folder");
                if (listed.FirstOrDefault(f => SamePath(f.Full, full) || f.Full.StartsWith(full + Path.DirectorySeparatorChar, StringComparison.Ordinal)) is { Path: { } both })
                    throw new GuideRefused($"the file \"{both}\" is both listed and deleted (\"{path}\")");
                deletesLeft |= File.Exists(full) || Directory.Exists(full);
                deleteList.Add(path);
                list.Add((JsonNode)path);
            }
            result["DeleteItems"] = list;
        }

        var guide = new AnalysedGuide(storedRoot, files, deleteList) { Version = version, LandedThisStart = _landedThisStart };
        if (_landedThisStart && (downloadCount > 0 || deletesLeft))
        {
            // An update runs once per start: one that landed and still finds work would go round for ever.
            result.Remove("UpgradeItems");
            result.Remove("DeleteItems");
            if (result.ContainsKey("TotalSize"))
                result["TotalSize"] = 0;
            return new Outcome(result.ToJsonString(Json), guide, LogLevel.Warning,
                $"HotUpgrade: guide \"{_guide}\" still lists work after the update of this start landed; the hall starts on what is installed");
        }
        return new Outcome(result.ToJsonString(Json), guide);
    }

    // The guide's bytes, refused unread when there are more than the settings take.
    private byte[] ReadCapped(string guideFile)
    {
        using var stream = new FileStream(guideFile, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > _maxGuideBytes)
            throw new GuideRefused($"it is {stream.Length} bytes, more than the {_maxGuideBytes} the settings take (maxGuideMB)");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The highest hall version marked as installed, or null when none is.</summary>
    private string? InstalledVersion()
    {
        string folder = Path.Combine(_writable, VersionMarkers);
        if (!Directory.Exists(folder))
            return null;
        string? best = null;
        foreach (var marker in Directory.EnumerateFiles(folder))
        {
            string marked = Path.GetFileName(marker);
            if (VersionText.IsWellFormed(marked) && (best is null || VersionText.Compare(marked, best) > 0))
                best = marked;
        }
        return best;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    // A guide path that stays inside the compared folder, else the refusal of the whole guide.
    private static string Confined(string root, string path, string what) =>
        ConfinedPath.TryResolve(root, path) is null || Path.IsPathRooted(path)
            ? throw new GuideRefused($"the {what} \"{path}\" lies outside the content folder")
            : path;

    private static string Attr(XElement e, string name) =>
        (string?)e.Attribute(name) ?? throw new XmlException($"<{e.Name.LocalName}> has no \"{name}\"");

    private static XDocument LoadXml(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
        return XDocument.Load(reader);
    }

    /// <summary>A guide that must not be acted on at all; its message is the reason.</summary>
    private sealed class GuideRefused(string reason) : Exception(reason);
}
