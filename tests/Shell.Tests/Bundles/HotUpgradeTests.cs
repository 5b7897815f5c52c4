/*
 * Feeds guides, written as XML under a temporary data folder, to Qmx_HotUpgradeAPI and checks the
 * JSON answers, the copied files and the markers on disk. WriteData puts files in place; Analyse
 * writes the guide and parses the answer, comparing against "hall" unless told otherwise. Order
 * matters for copying: Qmx_MoveAllImproveToPersistent judges the downloads by the guide analysed
 * before it. Files that exist only in the package come from the scripted native activity, whose
 * PackedFiles maps a relative path to its SHA-1 text.
 */
using System.Text.Json.Nodes;
using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>Upgrade guides against real folders; packed files answered by a scripted native side.</summary>
public sealed class HotUpgradeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-hot-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly ScriptedNativeActivity _native = new();
    // The test's own world: its content folders, its last guide and its log lines are its own.
    private readonly World _world = World.CreateHeadless();

    /// <summary>
    /// Both content folders are created here, but hall is not, so a test can tell from its absence
    /// that nothing was copied.
    /// </summary>
    public HotUpgradeTests()
    {
        ContentLocations.PersistentDataPath = Path.Combine(_root, "data");
        ContentLocations.PackageStreamingAssetsPath = Path.Combine(_root, "package");
        Directory.CreateDirectory(ContentLocations.WritableContentPath);
        Directory.CreateDirectory(ContentLocations.PackageStreamingAssetsPath);
        NativeActivity.Current = _native;
    }

    public void Dispose()
    {
        _world.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static string Sha1(string text) => Digests.Sha1Hex(System.Text.Encoding.UTF8.GetBytes(text));

    private string Data(string relative) => Path.Combine(ContentLocations.PersistentDataPath, relative);

    /// <summary>
    /// Creates missing parent folders first, since File.WriteAllText does not, and overwrites a
    /// file that is already there.
    /// </summary>
    private void WriteData(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Data(relative))!);
        File.WriteAllText(Data(relative), text);
    }

    /// <summary>
    /// Parses the answer as an object, so a refused guide, answered with "{}", comes back as an
    /// empty JsonObject rather than null.
    /// </summary>
    private JsonObject Analyse(string guideXml, string checkDir = "hall")
    {
        WriteData("guides/hall.xml", guideXml);
        return JsonNode.Parse(Qmx_HotUpgradeAPI.Qmx_Analyse("guides/hall.xml", checkDir))!.AsObject();
    }

    [Fact]
    public void The_analysis_lists_what_is_not_current_in_order_with_sizes_as_texts()
    {
        WriteData("StreamingAssets/hall/stored-wrong@android", "old");          // stored, wrong: listed
        WriteData("StreamingAssets/hall/stored-right@android", "right");        // stored, right: current
        _native.PackedFiles["hall/packed-right@android"] = Sha1("p");          // packed, right: current
        _native.PackedFiles["hall/stored-wrong@android"] = Sha1("new");         // packed copy matches, stored wins
        var result = Analyse($"""
            <Guide>
              <WhatsNew><Note>Faster</Note><Item>新桌子</Item></WhatsNew>
              <UpgradeItems>
                <Directory path="games" />
                <File path="stored-wrong@android" checksum="{Sha1("new")}" size="100" />
                <File path="stored-right@android" checksum="{Sha1("right")}" size="7" />
                <File path="packed-right@android" checksum="{Sha1("p")}" size="9" />
                <File path="missing" checksum="{Sha1("m")}" size="250" />
                <File path="other@ios" checksum="x" size="5000" />
                <Other path="ignored" />
              </UpgradeItems>
              <DeleteItems><Item path="gone@android" /></DeleteItems>
            </Guide>
            """);
        // The order of the keys is checked as well as their presence, so reordering the output
        // breaks this test.
        Assert.Equal(["WhatsNew", "TotalSize", "DirectoryItems", "UpgradeItems", "DeleteItems"], result.Select(p => p.Key));
        Assert.Equal(["Faster", "新桌子"], result["WhatsNew"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(350, result["TotalSize"]!.GetValue<long>());
        Assert.Equal(["games"], result["DirectoryItems"]!.AsArray().Select(n => n!.GetValue<string>()));
        var items = result["UpgradeItems"]!.AsArray();
        Assert.Equal(["stored-wrong@android", "missing"], items.Select(i => i!["file"]!.GetValue<string>()));
        // Item sizes are JSON strings, while TotalSize is a number.
        Assert.Equal(["100", "250"], items.Select(i => i!["size"]!.GetValue<string>()));
        Assert.Equal(["gone@android"], result["DeleteItems"]!.AsArray().Select(n => n!.GetValue<string>()));
        // The packed file is looked up by its path relative to the package folder, with the
        // compared folder in front of the guide's own path.
        Assert.Contains(_native.Calls, c => c.Method == "GetFileSHA1" && (string)c.Args[0]! == "hall/packed-right@android");
    }

    [Fact]
    public void All_current_gives_total_zero_and_no_upgrade_items()
    {
        WriteData("StreamingAssets/hall/a", "a");
        var result = Analyse($"""<G><UpgradeItems><File path="a" checksum="{Sha1("a")}" size="1"/></UpgradeItems></G>""");
        // Empty sections are left out altogether rather than written as empty arrays; only
        // TotalSize is always expected here.
        Assert.Equal(["TotalSize"], result.Select(p => p.Key));
        Assert.Equal(0, result["TotalSize"]!.GetValue<long>());
    }

    /// <summary>
    /// The rows are text that is not XML, a size that is not a number, a file without a path, and a
    /// document type with an external entity. Each must end in the empty answer, not in an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("this is not xml")]
    [InlineData("<G><UpgradeItems><File path=\"x\" checksum=\"c\" size=\"big\"/></UpgradeItems></G>")]
    [InlineData("<G><UpgradeItems><File checksum=\"c\" size=\"1\"/></UpgradeItems></G>")]
    [InlineData("<!DOCTYPE G [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><G><WhatsNew><N>&e;</N></WhatsNew></G>")]
    public void A_bad_guide_gives_an_empty_object(string xml) =>
        Assert.Equal("{}", Qmx_HotUpgradeAPI.Qmx_Analyse(WriteAndName(xml), "hall"));

    /// <summary>
    /// Writes the guide and returns its name, so that the theory above fits into one expression.
    /// </summary>
    private string WriteAndName(string xml)
    {
        WriteData("guides/bad.xml", xml);
        return "guides/bad.xml";
    }

    [Fact]
    public void A_missing_guide_or_a_compared_folder_outside_the_content_gives_an_empty_object()
    {
        Assert.Equal("{}", Qmx_HotUpgradeAPI.Qmx_Analyse("guides/none.xml", "hall"));
        WriteData("guides/g.xml", "<G/>");
        // The guide itself exists and is valid, so the empty answer is due to the compared folder,
        // which leads out of the content.
        Assert.Equal("{}", Qmx_HotUpgradeAPI.Qmx_Analyse("guides/g.xml", "../../outside"));
        // The guide's own path is held to the data folder in the same way.
        Assert.Equal("{}", Qmx_HotUpgradeAPI.Qmx_Analyse("../../etc/passwd", "hall"));
    }

    /// <summary>
    /// The second argument is the piece of the path or size that the log line has to name. From
    /// hall, "sub/../../hall2/x" ends in the sibling folder hall2; since "hall2" begins with
    /// "hall", a bare comparison of path beginnings would let it through.
    /// </summary>
    [Theory]
    [InlineData("""<File path="../../../escape.lua" checksum="x" size="10" />""", "escape.lua")]
    [InlineData("""<File path="/etc/passwd" checksum="x" size="10" />""", "/etc/passwd")]
    [InlineData("""<Directory path="../up" />""", "../up")]
    [InlineData("""<File path="sub/../../hall2/x" checksum="x" size="1" />""", "hall2/x")]
    [InlineData("""<File path="huge@android" checksum="x" size="999999999999999" />""", "999999999999999 bytes")]
    [InlineData("""<File path="negative@android" checksum="x" size="-5" />""", "-5 bytes")]
    public void A_guide_that_names_a_place_outside_the_compared_folder_or_a_huge_size_is_refused_whole(string hostile, string named)
    {
        var lines = new List<string>();
        // Log events can arrive from other threads, so the list is locked here and again when it
        // is read.
        using var _ = Log.Subscribe(e => { lock (lines) lines.Add(e.Message); });
        // A harmless file and delete item surround the bad entry; the empty result shows that they
        // are not accepted on their own.
        var result = Analyse($"""
            <G><UpgradeItems>
              <File path="fine" checksum="x" size="3" />
              {hostile}
            </UpgradeItems><DeleteItems><I path="ok"/></DeleteItems></G>
            """);
        Assert.Empty(result);
        // No guide is kept after a refusal, so a later copy cannot be judged by one that was
        // turned down.
        Assert.Null(Qmx_HotUpgradeAPI.LastGuide);
        lock (lines)
            Assert.Contains(lines, l => l.StartsWith("HotUpgrade: guide \"guides/hall.xml\" refused: ", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_signed_guide_must_give_every_file_a_checksum()
    {
        var (privateKey, publicKey) = GuideSignature.NewKeyPair();
        UpgradeSettings.Current = UpgradeSettings.Default with { PublicKey = publicKey };
        var lines = new List<string>();
        using var _ = Log.Subscribe(e => { lock (lines) lines.Add(e.Message); });
        // Writes the guide and then its signature over the stored bytes. Both are replaced on each
        // call, so the second guide below carries a valid signature of its own.
        string Signed(string xml)
        {
            WriteData("guides/hall.xml", xml);
            WriteData("guides/hall.xml" + GuideSignature.Extension, GuideSignature.Sign(File.ReadAllBytes(Data("guides/hall.xml")), privateKey));
            return Qmx_HotUpgradeAPI.Qmx_Analyse("guides/hall.xml", "hall");
        }

        // The total of 3 proves that the signed guide is accepted, so the refusal that follows
        // comes from the missing checksum and not from the signature.
        Assert.Equal(3, JsonNode.Parse(Signed($"""<G><UpgradeItems><File path="fine" checksum="{Sha1("abc")}" size="3" /></UpgradeItems></G>"""))!["TotalSize"]!.GetValue<long>());
        Assert.Equal("{}", Signed($"""<G><UpgradeItems><File path="fine" checksum="{Sha1("abc")}" size="3" /><File path="bare" size="3" /></UpgradeItems></G>"""));
        Assert.Null(Qmx_HotUpgradeAPI.LastGuide);
        lock (lines)
            Assert.Contains(lines, l => l.EndsWith("refused: the file \"bare\" has no checksum", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delete_item_outside_the_compared_folder_refuses_the_guide()
    {
        // Two steps up from hall leave the content folder, so delete items are held to the same
        // bounds as files, and the valid file beside this one does not save the guide.
        var result = Analyse("""<G><UpgradeItems><File path="fine" checksum="x" size="3" /></UpgradeItems><DeleteItems><I path="../../data/prefs.json"/></DeleteItems></G>""");
        Assert.Empty(result);
    }

    [Fact]
    public void Downloads_are_copied_only_when_they_match_the_analysed_guide()
    {
        // This analysis has to come first: the checksums it reads are what the copies below are
        // measured against.
        Analyse($"""
            <G><UpgradeItems>
              <File path="good@android" checksum="{Sha1("good")}" size="4" />
              <File path="sub/bad@android" checksum="{Sha1("expected")}" size="8" />
            </UpgradeItems></G>
            """);
        WriteData("dl/good@android", "good");
        // "tampered" has 8 characters, just as the guide says and just as "expected" has, so size
        // alone cannot tell them apart; only the checksum can.
        WriteData("dl/sub/bad@android", "tampered");
        WriteData("dl/sub/extra.txt", "not in the guide");
        WriteData("StreamingAssets/hall/sub/bad@android", "previous");

        // One file that does not match its guide keeps the whole update out: no mixture of versions.
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_MoveAllImproveToPersistent("dl", "hall"));
        Assert.False(File.Exists(Data("StreamingAssets/hall/good@android")));
        Assert.Equal("previous", File.ReadAllText(Data("StreamingAssets/hall/sub/bad@android")));
        Assert.False(File.Exists(Data("StreamingAssets/hall/sub/extra.txt")));

        // Once every listed file matches, all of them land together.
        WriteData("dl/sub/bad@android", "expected");
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_MoveAllImproveToPersistent("dl", "hall"));
        Assert.Equal("good", File.ReadAllText(Data("StreamingAssets/hall/good@android")));
        Assert.Equal("expected", File.ReadAllText(Data("StreamingAssets/hall/sub/bad@android")));
        // A file the guide does not list does not block the update; it is copied along with the
        // rest.
        Assert.Equal("not in the guide", File.ReadAllText(Data("StreamingAssets/hall/sub/extra.txt")));
        Assert.True(File.Exists(Data("dl/good@android"))); // the download stays
        // The folder in which the new content is prepared must be gone once the switch is done.
        Assert.False(Directory.Exists(Data("StreamingAssets.next")));

        // Into another folder than the guide compared, files are copied as they are.
        WriteData("dl/sub/bad@android", "tampered");
        // The guide was compared with hall, so its checksums do not apply to "other" and even the
        // altered file goes through.
        Qmx_HotUpgradeAPI.Qmx_MoveAllImproveToPersistent("dl", "other");
        Assert.Equal("tampered", File.ReadAllText(Data("StreamingAssets/other/sub/bad@android")));
    }

    [Fact]
    public void Copies_outside_their_folders_are_refused()
    {
        WriteData("dl/x", "x");
        // From the content folder, two steps up lead to the test's root, which is where "escaped"
        // would appear. The call answers 0 and copies nothing.
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_MoveAllImproveToPersistent("dl", "../../escaped"));
        Assert.False(Directory.Exists(Path.Combine(_root, "escaped")));
        // Here the source leads out of the data folder instead; hall never coming into being shows
        // that nothing was read from there.
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_MoveAllImproveToPersistent("../../", "hall"));
        Assert.False(Directory.Exists(Data("StreamingAssets/hall")));
    }

    [Fact]
    public void Markers_are_made_once_and_found()
    {
        Qmx_HotUpgradeAPI.Qmx_InitHallGuide("1.2.3");
        string marker = Data("StreamingAssets/upgrade_logs/1.2.3");
        Assert.True(File.Exists(marker));
        // An old time is set on the marker, so that a second write would show up as a newer one.
        File.SetLastWriteTimeUtc(marker, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Qmx_HotUpgradeAPI.Qmx_InitHallGuide("1.2.3");
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(marker));

        Assert.False(Qmx_HotUpgradeAPI.Qmx_IsGuideExists("games/ddz/guide.xml"));
        // For guides the path itself is the key: the marker made here is found again under the
        // same text, folders included.
        Qmx_HotUpgradeAPI.Qmx_InitGuide("games/ddz/guide.xml");
        Assert.True(Qmx_HotUpgradeAPI.Qmx_IsGuideExists("games/ddz/guide.xml"));
        // A path leading out is ignored without an exception, and no file appears outside.
        Qmx_HotUpgradeAPI.Qmx_InitGuide("../../../outside");
        Assert.False(File.Exists(Path.Combine(_root, "outside")));
        Assert.True(Qmx_HotUpgradeAPI.Qmx_GetEnabled("anything"));

        Qmx_HotUpgradeAPI.Qmx_CreateDirectory("cache/a");
        Assert.True(Directory.Exists(Data("cache/a")));
        Qmx_HotUpgradeAPI.Qmx_DeleteDirectory("cache");
        Assert.False(Directory.Exists(Data("cache")));
        // The second deletion finds no folder and must pass quietly.
        Qmx_HotUpgradeAPI.Qmx_DeleteDirectory("cache");
    }

    [Fact]
    public void Sha1_reads_stored_files_and_asks_the_native_side_for_packed_ones()
    {
        WriteData("f.txt", "abc");
        // This is the well-known SHA-1 of "abc" and also fixes the format: 40 hex digits in lower
        // case.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", Qmx_HotUpgradeAPI.Qmx_GetSHA1(Data("f.txt")));
        Assert.Equal("", Qmx_HotUpgradeAPI.Qmx_GetSHA1(Data("none.txt")));
        _native.PackedFiles["a/b"] = "feed";
        // "feed" is no real digest, so it can only have come from the scripted native side and not
        // from hashing a file.
        Assert.Equal("feed", Qmx_HotUpgradeAPI.Qmx_GetSHA1(Path.Combine(ContentLocations.PackageStreamingAssetsPath, "a/b")));
        _native.Failures["GetFileSHA1"] = new InvalidOperationException("native failed");
        // A failure of the native side reaches the caller as an exception, while a missing stored
        // file only gives an empty text.
        Assert.Throws<InvalidOperationException>(() => Qmx_HotUpgradeAPI.Qmx_GetSHA1(ContentLocations.PackageStreamingAssetsPath + "/a/b"));
    }
}
