/*
 * These tests put a window.json into a fresh temporary folder, or leave it out, run the client to
 * its end through Run, and check through Read what the client wrote back. Two of them also search
 * the client's output for a warning. xUnit makes a new instance for each test, so the folder is
 * not shared between tests, while successive runs inside one test do share it. That is how a
 * second launch sees the first one's state.
 */
using System.Text.Json;
using Qmx.Client.Tests.Support;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Tests.Support;

namespace Qmx.Client.Tests.Running;

/// <summary>
/// The client's window comes back as the player left it (size, place, full screen), kept in
/// window.json in the data folder; a damaged file or a place off every monitor is let go with a
/// warning. Run as processes of their own, one after another like the other window tests: a window
/// filling the screen would cover theirs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStateTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-window-state-").FullName;
    private string Kept => Path.Combine(_data, "window.json");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_first_run_keeps_the_usual_window_and_the_next_one_opens_where_the_player_left_it()
    {
        Run();
        var first = Read();
        // The position is left out of this comparison because nothing in the test determines where
        // a first window is placed.
        Assert.Equal((1280, 720, false), (first.Width, first.Height, first.Fullscreen));

        // The player moved and resized the window before quitting.
        Write("""{ "x": 150, "y": 100, "width": 1024, "height": 640, "fullscreen": false }""");
        Run();
        // Comparing the whole tuple shows that opening and closing the window shifts neither its
        // place nor its size.
        Assert.Equal((150, 100, 1024, 640, false), Read());
    }

    [Fact]
    public void A_window_left_full_screen_opens_full_screen_and_remembers_the_size_it_goes_back_to()
    {
        Write("""{ "x": 150, "y": 100, "width": 1024, "height": 640, "fullscreen": true }""");
        string shot = Path.Combine(_data, "full.png");
        // The shot is asked for at frame 20, the same number Run passes as the frame count, so
        // change the two together.
        Run("--screenshot", shot, "--screenshot-frame", "20");
        var picture = ImageCodec.Decode(File.ReadAllBytes(shot), shot);
        // The reply is read as width, a space, then height; int.Parse accepts trailing white
        // space, so a final newline does no harm.
        var screen = Xdo.Run("getdisplaygeometry").Split(' ');
        Assert.Equal((int.Parse(screen[0]), int.Parse(screen[1])), (picture.Width, picture.Height));
        // The size stays 1024x640 although the picture was as large as the display: the windowed
        // size must not be overwritten by the full-screen one.
        Assert.Equal((150, 100, 1024, 640, true), Read());
    }

    /// <summary>
    /// The three rows are text cut off in mid-object, a width of the wrong type, and a missing
    /// height.
    /// </summary>
    [Theory]
    [InlineData("""{ "x": 150, "y": 1""", "is damaged and is ignored")]
    [InlineData("""{ "x": 150, "y": 100, "width": "big", "height": 640 }""", "is damaged and is ignored")]
    [InlineData("""{ "x": 150, "y": 100, "width": 1024 }""", "is damaged and is ignored")]
    public void A_damaged_file_is_ignored_with_a_warning_and_the_window_opens_as_usual(string content, string warning)
    {
        Write(content);
        var output = Run();
        Assert.Contains(warning, output);
        // Read parses strictly, so getting this far shows that the damaged content was replaced by
        // a complete file.
        var kept = Read();
        Assert.Equal((1280, 720, false), (kept.Width, kept.Height, kept.Fullscreen));
    }

    [Fact]
    public void A_place_off_every_monitor_is_ignored_with_a_warning_and_the_size_still_counts()
    {
        Write("""{ "x": 30000, "y": 20000, "width": 1024, "height": 640, "fullscreen": false }""");
        var output = Run();
        Assert.Contains("the kept position (30000, 20000) is off every monitor", output);
        var kept = Read();
        Assert.Equal((1024, 640), (kept.Width, kept.Height));
        Assert.True(kept.X < 30000 && kept.Y < 20000, $"the window is still at ({kept.X}, {kept.Y})");
    }

    [Fact]
    public void A_size_on_the_command_line_wins_over_the_kept_one()
    {
        Write("""{ "x": 150, "y": 100, "width": 1024, "height": 640, "fullscreen": true }""");
        Run("--window", "960x540");
        var kept = Read();
        // The kept file said full screen, so false here shows that a size on the command line
        // overrides that as well.
        Assert.Equal((960, 540, false), (kept.Width, kept.Height, kept.Fullscreen));
    }

    /// <summary>
    /// Runs the client for 20 frames on this test's folder, with the extra arguments last, and
    /// fails with the client's own output unless it exits with 0. The returned text joins standard
    /// output and error, so a warning is found on either.
    /// </summary>
    private string Run(params string[] args)
    {
        using var client = ClientProcess.Start(_data, ["--frames", "20", .. args]);
        int exit = client.WaitForExit();
        Assert.True(exit == 0, $"exit code {exit}:\n{client.Output}");
        return client.Output;
    }

    private void Write(string json) => File.WriteAllText(Kept, json);

    /// <summary>
    /// GetProperty throws on a missing name and GetInt32 on a fraction, so reading also checks the
    /// file's shape.
    /// </summary>
    private (int X, int Y, int Width, int Height, bool Fullscreen) Read()
    {
        Assert.True(File.Exists(Kept), "the client kept no window state");
        using var json = JsonDocument.Parse(File.ReadAllText(Kept));
        var r = json.RootElement;
        return (r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("width").GetInt32(),
            r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
    }
}
