/*
 * Sets up an installed hall and a signed next version on disk, serves that version over HTTP and
 * checks which of the two the hall ends up on. For each test case xUnit makes a new instance: the
 * constructor builds the files, InitializeAsync starts the game and update servers, and
 * DisposeAsync takes them down. A test may call Serve for a misbehaving server or alter the
 * settings, and must do so before the boot. Most boots run in this process through TitleAfterBoot;
 * the kill tests start the real client through Client. The file old.txt and the lua bundle in the
 * writable content tell the versions apart.
 */
using Qmx.Client.Tests.Support;
using System.Xml.Linq;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qmx.Bundler.Build;
using Qmx.Bundler.Guide;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.GameServer.Updates;
using Qmx.Shell.Bundles;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall updating itself against a real update server: the installed content is the demo
/// hall's, the next version changes a text, adds a bundle and drops a file an earlier update left.
/// </summary>
public sealed partial class ContentUpdateTests : IAsyncLifetime
{
    private const string NewTitle = "Qmx Game Hall 2";
    /// <summary>
    /// Static, so the pair is made once and the private key that signs the guides fits the public
    /// key that Serve puts into the settings.
    /// </summary>
    private static readonly (byte[] PrivateKey, string PublicKey) Key = GuideSignature.NewKeyPair();

    private readonly BootFixture _hall = BootFixture.DemoHall();
    /// <summary>
    /// Holds the next version: its sources under content, the built bundles and the guide under
    /// out.
    /// </summary>
    private readonly string _next;
    private DemoServer _game = null!;
    /// <summary>
    /// Null until the first Serve, then replaced at each further call, so read the port and address
    /// from it afresh.
    /// </summary>
    private UpdateServer? _updates;

    public ContentUpdateTests()
    {
        _next = Path.Combine(_hall.Kit.Root, "next");
        // The next version: a new title, an added bundle; a file an earlier update left is dropped.
        string content = Path.Combine(_next, "content");
        // Works on a copy, so the installed content keeps the old title.
        FolderCopy.Tree(_hall.Kit.Content, content);
        string texts = Path.Combine(content, "lua", "hall", "texts.lua");
        // Replace changes nothing if the text is not found exactly; the served version would then
        // show the old title and the tests expecting the new one would fail.
        File.WriteAllText(texts, File.ReadAllText(texts).Replace("lobby_title = \"Qmx Game Hall\"", $"lobby_title = \"{NewTitle}\""));
        Directory.CreateDirectory(Path.Combine(content, "extra"));
        File.WriteAllText(Path.Combine(content, "extra", "bundle.json"), "{}");
        File.WriteAllText(Path.Combine(content, "extra", "note.txt"), "added in 1.0.1");
        new ContentBuilder(_hall.Kit.Settings).Build(content, Served);
        // The previous guide lists old.txt and the new build lacks it; from that difference the
        // writer makes the delete item.
        var previous = new XDocument(new XElement("Guide", new XElement("UpgradeItems", new XElement("File", new XAttribute("path", "old.txt"), new XAttribute("checksum", "x"), new XAttribute("size", "1")))));
        // The order matters: the guide describes the built files, and the signature covers the
        // written guide.
        GuideWriter.Write(GuideWriter.Create(Served, "1.0.1", ["A new title"], previous), GuidePath);
        Sign(Key.PrivateKey);
        Directory.CreateDirectory(_hall.Kit.WritableContent);
        // The sign of the old version: still there when an update was refused or failed, gone once
        // it landed.
        File.WriteAllText(Path.Combine(_hall.Kit.WritableContent, "old.txt"), "left by 1.0.0");
    }

    private string Served => Path.Combine(_next, "out");
    private string GuidePath => Path.Combine(Served, GuideWriter.DefaultFileName);
    /// <summary>
    /// The same relative path serves for the build output, the writable content and the request
    /// path. The demo hall starts without this file in its writable content, so its presence there
    /// shows an update.
    /// </summary>
    private string LuaBundle => BundleFileNames.RelativePath("lua", _hall.Kit.Settings);

