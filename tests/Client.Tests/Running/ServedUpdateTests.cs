/*
 * Builds a changed version of the demo content, lets a client's embedded server offer it, and
 * checks that the client installs it, or leaves the folder alone when another client holds it.
 * BuildNextVersion fills the served folder and comes first wherever a usable update is needed. The
 * remaining tests cover refused start-ups: two call CommandLine.Parse directly, and the one about
 * a server named in the settings runs the client, whose exit code tells the result.
 */
using Qmx.Bundler.Build;
using Qmx.Bundler.Guide;
using Qmx.Client.Tests.Support;
using Qmx.Shell.Bundles;

namespace Qmx.Client.Tests.Running;

/// <summary>
/// `--serve-update FOLDER`: the embedded demo server serves a built next version with its guide, and
/// the client, started as a player starts it, updates from it before the hall starts.
/// </summary>
public sealed class ServedUpdateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qmx-served-update-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The data folder and the served folder are siblings under the temporary root, so comparing a
    /// file in both compares the installed copy with the built one.
    /// </summary>
    private string Data => Path.Combine(_root, "data");
    private string Served => Path.Combine(_root, "out");

    // The demo content with a new lobby title, built and given its guide as a studio would.
    private void BuildNextVersion()
    {
        string content = Path.Combine(_root, "content");
        // The edit is made in a copy, so the demo content itself stays as it is.
        FolderCopy.Tree(BootFixture.DemoContentFolder, content);
        string texts = Path.Combine(content, "lua", "hall", "texts.lua");
        // Replace changes nothing when the text is not found, so this literal has to stay in step
        // with the lobby_title line of texts.lua.
        File.WriteAllText(texts, File.ReadAllText(texts).Replace("lobby_title = \"Qmx Game Hall\"", "lobby_title = \"Qmx Game Hall 2\""));
        new ContentBuilder(DemoPackage.Kit.Settings).Build(content, Served);
        string guide = Path.Combine(Served, GuideWriter.DefaultFileName);
        // The guide is written into the very folder it describes, so its own file is left out of
        // the listing.
        GuideWriter.Write(GuideWriter.Create(Served, "1.0.1", ["A new title"], null, skipFile: guide), guide);
    }

    [Fact]
    public void The_client_updates_from_the_folder_its_demo_server_serves_and_starts_on_the_new_content()
    {
        BuildNextVersion();
        // The block ends the client before its files are compared and before the next start needs
        // the same data folder.
        using (var client = ClientProcess.Start(Data, "--headless", "--seconds", "120", "--serve-update", Served))
        {
            Assert.True(client.WaitForLine("hall: update: installed, reloading"), $"the update was not installed:\n{client.Output}");
            Assert.True(client.WaitForLine("content switched to the new version"), $"the content was not switched:\n{client.Output}");
            Assert.Contains(client.Lines, l => l.Contains($"Client: serving the update in {Served}", StringComparison.Ordinal));
        }
        string lua = BundleFileNames.RelativePath("lua", DemoPackage.Kit.Settings);
        // Equal bytes show that the served lua bundle itself was stored, which the log lines alone
        // do not prove.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served, lua)), File.ReadAllBytes(Path.Combine(Data, ContentLocations.ContentFolderName, lua)));

        // The next start, with nothing served, finds the new version installed and checks nothing.
        using var again = ClientProcess.Start(Data, "--headless", "--seconds", "120");
        Assert.True(again.WaitForLine("Client: scripts started"), $"the hall did not start again:\n{again.Output}");
        // Both words must be in one line to count as an install; other update lines are allowed
        // here.
        Assert.DoesNotContain(again.Lines, l => l.Contains("hall: update:", StringComparison.Ordinal) && l.Contains("installed", StringComparison.Ordinal));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served, lua)), File.ReadAllBytes(Path.Combine(Data, ContentLocations.ContentFolderName, lua)));
    }

    [Fact]
    public void A_client_on_a_data_folder_another_client_holds_leaves_its_content_alone()
    {
        BuildNextVersion();
        // The first client gets no update to serve and must be up before the second starts, so
        // that it is the one holding the folder.
        using var first = ClientProcess.Start(Data, "--headless", "--seconds", "300");
        Assert.True(first.WaitForLine("Client: scripts started"), $"the first client did not start:\n{first.Output}");
        using var second = ClientProcess.Start(Data, "--headless", "--seconds", "300", "--serve-update", Served);
        Assert.True(second.WaitForLine("连接成功"), $"the second client did not reach its hall:\n{second.Output}"); // past any update check

        Assert.Contains(second.Lines, l => l.Contains("Client: no content update in a data folder this client does not hold", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Lines, l => l.Contains("hall: update:", StringComparison.Ordinal));
        // The first client runs without a stored lua bundle, so any file at this path would have
        // come from the second one's update.
        Assert.False(File.Exists(Path.Combine(Data, ContentLocations.ContentFolderName, BundleFileNames.RelativePath("lua", DemoPackage.Kit.Settings))),
            "the second client changed the content of a folder it does not hold");
        second.Signal("TERM");
        Assert.Equal(0, second.WaitForExit());
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit());
    }

    [Fact]
    public void A_folder_without_a_guide_is_a_usage_error()
    {
        // The folder exists but is empty, so the missing guide is the complaint and not a missing
        // folder.
        Directory.CreateDirectory(Served);
        var error = new StringWriter();
        // Parse reports failure by returning null, with the code in exit and the reason in the
        // error writer, so no client process is needed.
        var options = CommandLine.Parse(["--serve-update", Served], new StringWriter(), error, out int exit);
        Assert.Null(options);
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.Contains($"{Served} has no {GuideWriter.DefaultFileName}", error.ToString());
    }

    [Theory]
    [InlineData("--server", "127.0.0.1:7001")]
    [InlineData("--replay", "session.qrec")]
    public void Serving_an_update_goes_only_with_the_embedded_demo_server(string option, string value)
    {
        // The served folder is complete here, which rules out the missing guide as the cause of
        // the refusal.
        BuildNextVersion();
        // The attribute can only hold a constant, so the bare file name is turned into a path
        // under the temporary root here.
        if (option == "--replay")
            value = Path.Combine(_root, value);
        // The recording has to exist, though empty, so that a missing file is not what gets
        // reported.
        File.WriteAllText(Path.Combine(_root, "session.qrec"), "");
        var error = new StringWriter();
        var options = CommandLine.Parse(["--serve-update", Served, option, value], new StringWriter(), error, out int exit);
        Assert.Null(options);
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.Contains("--serve-update goes with the embedded demo server", error.ToString());
    }

    [Fact]
    public void Serving_an_update_is_refused_when_the_settings_name_a_server()
    {
        BuildNextVersion();
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName));
        string settings = Path.Combine(_root, "named-server.json");
        // The member is found by its exact text, spacing included. The assertion stops the test
        // with a clear message if the shipped settings are written differently.
        int at = shipped.IndexOf("\"server\": \"\"", StringComparison.Ordinal);
        Assert.True(at >= 0, "the shipped settings have no empty server member");
        // Only the matched member is swapped: the text before it and the text after its full
        // length are kept, so all other settings stay as shipped.
        File.WriteAllText(settings, shipped[..at] + "\"server\": \"127.0.0.1:7001\"" + shipped[(at + "\"server\": \"\"".Length)..]);

        using var client = ClientProcess.Start(Data, "--headless", "--settings", settings, "--serve-update", Served);
        // No time limit is passed, so the client has to end by itself with the usage code.
        Assert.Equal(CommandLine.UsageError, client.WaitForExit());
        Assert.Contains(client.Lines, l => l.Contains("--serve-update goes with the embedded demo server, and the settings name a server", StringComparison.Ordinal));
    }
}
