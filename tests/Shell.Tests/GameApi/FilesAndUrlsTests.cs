/*
 * Covers the parts of Qmx_GameAPI that open addresses, make and look up files, reload the boot
 * scene and free resources, followed by its text checks and retired calls. The first class works
 * on a GameStage with its own data folder and swaps in a desktop native side that notes addresses
 * instead of opening them. File tests compare what is on disk with the warnings logged, and reload
 * tests count how often the boot scene was built. The second class needs no world, since it calls
 * only static methods.
 */
using Qmx.Engine;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

public sealed class FilesAndUrlsTests : IDisposable
{
    private readonly GameStage _stage = new();
    private readonly List<Uri> _opened = [];

    /// <summary>
    /// The stage is a field initializer and so exists before this body runs; the native side set
    /// here then takes the place of the current one.
    /// </summary>
    public FilesAndUrlsTests() =>
        NativeActivity.Current = new DesktopNativeActivity(new DesktopNativeOptions { OpenUrl = _opened.Add });

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData("https://hall.example/notice?id=3")]
    [InlineData("http://127.0.0.1:8080/")]
    public void Web_addresses_open(string url)
    {
        Qmx_GameAPI.Qmx_OpenURL(url);
        Assert.Equal([new Uri(url)], _opened);
    }

    /// <summary>
    /// Other schemes, a bare path, a relative name and an empty text: only http and https get
    /// through to the opener.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example/a")]
    [InlineData("weixin://dl/chat")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("notice.html")]
    [InlineData("")]
    public void Anything_else_is_refused_with_a_log_line(string url)
    {
        using var log = new LogLines();
        Qmx_GameAPI.Qmx_OpenURL(url);
        Assert.Empty(_opened);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("refused") && m.Contains(url));
    }

    [Fact]
    public void The_address_reaches_the_desktop_opener_as_one_argument_and_no_shell_reads_it()
    {
        // xdg-open and Unix file modes belong to Linux; elsewhere the test ends here and passes.
        if (!OperatingSystem.IsLinux())
            return;
        var bin = Path.Combine(_stage.DataPath, "bin");
        Directory.CreateDirectory(bin);
        var record = Path.Combine(_stage.DataPath, "opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        // Without the execute bit the script could not be started directly.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var marker = Path.Combine(_stage.DataPath, "pwned");
        // The real opener, started by its full path rather than found on the search path: the
        // process's PATH stays as it is for the tests beside this one.
        Assert.Equal("xdg-open", UrlLauncher.DesktopOpener);
        NativeActivity.Current = new DesktopNativeActivity(new DesktopNativeOptions { OpenUrl = uri => UrlLauncher.OpenWith(opener, uri) });
        // The semicolon and the $(...) are what a shell would act on; the marker file would then
        // appear.
        var url = $"https://hall.example/a?x=1;touch%20{marker}&y=$(touch {marker})";
        Qmx_GameAPI.Qmx_OpenURL(url);

        var started = Environment.TickCount64;
        // The redirection creates the file before printf fills it, so its existence alone is not
        // enough; both lines must be there.
        while (!File.Exists(record) || File.ReadAllLines(record).Length < 2)
        {
            if (Environment.TickCount64 - started > 20000)
                throw new TimeoutException("the opener was not started");
            Thread.Sleep(10);
        }
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        // The opener gets the address in the escaped form Uri gives it, in which the space inside
        // $(touch ...) is %20.
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Directories_are_made_inside_the_data_directory_only()
    {
        // An absolute path is accepted when it lies inside the data directory, and missing parent
        // folders are made too.
        Qmx_GameAPI.Qmx_CreateDirectory(Path.Combine(_stage.DataPath, "gemrecord", "2026"));
        Assert.True(Directory.Exists(Path.Combine(_stage.DataPath, "gemrecord", "2026")));
        Qmx_GameAPI.Qmx_CreateDirectory(Path.Combine(_stage.DataPath, "gemrecord")); // exists: nothing happens

        Qmx_GameAPI.Qmx_CreateDirectory("shots/today"); // relative: under the data directory
        Assert.True(Directory.Exists(Path.Combine(_stage.DataPath, "shots", "today")));

        // Subscribed only now, so the count of two below covers just the refused paths: one
        // absolute, one relative.
        using var log = new LogLines();
        var outside = Path.Combine(Path.GetDirectoryName(_stage.DataPath)!, "qmx-outside-" + Guid.NewGuid().ToString("N")[..8]);
        Qmx_GameAPI.Qmx_CreateDirectory(outside);
        Qmx_GameAPI.Qmx_CreateDirectory("../escape");
        Assert.False(Directory.Exists(outside));
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(_stage.DataPath)!, "escape")));
        Assert.Equal(2, log.At(LogLevel.Warning).Count(m => m.StartsWith("Qmx_CreateDirectory: refused")));
    }

    [Fact]
    public void File_existence_is_asked_under_the_data_directory()
    {
        File.WriteAllText(Path.Combine(_stage.DataPath, "avatar.png"), "x");
        Directory.CreateDirectory(Path.Combine(_stage.DataPath, "dir"));
        Assert.True(Qmx_GameAPI.Qmx_JudgeFileExist("avatar.png"));
        Assert.False(Qmx_GameAPI.Qmx_JudgeFileExist("other.png"));
        Assert.False(Qmx_GameAPI.Qmx_JudgeFileExist("dir"));       // a folder is no file
        // Leads to a sibling whose name begins with the data directory's own: for "d" it asks
        // about "d-x".
        Assert.False(Qmx_GameAPI.Qmx_JudgeFileExist("../" + Path.GetFileName(_stage.DataPath) + "-x"));
        Assert.False(Qmx_GameAPI.Qmx_JudgeFileExist(""));
    }

    [Fact]
    public void Reset_load_clears_the_started_flag_and_boots_scene_zero_again()
    {
        Qmx.Scripting.ScriptCallbacks.StartFlag = true;
        var oldMain = _stage.Main;
        Assert.Equal(1, _stage.Boots);

        // Called outside a frame, so the reload is complete on return and the checks need no step.
        Qmx_GameAPI.Qmx_ResetLoad();

        Assert.False(Qmx.Scripting.ScriptCallbacks.StartFlag);
        Assert.Equal(2, _stage.Boots);
        Assert.True(oldMain.IsDestroyed);
        Assert.NotSame(oldMain, _stage.Main);
    }

    [Fact]
    public void Reset_load_inside_a_frame_reloads_when_the_frame_ends()
    {
        var oldMain = _stage.Main;
        // Runs the routine up to its first yield, so nothing has been reset yet and the count is
        // still 1.
        _stage.Receiver.StartRoutine(ResetNextFrame());
        Assert.Equal(1, _stage.Boots);
        _stage.Step(); // the routine resumes in this frame; the reload follows at its end
        Assert.Equal(2, _stage.Boots);
        Assert.True(oldMain.IsDestroyed);

        static System.Collections.IEnumerator ResetNextFrame()
        {
            // Puts the reset into the next frame. The routine runs on the receiver of the very
            // main that the reload destroys, which the reload waits for the frame's end to do.
            yield return null;
            Qmx_GameAPI.Qmx_ResetLoad();
        }
    }

    [Fact]
    public void Unloading_resources_lets_go_of_what_nothing_refers_to()
    {
        // Made in a method of its own, so that no local or temporary here still refers to the
        // texture and keeps it alive.
        var weak = MakeGarbage();
        Qmx_GameAPI.Qmx_UnloadRes();
        Assert.False(weak.IsAlive);

        static WeakReference MakeGarbage() => new(new Qmx.Engine.Assets.Texture(8, 8));
    }
}