    public async Task InitializeAsync()
    {
        _game = DemoServer.Start();
        _hall.PlayingOn(_game.Port);
        // What the client's settings would say goes to the hall's world as it is made: set here, in a
        // method of its own flow, it would not reach the test's world.
        _hall.OnWorld = _ =>
        {
            // Both fields are read when the world is made, not here, so a test can still change
            // them up to its boot.
            UpgradeSettings.Current = _upgrade!;
            FreeSpace.Probe = _freeSpace;
        };
        await Serve(UpdateFaults.None);
    }

    /// <summary>
    /// Serve builds this anew, so a change made by "with" has to come after the last Serve call.
    /// </summary>
    private UpgradeSettings? _upgrade;
    private Func<string, long> _freeSpace = FreeSpace.Default;

    // (Re)starts the update server with the given misbehaviour; the client's settings point at it.
    private async Task Serve(UpdateFaults faults, long bytesPerSecond = 0, string? folder = null, double stallSeconds = 5, int attempts = 4)
    {
        // The old server is gone before the new one starts; the new one has its own address, which
        // is why the settings are rebuilt below.
        if (_updates is not null)
            await _updates.DisposeAsync();
        _updates = await UpdateServer.StartAsync(new UpdateServerOptions
        {
            Folder = folder ?? Served,
            Faults = faults,
            BytesPerSecond = bytesPerSecond,
            BeforeFiles = app => app.Use(CountRangeAnswers),
        });
        // Values not set here, such as the minimum speed and the play-now delay, keep their
        // defaults.
        _upgrade = new UpgradeSettings
        {
            GuideUrl = _updates!.Url(GuideWriter.DefaultFileName),
            PublicKey = Key.PublicKey,
            StallTimeout = TimeSpan.FromSeconds(stallSeconds),
            Attempts = attempts,
        };
    }

