/*
 * Builds a macOS app bundle once by running the packaging script, then inspects the resulting zip
 * without unpacking it or starting the program. The fixture's constructor does the build and finds
 * the zip's path, so a failed build fails the tests that share it. Each test opens the zip for
 * itself, and Dispose removes the output folder after the last one.
 */
using System.IO.Compression;
using System.Xml.Linq;

namespace Qmx.Packaging.Tests;

/// <summary>The macOS app bundle as a Mac would read it from its zip (it cannot be run here).</summary>
public sealed class MacAppBundleFixture : IDisposable
{
    /// <summary>
    /// Handed to the script and expected back in the zip's name and in Info.plist, so a version
    /// lost on the way shows up in either place.
    /// </summary>
    public const string Version = "1.2.3";
    public const string Rid = "osx-arm64";

    public MacAppBundleFixture()
    {
        // Folder already exists here, although it is declared further down, because property
        // initialisers run before the constructor body.
        var build = Run.Program(Path.Combine(PackageFixture.RepositoryRoot, "packaging", "macos", "build-macos.sh"),
            ["--out", Folder, "--version", Version, "--rid", Rid], TimeSpan.FromMinutes(20));
        Assert.True(build.ExitCode == 0, "the app bundle did not build:\n" + build.Output);
        // The script's last line of output must be the zip's path. TrimEnd comes first so that a
        // final newline does not leave an empty last piece.
        Zip = build.Output.TrimEnd().Split('\n')[^1].Trim();
        Assert.EndsWith($"qmx-hall-{Version}-{Rid}.zip", Zip);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("qmx-macos-").FullName;
    public string Zip { get; }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class MacAppBundleTests(MacAppBundleFixture bundle) : IClassFixture<MacAppBundleFixture>
{
    private const string Contents = "Qmx Hall.app/Contents/";

    [Fact]
    public void The_bundle_holds_the_program_its_content_in_resources_and_the_icon()
    {
        using var zip = ZipFile.OpenRead(bundle.Zip);
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        Assert.All(entries.Keys, name => Assert.StartsWith("Qmx Hall.app/", name));
        Assert.Contains(Contents + "Info.plist", entries.Keys);
        Assert.Equal("APPL????", new StreamReader(entries[Contents + "PkgInfo"].Open()).ReadToEnd());
        // The executable keeps its execute bits through the zip (the high half of the external attributes).
        var program = entries[Contents + "MacOS/Qmx.Client"];
        // For a regular file with mode 755 the high half is 0x81ED; the mask keeps the nine
        // permission bits, 0x1ED or rwxr-xr-x, and drops the file type and the sign bits the shift
        // brings in.
        Assert.Equal(0b111_101_101, (program.ExternalAttributes >> 16) & 0x1FF);
        Assert.Contains(Contents + "MacOS/libraylib.dylib", entries.Keys);
        Assert.Contains(Contents + "MacOS/qmx-settings.json", entries.Keys);
        Assert.Contains(entries.Keys, n => n.StartsWith(Contents + "Resources/StreamingAssets/", StringComparison.Ordinal) && !n.EndsWith('/'));
        Assert.DoesNotContain(entries.Keys, n => n.StartsWith(Contents + "MacOS/StreamingAssets/", StringComparison.Ordinal));
        Assert.DoesNotContain(entries.Keys, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".dll.dbg", StringComparison.Ordinal));

        using var icns = new BinaryReader(entries[Contents + "Resources/qmx-hall.icns"].Open());
        Assert.Equal("icns"u8.ToArray(), icns.ReadBytes(4));
    }

    [Fact]
    public void The_property_list_names_the_program_the_icon_and_claims_qmx_hall_links()
    {
        using var zip = ZipFile.OpenRead(bundle.Zip);
        var plist = XDocument.Load(zip.GetEntry(Contents + "Info.plist")!.Open());
        var dict = Dictionary(plist.Root!.Element("dict")!);
        Assert.Equal("Qmx.Client", dict["CFBundleExecutable"].Value);
        Assert.Equal("qmx-hall.icns", dict["CFBundleIconFile"].Value);
        Assert.Equal("APPL", dict["CFBundlePackageType"].Value);
        Assert.Equal(MacAppBundleFixture.Version, dict["CFBundleShortVersionString"].Value);
        var urlType = Dictionary(dict["CFBundleURLTypes"].Elements("dict").Single());
        Assert.Equal(["qmx-hall"], urlType["CFBundleURLSchemes"].Elements("string").Select(e => e.Value));
    }

    // A plist dict is key and value elements in turn.
    private static Dictionary<string, XElement> Dictionary(XElement dict)
    {
        var items = dict.Elements().ToList();
        var result = new Dictionary<string, XElement>();
        // Pairs sit at positions 0 and 1, 2 and 3, and so on. The key check stops a misplaced
        // element from shifting the pairs unnoticed. Values stay as elements because some are
        // lists, not text.
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            result[items[i].Value] = items[i + 1];
        }
        return result;
    }
}
