/*
 * Checks the guards around Qmx_HotUpgradeAPI: which guides Qmx_Analyse refuses, and what a second
 * update in the same start may do. A test writes its guide through Analyse, which can also sign
 * it, and reads the JSON text that comes back; AssertRefused expects "{}" together with the exact
 * log line. Log lines gather in a list behind a lock, because analysis can run on another thread.
 * Tests of landing call Analyse first, then Qmx_ApplyUpgrade, then Analyse again, since the second
 * analysis depends on what has landed in this start.
 */
using System.Text.Json.Nodes;
using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Tests.Bundles;

/// <summary>
/// Guides that would send the client round and round, roll it back or swamp it, against real
/// folders: each is refused whole with its reason, and an update lands at most once per start.
/// </summary>
public sealed class GuideGuardTests : IDisposable
{
    private const string GuideName = "guides/hall.xml";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-guard-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly World _world = World.CreateHeadless();
    private readonly List<string> _lines = [];
    private readonly IDisposable _log;

    /// <summary>
    /// The folders are set in the test's own world and created before the first analysis; the log
    /// subscription comes last, so the list holds only lines from the test itself.
    /// </summary>
    public GuideGuardTests()
    {
        ContentLocations.PersistentDataPath = Path.Combine(_root, "data");
        ContentLocations.PackageStreamingAssetsPath = Path.Combine(_root, "package");
        Directory.CreateDirectory(ContentLocations.WritableContentPath);
        Directory.CreateDirectory(ContentLocations.PackageStreamingAssetsPath);
        NativeActivity.Current = new ScriptedNativeActivity();
        _log = Log.Subscribe(e => { lock (_lines) _lines.Add(e.Message); });
    }

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static string Sha1(string text) => Digests.Sha1Hex(System.Text.Encoding.UTF8.GetBytes(text));

    private string Data(string relative) => Path.Combine(ContentLocations.PersistentDataPath, relative);