    public async Task DisposeAsync()
    {
        if (_updates is not null)
            await _updates.DisposeAsync();
        // The hall goes before the game server it is playing on.
        _hall.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void The_hall_downloads_the_next_version_switches_to_it_and_reloads_into_it()
    {
        Assert.Equal(NewTitle, TitleAfterBoot());
        string content = _hall.Kit.WritableContent;
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served, LuaBundle)), File.ReadAllBytes(Path.Combine(content, LuaBundle)));   // changed
        Assert.True(File.Exists(Path.Combine(content, BundleFileNames.RelativePath("extra", _hall.Kit.Settings))));               // added
        Assert.False(File.Exists(Path.Combine(content, "old.txt")));                                                                // deleted
        // The .next folder and the .switch file lie beside the content folder and exist only while
        // versions are being switched; one left over would mean the switch did not finish.
        Assert.False(Directory.Exists(content + ".next"));
        Assert.False(File.Exists(content + ".switch"));
        // After the reload the guide is checked again and found installed, delete items and all.
        Assert.DoesNotContain(_hall.Logged, l => l.Contains("The update could not be installed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_update_that_only_removes_a_file_lands_and_the_next_check_finds_it_installed()
    {
        // The next version is the installed one less a file an earlier update left.
        string same = Path.Combine(_next, "same");
        // Copies the installed package itself, so no bundle differs and the delete item is the
        // only change.
        FolderCopy.Tree(_hall.Kit.Package, same);
        var previous = new XDocument(new XElement("Guide", new XElement("UpgradeItems", new XElement("File", new XAttribute("path", "old.txt"), new XAttribute("checksum", "x"), new XAttribute("size", "1")))));
        string guide = Path.Combine(same, GuideWriter.DefaultFileName);
        // The guide is written into the folder it describes; skipFile keeps it from listing
        // itself.
        GuideWriter.Write(GuideWriter.Create(same, "1.0.1", ["A file less"], previous, skipFile: guide), guide);
        // Sign works on the guide of the main build only, so this one is signed directly, with the
        // same key.
        File.WriteAllText(guide + GuideSignature.Extension, GuideSignature.Sign(File.ReadAllBytes(guide), Key.PrivateKey));
        await Serve(UpdateFaults.None, folder: same);

        // The title is the same in both versions, so the missing file and the single reload line
        // are what prove that the update landed.
        Assert.Equal("Qmx Game Hall", TitleAfterBoot());
        Assert.False(File.Exists(Path.Combine(_hall.Kit.WritableContent, "old.txt")));
        Assert.Single(_hall.Logged, l => l.Contains("hall: update: installed, reloading", StringComparison.Ordinal));
        Assert.DoesNotContain(_hall.Logged, l => l.Contains("The update could not be installed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(UpdateFaults.CutFirstAnswer)]
    [InlineData(UpdateFaults.CutFirstAnswer | UpdateFaults.NoValidators)] // no entity tag or date: a plain range, the SHA-1 decides
    public async Task A_download_cut_mid_file_resumes_and_sends_little_of_it_again(UpdateFaults faults)
    {
        await Serve(faults);
        long size = new FileInfo(Path.Combine(Served, LuaBundle)).Length;
        Assert.Equal(NewTitle, TitleAfterBoot());
        // After the cut at half, only the rest of the file comes again, by a range request.
        long again = Interlocked.Read(ref _rangeBytes);
        // Above zero shows that a range request was made, since a restart from the first byte
        // would not be counted. The upper bound leaves some room over the half: for a file of
        // 100,000 bytes about 50,000 come again, under the limit of 60,000.
        Assert.True(again > 0 && again < size * 0.6, $"{again} bytes of a file of {size} were sent again");
    }

    [Fact]
    public async Task A_server_that_goes_quiet_mid_answer_is_given_up_on_and_the_hall_starts_on_what_is_installed()
    {
        // The timeout shows up in the expected log line as "1 s", so the two have to change
        // together.
        await Serve(UpdateFaults.Stall, stallSeconds: 1, attempts: 2);
        Assert.Equal("Qmx Game Hall", TitleAfterBoot());
        Assert.Contains(_hall.Logged, l => l.Contains("Transfer stalled: nothing received for 1 s", StringComparison.Ordinal));
        Assert.Contains(_hall.Logged, l => l.Contains("hall: update: The update could not be installed", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_hall.Kit.WritableContent, "old.txt")));
    }

    [Fact]
    public async Task A_file_damaged_in_transit_is_refused_and_the_installed_content_stays()
    {
        await Serve(UpdateFaults.Corrupt);
        Assert.Equal("Qmx Game Hall", TitleAfterBoot());
        // The damaged bytes must not reach the content folder, even though the download itself ran
        // to its end.
        Assert.False(File.Exists(Path.Combine(_hall.Kit.WritableContent, LuaBundle)));
        Assert.True(File.Exists(Path.Combine(_hall.Kit.WritableContent, "old.txt")));
    }

    [Fact]
    public void A_guide_signed_with_another_key_is_refused()
    {
        // Only the signature file changes; the guide is the valid one and the settings keep the
        // usual public key, so nothing but the key mismatch can refuse it.
        Sign(GuideSignature.NewKeyPair().PrivateKey);
        Assert.Equal("Qmx Game Hall", TitleAfterBoot());
        Assert.Contains(_hall.Logged, l => l.Contains("refused: its signature does not match the update key", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_hall.Kit.WritableContent, LuaBundle)));
    }

    [Fact]
    public void Too_little_disk_is_reported_before_anything_is_downloaded()
    {
        // Reports one million free bytes for whatever path is asked, too few for this update.
        _freeSpace = _ => 1_000_000;
        Assert.Equal("Qmx Game Hall", TitleAfterBoot());
        var lines = _hall.Logged;
        Assert.Contains(lines, l => l.StartsWith("HotUpgrade: not enough free space for the update", StringComparison.Ordinal));
        // A download logs a NewTask line with its file; none for the lua bundle means the space
        // check came first.
        Assert.DoesNotContain(lines, l => l.Contains("NewTask", StringComparison.Ordinal) && l.Contains(LuaBundle, StringComparison.Ordinal));
    }

    /// <summary>
    /// The "decided" point is the divide: a client that dies before it stays on the old version,
    /// one that dies at it or later has the new one after the next start.
    /// </summary>
    [Theory]
    [InlineData("staging", false)]
    [InlineData("staged", false)]
    [InlineData("decided", true)]
    [InlineData("swapping", true)]
    [InlineData("switched", true)]
    [InlineData("mid-download", false)]
    public async Task A_client_killed_during_an_update_starts_next_time_on_complete_content(string point, bool expectNew)
    {
        string settings = Path.Combine(_hall.Kit.Root, "update-settings.json");
        // The client runs as a process of its own, so the settings held in this process do not
        // reach it and go through a file. In this raw string doubled braces insert a value and
        // single ones are plain JSON.
        File.WriteAllText(settings, $$"""{ "update": { "guideUrl": "{{_updates!.Url(GuideWriter.DefaultFileName)}}", "publicKey": "{{Key.PublicKey}}" } }""");
        if (point == "mid-download")
        {
            // The files crawl in, and the process is killed while one is on its way.
            long guideBytes = new FileInfo(GuidePath).Length + new FileInfo(GuidePath + GuideSignature.Extension).Length;
            await Serve(UpdateFaults.None, bytesPerSecond: 4000);
            // Serve has started another server, so the file needs its new address.
            File.WriteAllText(settings, $$"""{ "update": { "guideUrl": "{{_updates!.Url(GuideWriter.DefaultFileName)}}", "publicKey": "{{Key.PublicKey}}" } }""");
            // The guide and its signature are sent first. If they take 3,000 bytes together, the
            // kill comes once over 5,000 are out, with a content file under way; at 4000 bytes/s
            // those 2,000 take half a second.
            var run = Client(settings, crashAt: null, until: () => _updates!.BytesSent > guideBytes + 2000);
            // A run that ended by itself would not have been cut off in mid-download, and the
            // checks below would prove nothing.
            Assert.True(run.Killed, run.Output);
        }
        else
        {
            var run = Client(settings, crashAt: point, until: null);
            Assert.False(run.ExitCode == 0, $"the client should have died at \"{point}\":\n{run.Output}");
        }

        // The next start, with no update to fetch: it finds one whole version and boots on it.
        string plain = Path.Combine(_hall.Kit.Root, "plain-settings.json");
        File.WriteAllText(plain, "{}");
        // Uses the same data folder as the dead client and so starts from just what that one left
        // behind.
        var next = Client(plain, crashAt: null, until: null, seconds: 4);
        Assert.Contains(Qmx.Client.StartupMilestones.ScriptsStartedLine, next.Output);
        string content = _hall.Kit.WritableContent;
        // Only a byte-for-byte match with the served bundle counts as new, so a half-written file
        // does not pass.
        bool newLua = File.Exists(Path.Combine(content, LuaBundle))
            && File.ReadAllBytes(Path.Combine(content, LuaBundle)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Served, LuaBundle)));
        bool extra = File.Exists(Path.Combine(content, BundleFileNames.RelativePath("extra", _hall.Kit.Settings)));
        bool old = File.Exists(Path.Combine(content, "old.txt"));
        // Compared as one value to rule out mixtures: "staged" must give (false, false, true) and
        // "decided" (true, true, false), while a new bundle beside a surviving old.txt fails
        // either way.
        Assert.Equal((expectNew, expectNew, !expectNew), (newLua, extra, old));
        Assert.False(Directory.Exists(content + ".next"));
        Assert.False(Directory.Exists(content + ".old"));
        Assert.False(File.Exists(content + ".switch"));
    }

    /// <summary>
    /// Killed is true only when the until condition ended the run; Output holds standard output and
    /// standard error mixed together.
    /// </summary>
    private sealed record ClientRun(int ExitCode, bool Killed, string Output);

    // The real client as its own process, on the test's package and data folder; killed when
    // <paramref name="until"/> comes true, else left to end by itself.
    private ClientRun Client(string settings, string? crashAt, Func<bool>? until, double seconds = 15)
    {
        string package = Path.Combine(_hall.Kit.Root, "install");
        // A test may run the client twice, so the link is made the first time only.
        if (!Directory.Exists(package))
        {
            Directory.CreateDirectory(package);
            Directory.CreateSymbolicLink(Path.Combine(package, ContentLocations.ContentFolderName), _hall.Kit.Package);
        }
        // The arguments go in as a list, so paths with spaces need no quoting, and the seconds are
        // written in the invariant culture so that a fraction keeps its point whatever the
        // machine's language.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(ClientApp).Assembly.Location, "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--package", package, "--data", _hall.Kit.Data, "--settings", settings },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Set for the child process alone; it names the point of the update at which the client is
        // to die.
        if (crashAt is not null)
            info.Environment["QMX_TEST_CRASH_AT"] = crashAt;
        using var process = System.Diagnostics.Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        // The two streams report on other threads, so each use of the builder takes the lock.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Both streams are drained while the client runs; a full pipe would otherwise block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool killed = false;
        // Ninety seconds of real time, well over the 15 a run is asked to last by default.
        var deadline = Environment.TickCount64 + 90000;
        while (!process.HasExited)
        {
            // With no condition given the call yields null, which is not equal to true, so the
            // client runs to its own end.
            if (until?.Invoke() == true)
            {
                process.Kill(entireProcessTree: true);
                killed = true;
                break;
            }
            if (Environment.TickCount64 >= deadline)
            {
                process.Kill(entireProcessTree: true);
                lock (output)
                    Assert.Fail("the client ran too long:\n" + output);
            }
            Thread.Sleep(10);
        }
        // Without a time limit this also waits for the redirected output to end, so the text is
        // complete, and the exit code can be read.
        process.WaitForExit();
        lock (output)
            return new ClientRun(process.ExitCode, killed, output.ToString());
    }

    // Boots the hall and steps until the lobby's title shows (after any update and reload).
    private string TitleAfterBoot()
    {
        _hall.Boot();
        return LobbyTitle();
    }

    // Steps until the lobby's title shows.
    private string LobbyTitle()
    {
        var deadline = Environment.TickCount64 + 60000; // a generous bound for a loaded machine
        while (true)
        {
            // Every step of the lookup may give null while the lobby is not loaded yet; that means
            // keep stepping.
            var title = _hall.Find("lobby/Top/Title")?.GetComponent<Text>()?.Content;
            // Logged in: the guest's name shows, in the hall's language.
            string name = _hall.Find("lobby/Top/Name")?.GetComponent<Text>()?.Content ?? "";
            // The title alone could show before the login is through, so the guest's name is
            // awaited as well, in either language.
            if (!string.IsNullOrEmpty(title) && (name.StartsWith("Guest ", StringComparison.Ordinal) || name.StartsWith("游客 ", StringComparison.Ordinal)))
                return title;
            if (Environment.TickCount64 >= deadline)
                Assert.Fail("the hall did not reach its lobby; it logged:\n" + string.Join("\n", _hall.Logged.TakeLast(30)));
            _hall.World!.Step(1.0 / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Signs the guide as it now stands on disk and writes the signature beside it, so it has to be
    /// called again after each change to the guide.
    /// </summary>
    private void Sign(byte[] privateKey) =>
        File.WriteAllText(GuidePath + GuideSignature.Extension, GuideSignature.Sign(File.ReadAllBytes(GuidePath), privateKey));

    /// <summary>
    /// Added to by the server's request threads and read by the test, hence the Interlocked calls.
    /// It starts at zero for each test case.
    /// </summary>
    private long _rangeBytes;

    // Counts the body bytes of range answers (continued downloads) of the scripts' bundle.
    private async Task CountRangeAnswers(HttpContext context, RequestDelegate next)
    {
        // Other requests pass through uncounted. The path is unescaped and loses its leading slash
        // to compare with the bundle's relative path, as "/a%20b" becomes "a b".
        if (!context.Request.Headers.Range.Any() || Uri.UnescapeDataString(context.Request.Path.Value ?? "").TrimStart('/') != LuaBundle)
        {
            await next(context);
            return;
        }
        long before = _updates!.BytesSent;
        await next(context);
        // Takes the growth of the server's total over this answer: from 10,000 to 60,000 adds
        // 50,000.
        Interlocked.Add(ref _rangeBytes, _updates!.BytesSent - before);
    }
}