public sealed class ValidationForwarderTests
{
    /// <summary>
    /// The two numbers differ only in the second digit, 3 against 2, and that alone decides.
    /// </summary>
    [Theory]
    [InlineData("13800138000", true)]
    [InlineData("12800138000", false)]
    public void Handset(string text, bool expected) => Assert.Equal(expected, Qmx_GameAPI.Qmx_IsHandset(text));

    /// <summary>
    /// The 18-character form may end in X; the 15-digit form is not accepted.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", true)]
    [InlineData("110105491231002", false)]
    public void IdCard(string text, bool expected) => Assert.Equal(expected, Qmx_GameAPI.Qmx_IsIDcard(text));

    /// <summary>
    /// Eight characters each: digits with a letter pass, letters alone do not. Scripts can call
    /// either name, so both must agree.
    /// </summary>
    [Theory]
    [InlineData("1234567a", true)]
    [InlineData("abcdefgh", false)]
    public void Password_under_both_names(string text, bool expected)
    {
        Assert.Equal(expected, Qmx_GameAPI.Qmx_IsNumberAndLetter(text));
        Assert.Equal(expected, Qmx_GameAPI.IsNumberAndLetter(text));
    }

    [Fact]
    public void The_retired_entry_points_answer_nothing()
    {
        Assert.False(Qmx_GameAPI.Qmx_CheckVer([1, 2, 3]));
        Assert.Equal(0, Qmx_GameAPI.Qmx_BeginDown(4));
        // These four return nothing; the test passes as long as none of them throws.
        Qmx_GameAPI.Qmx_WriteDown([1, 2]);
        Qmx_GameAPI.Qmx_EndDown();
        Qmx_GameAPI.Qmx_DownloadFile("http://x/", 1, 0);
        Qmx_GameAPI.Qmx_Init();
    }
}