    /// <summary>
    /// Hands out a copy made under the lock, so an assertion can walk it while another thread is
    /// still logging.
    /// </summary>
    private string[] Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    /// <summary>
    /// The signature is made from the bytes read back from disk, so it covers exactly the file that
    /// is analysed, and it is stored beside the guide. The empty second argument makes the guide's
    /// paths count from the content folder itself.
    /// </summary>
    private string Analyse(string xml, byte[]? signWith = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Data(GuideName))!);
        File.WriteAllText(Data(GuideName), xml);
        if (signWith is not null)
            File.WriteAllText(Data(GuideName) + GuideSignature.Extension, GuideSignature.Sign(File.ReadAllBytes(Data(GuideName)), signWith));
        return Qmx_HotUpgradeAPI.Qmx_Analyse(GuideName, "");
    }

    /// <summary>
    /// The whole line is compared, so the wording of each reason is part of what the tests hold
    /// fixed.
    /// </summary>
    private void AssertRefused(string result, string reason)
    {
        Assert.Equal("{}", result);
        Assert.Contains(Lines, l => l == $"HotUpgrade: guide \"{GuideName}\" refused: {reason}");
    }

    /// <summary>
    /// Each row gives the guide's items, the expected reason and whether the guide is signed. A
    /// file that is both listed and deleted would be fetched and removed by every update, so the
    /// guide would list it again each time. Deleting a parent counts too: "games" covers
    /// "games/a.txt".
    /// </summary>
    public static TheoryData<string, string, bool> RestlessGuides => new()
    {
        { """<DeleteItems><I path="." /></DeleteItems>""", "the delete item \".\" names the whole content folder", true },
        { """<DeleteItems><I path="./" /></DeleteItems>""", "the delete item \"./\" names the whole content folder", false },
        { $"""<UpgradeItems><File path="a.txt" checksum="{Sha1("a")}" size="1" /></UpgradeItems><DeleteItems><I path="a.txt" /></DeleteItems>""",
            "the file \"a.txt\" is both listed and deleted (\"a.txt\")", true },
        { $"""<UpgradeItems><File path="games/a.txt" checksum="{Sha1("a")}" size="1" /></UpgradeItems><DeleteItems><I path="games" /></DeleteItems>""",
            "the file \"games/a.txt\" is both listed and deleted (\"games\")", false },
        { """<UpgradeItems><File path="bare.txt" size="1" /></UpgradeItems>""", "the file \"bare.txt\" has no checksum", false },
        { $"""<UpgradeItems><File path="." checksum="{Sha1("a")}" size="1" /></UpgradeItems>""", "the file \".\" names the whole content folder", false },
    };

    [Theory]
    [MemberData(nameof(RestlessGuides))]
    public void A_guide_that_could_never_come_to_rest_is_refused_whole(string items, string reason, bool signed)
    {
        byte[]? key = null;
        if (signed)
        {
            // With a public key in the settings, the guide is signed with the matching private
            // key, so the refusal comes from its items and not from a missing signature.
            var pair = GuideSignature.NewKeyPair();
            UpgradeSettings.Current = UpgradeSettings.Default with { PublicKey = pair.PublicKey };
            key = pair.PrivateKey;
        }
        // This stands for installed content: a refused guide that names the whole content folder
        // must not have touched it.
        File.WriteAllText(Path.Combine(ContentLocations.WritableContentPath, "keep.txt"), "installed");
        AssertRefused(Analyse($"<G version=\"1.0.1\">{items}</G>", key), reason);
        Assert.Null(Qmx_HotUpgradeAPI.LastGuide);
        Assert.True(File.Exists(Path.Combine(ContentLocations.WritableContentPath, "keep.txt")));
    }

    [Fact]
    public void An_update_lands_once_per_start_and_a_guide_still_listing_work_afterwards_lets_the_hall_start()
    {
        // Landing with nothing downloaded leaves the listed file missing: the guide still reports work.
        string guide = $"""<G><UpgradeItems><File path="a.txt" checksum="{Sha1("a")}" size="1" /></UpgradeItems><DeleteItems><I path="old.txt" /></DeleteItems></G>""";
        File.WriteAllText(Path.Combine(ContentLocations.WritableContentPath, "old.txt"), "old");
        Assert.Single(JsonNode.Parse(Analyse(guide))!["UpgradeItems"]!.AsArray());
        // No download folder was made, so there is nothing to copy, yet the update counts as
        // landed with 0 and its delete item is carried out.
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade("upgrade/files", ""));
        Assert.False(File.Exists(Path.Combine(ContentLocations.WritableContentPath, "old.txt")));

        // a.txt is still missing, but the answer leaves it out: TotalSize of 0 on its own means
        // there is nothing to do. Listing the file again would send the client back into the same
        // update.
        var again = JsonNode.Parse(Analyse(guide))!.AsObject();
        Assert.Equal(["TotalSize"], again.Select(p => p.Key));
        Assert.Equal(0, again["TotalSize"]!.GetValue<long>());
        Assert.Contains(Lines, l => l == $"HotUpgrade: guide \"{GuideName}\" still lists work after the update of this start landed; the hall starts on what is installed");
        // -1 is the refusal of a second landing, where the first one gave 0.
        Assert.Equal(-1, Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade("upgrade/files", ""));
        Assert.Contains(Lines, l => l == "HotUpgrade: an update already landed in this start; the next one waits for the next start");
    }

    [Fact]
    public void A_guide_at_rest_after_its_update_landed_is_analysed_as_usual()
    {
        // The listed file is already right, so the guide has no work left after landing and the
        // line about remaining work must not appear.
        File.WriteAllText(Path.Combine(ContentLocations.WritableContentPath, "a.txt"), "a");
        string guide = $"""<G><UpgradeItems><File path="a.txt" checksum="{Sha1("a")}" size="1" /></UpgradeItems></G>""";
        Analyse(guide);
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade("upgrade/files", ""));
        Assert.Equal("""{"TotalSize":0}""", Analyse(guide));
        Assert.DoesNotContain(Lines, l => l.Contains("still lists work", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover parts compared as numbers, so 1.0.10 is newer than 1.0.9, and missing parts,
    /// so 1.2 equals 1.2.0. An equal version is not refused; only a lower one is.
    /// </summary>
    [Theory]
    [InlineData("1.0.2", "1.0.1", true)]
    [InlineData("1.0.9", "1.0.10", false)]
    [InlineData("1.0.10", "1.0.9", true)]
    [InlineData("1.0.2", "1.0.2", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.0", "1.1.99", true)]
    [InlineData("2.0.0", "10.0.0", false)]
    public void A_guide_older_than_the_installed_version_is_refused(string installed, string offered, bool refused)
    {
        Qmx_HotUpgradeAPI.Qmx_InitHallGuide(installed);
        // With 1.0.2 installed and 1.0.1 offered, going by this last marker would let the guide
        // through, so the refusal shows that the highest marker decides.
        Qmx_HotUpgradeAPI.Qmx_InitHallGuide("1.0.0"); // an older marker does not lower the installed version
        string result = Analyse($"""<G version="{offered}"><UpgradeItems><File path="a.txt" checksum="{Sha1("a")}" size="1" /></UpgradeItems></G>""");
        if (refused)
            AssertRefused(result, $"older than the installed {installed}");
        else
            Assert.Equal(1, JsonNode.Parse(result)!["TotalSize"]!.GetValue<long>());
    }

    [Fact]
    public void A_landed_update_marks_its_version_installed_so_its_predecessor_is_refused_next()
    {
        string Guide(string version) => $"""<G version="{version}"><UpgradeItems><File path="a.txt" checksum="{Sha1("a")}" size="1" /></UpgradeItems></G>""";
        Directory.CreateDirectory(Data("upgrade/files"));
        // The download matches the checksum in the guide, so this time the file itself can land.
        File.WriteAllText(Data("upgrade/files/a.txt"), "a");
        Analyse(Guide("1.0.2"));
        Assert.Equal(0, Qmx_HotUpgradeAPI.Qmx_ApplyUpgrade("upgrade/files", ""));
        // The marker is a file named after the version; it is what makes 1.0.1 count as older in
        // the analysis below.
        Assert.True(File.Exists(Path.Combine(ContentLocations.WritableContentPath, "upgrade_logs", "1.0.2")));
        // No .version- file may be left in the data folder once the marker is in place.
        Assert.Empty(Directory.EnumerateFiles(ContentLocations.PersistentDataPath, ".version-*"));
        AssertRefused(Analyse(Guide("1.0.1")), "older than the installed 1.0.2");
    }

    [Fact]
    public void A_guide_whose_version_could_leave_the_marker_folder_is_refused()
    {
        // The version becomes a file name in the marker folder, so one with steps up is turned
        // down before a marker could be written elsewhere.
        AssertRefused(Analyse("""<G version="../../x"><UpgradeItems /></G>"""), "its version \"../../x\" is not a version");
    }

    [Fact]
    public void A_guide_bigger_than_the_settings_take_is_refused_unread()
    {
        UpgradeSettings.Current = UpgradeSettings.Default with { MaxGuideBytes = 1 << 20 };
        // 100,000 notes of 11 bytes and 28 bytes around them make 1,100,028 bytes, just over the
        // limit of 1,048,576.
        string big = "<G><WhatsNew>" + string.Concat(Enumerable.Repeat("<N>news</N>", 100_000)) + "</WhatsNew></G>";
        long length = System.Text.Encoding.UTF8.GetByteCount(big);
        Assert.True(length > 1 << 20);
        AssertRefused(Analyse(big), $"it is {length} bytes, more than the {1 << 20} the settings take (maxGuideMB)");
        // Signed, it is refused for its size before its signature is even looked at.
        UpgradeSettings.Current = UpgradeSettings.Current with { PublicKey = GuideSignature.NewKeyPair().PublicKey };
        // No signature file was written, yet the reason is still the size, which shows that the
        // size is checked first.
        AssertRefused(Analyse(big), $"it is {length} bytes, more than the {1 << 20} the settings take (maxGuideMB)");
    }

    [Fact]
    public void The_scripts_get_the_analysis_on_the_main_thread_after_it_ran_elsewhere()
    {
        using var scripts = new RecordingScripts();
        var entries = string.Concat(Enumerable.Range(0, 2000).Select(i => $"""<File path="f{i}.txt" checksum="{Sha1("x")}" size="1" />"""));
        string xml = $"<G><UpgradeItems>{entries}</UpgradeItems></G>";
        // The direct call gives the reference answer; the asynchronous one must hand the scripts
        // the same text.
        string expected = Analyse(xml);
        // Calls recorded so far are dropped, so the single call asserted below can only be the
        // asynchronous answer.
        scripts.Calls.Clear();

        int mainThread = Environment.CurrentManagedThreadId;
        Qmx_HotUpgradeAPI.Qmx_AnalyseAsync(GuideName, "", "OnUpgradeAnalysed");
        // The call comes back at once; the answer waits for a frame of the main loop.
        Assert.Empty(scripts.Calls);
        // A limit of 60 seconds turns an answer that never arrives into a failure instead of an
        // endless loop.
        var deadline = Environment.TickCount64 + 60000;
        while (scripts.Calls.Count == 0)
        {
            Assert.True(Environment.TickCount64 < deadline, "the analysis never came back");
            // The answer is delivered inside a step of the world, so without stepping the loop
            // would wait in vain. The short sleep leaves time to the thread doing the analysis.
            _world.Step(1.0 / 60);
            Thread.Sleep(2);
        }
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        var (name, args) = Assert.Single(scripts.Calls);
        Assert.Equal("OnUpgradeAnalysed", name);
        Assert.Equal(expected, args[0]);
        Assert.Equal(2000, Qmx_HotUpgradeAPI.LastGuide!.Files.Count);
    }

    /// <summary>
    /// Compared as text, 1.0.10 would sort before 1.0.2 and 1.10 before 1.9. A missing part counts
    /// as zero, which makes 1.0 equal to 1.
    /// </summary>
    [Theory]
    [InlineData("1.0.2", "1.0.10", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.0", "1", 0)]
    public void Versions_compare_part_by_part_as_numbers(string a, string b, int sign)
    {
        // Only the sign is compared, not the size of the result, and swapping the arguments has to
        // turn it round.
        Assert.Equal(sign, Math.Sign(VersionText.Compare(a, b)));
        Assert.Equal(-sign, Math.Sign(VersionText.Compare(b, a)));
    }
}
