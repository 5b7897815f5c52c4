/*
 * Tests the bundler from end to end: content is written to a TempContent folder, built into bundle
 * files, and read back through GuideWriter or Program.Run. The guide test compares the XML with
 * the bytes on disk, then makes a second guide from the first to see what has gone. The
 * command-line tests pass string arguments and judge the run by its exit code and text: 0 for
 * success, 1 for a failed run, 2 when a required option is missing.
 */
using System.Xml.Linq;
using Qmx.Bundler.Build;
using Qmx.Bundler.Guide;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Tests;

public class GuideAndListingTests
{
    [Fact]
    public void A_guide_lists_every_file_with_its_sha1_and_size_and_the_files_gone_since_the_previous_guide()
    {
        using var t = new TempContent();
        // The nested name games/b puts a directory into the output, which gives the guide a
        // Directory entry to check.
        t.Bundle("a").Write("a/x.txt", "x").Bundle("games/b").Write("games/b/y.txt", "y");
        var first = new ContentBuilder(CipherSettings.Default).Build(t.Content, t.Out);
        var v1 = GuideWriter.Create(t.Out, "1.0", ["first"], previous: null);
        var files = v1.Root!.Element("UpgradeItems")!.Elements("File").ToList();
        Assert.Equal(3, files.Count); // a, games/b, manifest; never the build state
        var a = files.Single(f => (string)f.Attribute("path")! == first.Files["a"]);
        // The digest and size are worked out again from the file in the output folder, so the
        // guide is checked against what is on disk.
        byte[] aBytes = File.ReadAllBytes(Path.Combine(t.Out, first.Files["a"]));
        Assert.Equal(Digests.Sha1Hex(aBytes), (string)a.Attribute("checksum")!);
        Assert.Equal(aBytes.Length.ToString(), (string)a.Attribute("size")!);
        Assert.Equal(["games"], v1.Root.Element("UpgradeItems")!.Elements("Directory").Select(d => (string)d.Attribute("path")!));
        Assert.Equal(["first"], v1.Root.Element("WhatsNew")!.Elements().Select(e => e.Value));
        Assert.Null(v1.Root.Element("DeleteItems"));

        // The second build goes to the same output folder without games/b. Only v1 still lists
        // that file, and the difference becomes DeleteItems.
        Directory.Delete(t.ContentPath("games"), recursive: true);
        new ContentBuilder(CipherSettings.Default).Build(t.Content, t.Out);
        var v2 = GuideWriter.Create(t.Out, "2.0", [], v1);
        Assert.Equal([first.Files["games/b"]], v2.Root!.Element("DeleteItems")!.Elements().Select(e => (string)e.Attribute("path")!));
        Assert.Null(v2.Root.Element("WhatsNew"));
    }

    [Fact]
    public void The_command_line_builds_guides_and_inspects_and_reports_faults_in_one_line()
    {
        using var t = new TempContent();
        t.Bundle("hall").Write("hall/x.txt", "x");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(["build", t.Content, t.Out, "--quiet"], output, error));

        string notes = Path.Combine(t.Root, "notes.txt");
        // Three lines with a blank one in the middle must give two WhatsNew entries.
        File.WriteAllText(notes, "Faster loading\n\nNew table\n");
        Assert.Equal(0, Program.Run(["guide", t.Out, "--version", "3.1", "--notes", notes], output, error));
        var guide = XDocument.Load(Path.Combine(t.Out, GuideWriter.DefaultFileName));
        Assert.Equal(["Faster loading", "New table"], guide.Root!.Element("WhatsNew")!.Elements().Select(e => e.Value));
        // The guide is saved inside the folder it describes, so it must not list itself.
        Assert.DoesNotContain(guide.Root.Descendants("File"), f => ((string)f.Attribute("path")!).Contains("guide"));

        string file = Path.Combine(t.Out, BundleFileNames.RelativePath("hall", CipherSettings.Default));
        var listing = new StringWriter();
        Assert.Equal(0, Program.Run(["inspect", file], listing, error));
        Assert.Contains("bundle hall: 1 assets", listing.ToString());
        Assert.Contains("x.txt", listing.ToString());

        var wrong = new StringWriter();
        Assert.Equal(1, Program.Run(["inspect", file, "--key", "0x11111111"], output, wrong));
        Assert.StartsWith("qmx-bundler: ", wrong.ToString());
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(wrong.ToString().TrimEnd().Split('\n'));

        t.Write("hall/bad.unknownkind", "?");
        var fault = new StringWriter();
        Assert.Equal(1, Program.Run(["build", t.Content, t.Out], output, fault));
        Assert.Contains("bad.unknownkind: unknown kind of file", fault.ToString());
        Assert.Equal(2, Program.Run(["guide", t.Out], output, new StringWriter())); // --version is required
    }

    [Fact]
    public void A_settings_file_gives_the_key_and_salt_to_the_command_line()
    {
        using var t = new TempContent();
        t.Bundle("hall").Write("hall/x.txt", "x");
        string settings = Path.Combine(t.Root, "qmx-settings.json");
        // JSON has no hexadecimal numbers; 305419896 is 0x12345678.
        File.WriteAllText(settings, """{ "content": { "cipherKey": 305419896, "nameSalt": "s2" } }""");
        Assert.Equal(0, Program.Run(["build", t.Content, t.Out, "--settings", settings, "--quiet"], TextWriter.Null, TextWriter.Null));
        string file = Path.Combine(t.Out, Digests.Md516("hall@androids2") + "@android");
        Assert.True(File.Exists(file));
        Assert.Equal(0, Program.Run(["inspect", file, "--settings", settings], TextWriter.Null, TextWriter.Null));
        // Without the settings file the default key applies, and a bundle built with another key
        // fails to open.
        Assert.Equal(1, Program.Run(["inspect", file], TextWriter.Null, TextWriter.Null));
    }
}
