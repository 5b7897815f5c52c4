/*
 * Exercises NativeCall's picking, camera, saving and notice functions, called directly or from
 * Lua, on a stage built over a temporary home. A picking test puts an IFileChooser into the static
 * NativeCall.Chooser, starts the pick and steps frames until the answer arrives, because choosers
 * may finish on another thread. Results are read from the Lua table picked, from captured
 * callbacks, from Toasts.Showing, from the log and from the files in the home's album.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Shell.Platform;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Platform;

/// <summary>Picking photos with the desktop's chooser, the missing camera, saving into the gallery and notices.</summary>
public sealed class PhotoTests : IDisposable
{
    private readonly TemporaryHome _home = new();
    private readonly SdkBridgeStage _sdk;
    private readonly string _files;

    public PhotoTests()
    {
        // The stage takes the home's shell, so the home has to exist first; Dispose goes in the
        // opposite order.
        _sdk = new SdkBridgeStage(_home.Shell);
        _files = Path.Combine(_home.Home, "files");
        Directory.CreateDirectory(_files);
    }

    public void Dispose()
    {
        _sdk.Dispose();
        _home.Dispose();
    }

    /// <summary>A chooser that answers with the paths a test sets (the user's choice).</summary>
    private sealed class ChosenFiles(params string[] paths) : IFileChooser
    {
        public bool IsAvailable { get; init; } = true;
        public List<(PickKind Kind, bool Multiple)> Asked { get; } = [];

        public Task<string[]> PickAsync(PickKind kind, bool multiple)
        {
            // Recorded before the task starts, so a test can tell that the question was put even
            // when the answer is empty.
            Asked.Add((kind, multiple));
            // Finishes on a pool thread, which is why the tests have to step frames until the
            // answer shows up.
            return Task.Run(() => paths);
        }
    }

    /// <summary>
    /// Writes a real PNG of the given size, so the size of a loaded texture tells which file it
    /// came from.
    /// </summary>
    private string Picture(string name, int width, int height)
    {
        var path = Path.Combine(_files, name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(new PixelImage(width, height, TemporaryHome.Gradient(width, height).GetRawData())));
        return path;
    }

    /// <summary>Steps frames until the condition holds (the chooser answers on another thread); bounded, never timed.</summary>
    private void StepUntil(Func<bool> done)
    {
        // Gives up after 2000 rounds, at least 4 seconds of sleeping, without failing by itself;
        // the caller's next assertion reports what did not happen.
        for (int i = 0; i < 2000 && !done(); i++)
        {
            _sdk.Stage.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Joins the Lua table into one string and splits it again. Dropping empty entries turns an
    /// empty table into an empty array, where a plain split would give one empty string.
    /// </summary>
    private string[] LuaCalls => _sdk.Lua.Host.Evaluate<string>("return table.concat(picked, ';')")!.Split(';', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Each callback adds its code and the texture's size, so code 0 with a 120 by 80 picture is
    /// recorded as 0:120x80, and code 1 without a texture as 1:nil. Running the chunk also starts a
    /// new, empty table.
    /// </summary>
    private const string PickedRecorder = """
        picked = {}
        function OnPicked(code, tex)
          picked[#picked + 1] = code .. ":" .. (tex and (tex.Width .. "x" .. tex.Height) or "nil")
        end
        """;

    [Fact]
    public void A_picture_chosen_in_the_chooser_reaches_the_script_as_a_texture()
    {
        var chooser = new ChosenFiles(Picture("cat.png", 120, 80));
        NativeCall.Chooser = chooser;
        _sdk.Run(PickedRecorder + "\nQmx_SDKAPI.OpenPhoto(OnPicked)");

        StepUntil(() => LuaCalls.Length > 0);

        Assert.Equal(["0:120x80"], LuaCalls);
        Assert.Equal([(PickKind.Image, false)], chooser.Asked);
    }

    [Fact]
    public void A_chosen_file_that_is_not_a_picture_answers_one_and_nothing()
    {
        // The name ends in .png but the content is text, so looking at the extension alone would
        // let it through.
        var broken = Path.Combine(_files, "notes.png");
        File.WriteAllText(broken, "not a picture");
        NativeCall.Chooser = new ChosenFiles(broken);
        _sdk.Run(PickedRecorder + "\nQmx_SDKAPI.OpenPhoto(OnPicked)");

        StepUntil(() => LuaCalls.Length > 0);

        Assert.Equal(["1:nil"], LuaCalls);
    }

    [Fact]
    public void Cancelling_the_chooser_makes_no_callback()
    {
        var chooser = new ChosenFiles();
        NativeCall.Chooser = chooser;
        _sdk.Run(PickedRecorder + "\nQmx_SDKAPI.OpenPhoto(OnPicked)");
        string? path = null;
        // The parameter's type picks the overload: string asks for one path, string[] for several.
        NativeCall.OpenVideo((string p) => path = p);

        // A callback that must not come cannot be waited for, so the test waits until both
        // questions were put and then gives a mistaken callback 20 more frames to arrive.
        StepUntil(() => chooser.Asked.Count == 2);
        _sdk.Stage.Step(20);

        Assert.Empty(LuaCalls);
        Assert.Null(path);
    }

    [Fact]
    public void Without_a_chooser_on_the_desktop_a_notice_says_so_and_nothing_is_called()
    {
        NativeCall.Chooser = new ChosenFiles { IsAvailable = false };
        _sdk.Run(PickedRecorder + "\nQmx_SDKAPI.OpenPhoto(OnPicked)");
        // Nothing is asked of the chooser, so there is no condition to wait for and a fixed number
        // of frames is stepped.
        _sdk.Stage.Step(5);

        Assert.Empty(LuaCalls);
        Assert.Equal([NativeCall.NoFileChooser], Toasts.Showing);
    }

    private sealed class BrokenChooser : IFileChooser
    {
        public bool IsAvailable => true;
        /// <summary>
        /// Returns a task that has already failed instead of throwing, so the error appears only
        /// when the caller looks at the task's outcome.
        /// </summary>
        public Task<string[]> PickAsync(PickKind kind, bool multiple) =>
            Task.FromException<string[]>(new InvalidOperationException("org.freedesktop.DBus.Error.ServiceUnknown"));
    }

    [Fact]
    public void A_chooser_that_fails_is_logged_and_the_player_hears_there_is_none()
    {
        NativeCall.Chooser = new BrokenChooser();
        using var log = new LogLines();
        _sdk.Run(PickedRecorder + "\nQmx_SDKAPI.OpenPhoto(OnPicked)");
        StepUntil(() => Toasts.Showing.Count > 0);

        Assert.Empty(LuaCalls);
        Assert.Equal([NativeCall.NoFileChooser], Toasts.Showing);
        // The cause goes to the log only; the player sees the same notice as on a desktop without
        // a chooser.
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("ServiceUnknown"));
    }

    [Fact]
    public void Several_pictures_come_in_order_with_an_empty_place_for_one_that_does_not_load()
    {
        var broken = Path.Combine(_files, "broken.jpg");
        File.WriteAllBytes(broken, [0xFF, 0xD8, 0xFF, 0x00]);
        // The broken file stands in the middle, so leaving it out or moving it to the end would
        // shift the third picture.
        NativeCall.Chooser = new ChosenFiles(Picture("a.png", 10, 20), broken, Picture("c.png", 30, 40));
        using var log = new LogLines();
        Texture?[]? got = null;

        NativeCall.OpenPhotos((Texture?[] list) => got = list);
        StepUntil(() => got is not null);

        // A null texture is written as (0, 0), which keeps its place in the comparison.
        Assert.Equal([(10, 20), (0, 0), (30, 40)], got!.Select(t => t is null ? (0, 0) : (t.Width, t.Height)));
        // The message counts from one: the file at index 1 is reported as number 2, with its path
        // after a line break.
        Assert.Contains(log.At(LogLevel.Warning), l => l.StartsWith("第2张图片处理失败 : ") && l.EndsWith("\n" + broken));
    }

    [Fact]
    public void Video_picks_hand_over_paths()
    {
        // The test creates neither file, so the paths have to be handed over without being opened.
        var chooser = new ChosenFiles("/videos/one.mp4", "/videos/two.webm");
        NativeCall.Chooser = chooser;
        string[]? paths = null;
        NativeCall.OpenVideo((string[] p) => paths = p);
        StepUntil(() => paths is not null);
        Assert.Equal(["/videos/one.mp4", "/videos/two.webm"], paths!);
        Assert.Equal([(PickKind.Video, true)], chooser.Asked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_is_not_available_the_notice_is_logged_and_shown_when_asked_and_nothing_is_called(bool toast)
    {
        using var log = new LogLines();
        bool called = false;
        // The parameter types pick the overloads for a texture and for a path. With the video call
        // that makes three requests, hence three log lines and, when asked for, three notices.
        NativeCall.OpenCamera((Texture _) => called = true, toast);
        NativeCall.OpenCamera((string _) => called = true, toast);
        NativeCall.OpenCameraVideo(_ => called = true, toast);
        _sdk.Stage.Step(3);

        Assert.False(called);
        Assert.Equal(3, log.Messages.Count(m => m.Contains(NativeCall.NoCameraPermission)));
        Assert.Equal(toast ? 3 : 0, Toasts.Showing.Count);
    }

    [Fact]
    public void A_saved_texture_is_a_jpeg_named_by_the_file_time_in_the_products_album()
    {
        long before = DateTime.UtcNow.ToFileTimeUtc();
        bool? saved = null;
        NativeCall.SavePhoto(TemporaryHome.Gradient(64, 32), ok => saved = ok, isShowToast: true);

        Assert.True(saved);
        var file = Assert.Single(_home.AlbumFiles);
        Assert.EndsWith(".jpg", file);
        // File times count in steps of 100 nanoseconds, so the upper bound leaves one microsecond
        // above the clock.
        Assert.InRange(long.Parse(Path.GetFileNameWithoutExtension(file)), before, DateTime.UtcNow.ToFileTimeUtc() + 10);
        // Looks at the content, since the .jpg ending alone would not prove the encoding.
        Assert.Equal(ImageFileFormat.Jpeg, ImageCodec.Sniff(File.ReadAllBytes(file)));
        Assert.Equal([NativeCall.PictureSaved], Toasts.Showing);
    }

    [Fact]
    public void Saves_in_quick_succession_never_overwrite_each_other()
    {
        // Names come from the clock, and saves this close together can fall on nearly the same
        // time; five files show that each save got a name of its own.
        for (int i = 0; i < 5; i++)
            NativeCall.SavePhoto(new byte[] { 0xFF, 0xD8, 0xFF, (byte)i }, null, isShowToast: false);
        Assert.Equal(5, _home.AlbumFiles.Length);
        Assert.Empty(Toasts.Showing);
    }

    [Fact]
    public void Videos_keep_their_own_extension()
    {
        var clip = Path.Combine(_files, "clip.webm");
        File.WriteAllBytes(clip, [0x1A, 0x45, 0xDF, 0xA3, 1, 2, 3]);
        var results = new List<bool>();
        NativeCall.SaveVideo(clip, results.Add, isShowToast: false);
        // Bytes bring no file name to take an extension from; this save accounts for the .mp4 in
        // the album.
        NativeCall.SaveVideo(new byte[] { 0, 0, 0, 0x18, (byte)'f', (byte)'t', (byte)'y', (byte)'p' }, results.Add, isShowToast: false);

        Assert.Equal([true, true], results);
        // Sorted, so the result does not depend on the order in which the album is listed.
        Assert.Equal([".mp4", ".webm"], _home.AlbumFiles.Select(Path.GetExtension).Order());
    }

    [Fact]
    public void A_picture_file_saved_keeps_its_bytes_and_is_named_by_its_format()
    {
        var png = Picture("shot.png", 16, 16);
        NativeCall.SavePhoto(png, null, isShowToast: false);
        var file = Assert.Single(_home.AlbumFiles);
        Assert.EndsWith(".png", file);
        // Equal bytes show that a picture file is copied as it is, while a texture has to be
        // encoded first.
        Assert.Equal(File.ReadAllBytes(png), File.ReadAllBytes(file));
    }

    [Fact]
    public void A_missing_file_is_not_saved_and_the_notice_names_it()
    {
        // Starts as null, so the check below also fails when the callback is never made.
        bool? saved = null;
        NativeCall.SavePhoto("/no/such/picture.png", ok => saved = ok, isShowToast: true);
        Assert.False(saved);
        Assert.Equal([NativeCall.PictureNotSaved + "/no/such/picture.png"], Toasts.Showing);
        Assert.Empty(_home.AlbumFiles);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)] // a lost video is always told
    public void A_gallery_that_cannot_be_written_reports_false_with_the_error(bool video, bool toast, int shown)
    {
        // An ordinary file in place of the gallery's root makes writing below it fail whatever
        // rights the test's user has; taking rights away would not stop an administrator.
        var blocker = Path.Combine(_home.Home, "not-a-folder");
        File.WriteAllText(blocker, "");
        NativeCall.GalleryRoot = blocker;
        using var log = new LogLines();
        bool? saved = null;
        if (video)
            NativeCall.SaveVideo(new byte[] { 1, 2, 3 }, ok => saved = ok, toast);
        else
            NativeCall.SavePhoto(new byte[] { 1, 2, 3 }, ok => saved = ok, toast);

        Assert.False(saved);
        string prefix = video ? NativeCall.VideoNotSaved : NativeCall.PictureNotSaved;
        // The error's own text follows the prefix directly, so the log tells why the save failed.
        Assert.Contains(log.Messages, m => m.Contains(prefix + "Could not find"));
        Assert.Equal(shown, Toasts.Showing.Count);
    }

    [Fact]
    public void Toasts_show_for_two_seconds_and_name_empty_and_missing_texts()
    {
        using var log = new LogLines();
        NativeCall.ShowToast("");
        NativeCall.ShowToast(null);
        NativeCall.ShowToast("房间已满");
        Assert.Equal(["empty", "null", "房间已满"], Toasts.Showing);
        Assert.Contains("Toast: 房间已满", log.At(LogLevel.Info));

        // 1.9 seconds fall just short of the two; the further 0.2 make 2.1 and pass them.
        _sdk.Stage.Step(1, 1.9);
        Assert.Equal(3, Toasts.Showing.Count);
        _sdk.Stage.Step(1, 0.2);
        Assert.Empty(Toasts.Showing);
    }

    [Fact]
    public void The_sample_camera_screen_shows_a_picked_picture_at_its_size_and_saves_it()
    {
        NativeCall.Chooser = new ChosenFiles(Picture("dog.png", 90, 60));
        var screen = SceneObject.CreateUI("Sample", _sdk.Stage.Canvas.Transform);
        var sample = screen.AddComponent<SampleCamera>();
        sample.image = SceneObject.CreateUI("Shown", screen.Transform).AddComponent<Qmx.Engine.UI.RawImage>();
        sample.cameraButton = SceneObject.CreateUI("Camera", screen.Transform).AddComponent<Qmx.Engine.UI.Button>();
        sample.photoButton = SceneObject.CreateUI("Photo", screen.Transform).AddComponent<Qmx.Engine.UI.Button>();
        sample.saveButton = SceneObject.CreateUI("Save", screen.Transform).AddComponent<Qmx.Engine.UI.Button>();
        // The fields are all assigned before this first frame, and the buttons are clicked only
        // after it.
        _sdk.Stage.Step();

        sample.cameraButton.OnClick.Invoke();
        Assert.Equal([NativeCall.NoCameraPermission], Toasts.Showing);
        sample.photoButton.OnClick.Invoke();
        // The camera click only gave a notice, so the texture that appears here comes from the
        // photo button.
        StepUntil(() => sample.image.Texture is not null);

        Assert.Equal((90, 60), (sample.image.Texture!.Width, sample.image.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(90, 60), ((Qmx.Engine.RectTransform)sample.image.Transform).SizeDelta);
        sample.saveButton.OnClick.Invoke();
        // The chosen file was a PNG and the saved one is a JPEG: the sample saves the texture it
        // shows, not the file behind it.
        Assert.EndsWith(".jpg", Assert.Single(_home.AlbumFiles));
    }

    [Fact]
    public void Logs_with_and_without_a_toast()
    {
        using var log = new LogLines();
        NativeCall.ShowLog("quiet", false);
        // The flag decides about the notice alone; both texts are logged, each at its own level.
        NativeCall.ShowLogError("loud failure", true);
        Assert.Contains("quiet", log.At(LogLevel.Info));
        Assert.Contains("loud failure", log.At(LogLevel.Error));
        Assert.Equal(["loud failure"], Toasts.Showing);
    }
}
