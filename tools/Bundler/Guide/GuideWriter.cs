/*
 * Builds the XML upgrade guide of an output folder and saves it. Create only reads the folder and
 * returns the document, Write puts it on disk, and ReadNotes and ReadPrevious load two of Create's
 * inputs. Every path goes through Relative first, so the hidden-file test and the comparison with
 * the previous guide work on the same "/"-separated form.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Qmx.Bundler.Build;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Guide;

/// <summary>
/// Writes the upgrade guide of a built output folder: release notes, every directory, every file
/// with its SHA-1 and size, and, given the previous guide, the files that have disappeared since
/// as delete items. Paths are "/"-separated and relative to the output folder.
/// </summary>
public static class GuideWriter
{
    public const string DefaultFileName = Qmx.GameServer.Updates.UpdateServer.GuideFileName;

    public static XDocument Create(string outDir, string version, IReadOnlyList<string> notes, XDocument? previous, string? skipFile = null)
    {
        // Made absolute so that the file paths found below can be compared with the absolute skip
        // path.
        outDir = Path.GetFullPath(outDir);
        if (!Directory.Exists(outDir))
            throw new BuildException($"{outDir}: output folder does not exist");
        string? skip = skipFile is null ? null : Path.GetFullPath(skipFile);

        var items = new XElement("UpgradeItems");
        // The ordinal sort makes the order independent of the file system and the machine's
        // language.
        foreach (var dir in Directory.EnumerateDirectories(outDir, "*", SearchOption.AllDirectories)
                     .Select(d => Relative(outDir, d)).Where(d => !Hidden(d)).Order(StringComparer.Ordinal))
            items.Add(new XElement("Directory", new XAttribute("path", dir)));

        var files = new List<string>();
        // Without a skipFile, skip is null and neither path comparison below can match a full
        // path.
        foreach (var file in Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Relative(outDir, file);
            // The guide and its signature describe the folder; they are not part of it.
            if (Hidden(rel) || Path.GetFullPath(file) == skip || Path.GetFullPath(file) == skip + GuideSignature.Extension || rel.Contains(".tmp-", StringComparison.Ordinal))
                continue;
            // Collected next to the XML items, as the search for deleted files needs the plain
            // paths.
            files.Add(rel);
            using var s = File.OpenRead(file);
            items.Add(new XElement("File",
                new XAttribute("path", rel),
                new XAttribute("checksum", Digests.Sha1Hex(s)),
                new XAttribute("size", s.Length.ToString(CultureInfo.InvariantCulture))));
        }

        var root = new XElement("UpgradeGuide", new XAttribute("version", version));
        if (notes.Count > 0)
            root.Add(new XElement("WhatsNew", notes.Select(n => new XElement("Note", n))));
        root.Add(items);

        if (previous?.Root is { } old)
        {
            // A previous guide listing a and b against a folder holding b and c gives one delete
            // item, a. Only the old File items are compared, not its directories.
            var now = files.ToHashSet(StringComparer.Ordinal);
            var gone = (old.Element("UpgradeItems")?.Elements("File") ?? [])
                .Select(f => (string?)f.Attribute("path")).OfType<string>()
                .Where(p => !now.Contains(p)).Distinct(StringComparer.Ordinal).ToList();
            if (gone.Count > 0)
                root.Add(new XElement("DeleteItems", gone.Select(p => new XElement("Item", new XAttribute("path", p)))));
        }
        return new XDocument(new XDeclaration("1.0", "utf-8", null), root);
    }

    public static void Write(XDocument guide, string path)
    {
        // Saving to bytes rather than to a string keeps the declared encoding utf-8; false leaves
        // out the byte order mark.
        var settings = new XmlWriterSettings { Indent = true, Encoding = new System.Text.UTF8Encoding(false) };
        var buffer = new MemoryStream();
        using (var w = XmlWriter.Create(buffer, settings))
            guide.Save(w);
        // The writer must be closed by now, or text still in its buffer would be missing from the
        // array.
        AtomicFile.Write(path, buffer.ToArray());
    }

    /// <summary>Release notes: one per non-blank line.</summary>
    public static List<string> ReadNotes(string file) =>
        File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();

    public static XDocument ReadPrevious(string file)
    {
        try
        {
            return XDocument.Load(file);
        }
        catch (XmlException e)
        {
            // Only bad XML is translated; a missing file keeps its own I/O exception.
            throw new BuildException($"{file}: the previous guide is not XML: {e.Message}");
        }
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// One dotted segment hides the whole path, so "a/.cache/x" is left out along with ".cache".
    /// </summary>
    private static bool Hidden(string relative) => relative.Split('/').Any(p => p.StartsWith('.'));
}
