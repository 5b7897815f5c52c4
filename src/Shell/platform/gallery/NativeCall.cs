using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;

namespace Qmx.Shell.Platform;

/// <summary>
/// Photos and videos for the scripts: picking them with the desktop's file chooser, saving them
/// into the gallery (the user's pictures folder, in a subfolder named after the product), and
/// short notices. The desktop has no camera: asking for one gives the camera permission notice
/// and no callback. Pick callbacks come on the main thread, and only when something was chosen.
/// </summary>
public static class NativeCall
{
    public const string NoGalleryPermission = "当前没有相册访问权限，请在设置中打开";
    public const string NoCameraPermission = "当前没有相机访问权限，请在设置中打开";
    public const string PictureSaved = "保存图片成功！";
    public const string PictureNotSaved = "保存图片失败 : ";
    public const string VideoSaved = "保存视频成功 ! ";
    public const string VideoNotSaved = "保存视频失败 : ";
    public const string NoFileChooser = "没有可用的文件选择器 (install zenity or kdialog)";

    /// <summary>The JPEG quality pictures saved from a texture get.</summary>
    public const int SavedJpegQuality = 95;

    public const string DefaultAlbumName = "Qmx Hall";

    // Each world keeps its own gallery settings and chooser.
    private sealed record Gallery(string AlbumName, string? Root);
    private static readonly Gallery DefaultGallery = new(DefaultAlbumName, null);
    private sealed record ChosenChooser(IFileChooser Chooser);

    private static Gallery GallerySettings => WorldServices.Current.Get<Gallery>() ?? DefaultGallery;

    /// <summary>The product's name: the gallery album the hall's pictures go into.</summary>
    public static string AlbumName
    {
        get => GallerySettings.AlbumName;
        set => WorldServices.Current.Set(GallerySettings with { AlbumName = value });
    }

    /// <summary>The user's pictures folder; read from the environment when not set.</summary>
    public static string? GalleryRoot
    {
        get => GallerySettings.Root;
        set => WorldServices.Current.Set(GallerySettings with { Root = value });
    }

    /// <summary>Names the user's pictures folder of <paramref name="world"/>.</summary>
    public static void ConfigureGalleryRoot(World world, string root) =>
        world.Services.Set((world.Services.Get<Gallery>() ?? DefaultGallery) with { Root = root });

    /// <summary>The file chooser: the desktop's unless one is set (tests give their own).</summary>
    public static IFileChooser Chooser
    {
        get => WorldServices.Current.GetOrAdd(static () => new ChosenChooser(new DesktopFileChooser())).Chooser;
        set => WorldServices.Current.Set(new ChosenChooser(value));
    }

    /// <summary>Where saved pictures and videos go.</summary>
    public static string AlbumFolder => Path.Combine(GalleryRoot ?? GalleryFolder.Pictures(), GalleryFolder.AlbumFolderName(AlbumName));

    // ---- picking ----

    public static void OpenPhoto(Action<Texture>? callBack, bool isShowToast = true) =>
        Pick(PickKind.Image, multiple: false, paths => { if (LoadPicture(paths[0], 1) is { } t) callBack?.Invoke(t); });

    public static void OpenPhoto(Action<string>? callBack, bool isShowToast = true) =>
        Pick(PickKind.Image, multiple: false, paths => callBack?.Invoke(paths[0]));

    /// <summary>One texture per chosen path, in order; a picture that does not load leaves its place empty.</summary>
    public static void OpenPhotos(Action<Texture?[]>? callBack, bool isShowToast = true) =>
        Pick(PickKind.Image, multiple: true, paths => callBack?.Invoke(paths.Select((p, i) => LoadPicture(p, i + 1)).ToArray()));

    public static void OpenPhotos(Action<string[]>? callBack) =>
        Pick(PickKind.Image, multiple: true, paths => callBack?.Invoke(paths));

    public static void OpenVideo(Action<string>? callBack, bool isShowToast = true) =>
        Pick(PickKind.Video, multiple: false, paths => callBack?.Invoke(paths[0]));

    public static void OpenVideo(Action<string[]>? callBack, bool isShowToast = true) =>
        Pick(PickKind.Video, multiple: true, paths => callBack?.Invoke(paths));

    /// <summary>No camera on the desktop: the permission notice, no callback.</summary>
    public static void OpenCamera(Action<Texture>? callBack, bool isShowToast = true) => NoCamera(isShowToast);

    public static void OpenCamera(Action<string>? callBack, bool isShowToast = true) => NoCamera(isShowToast);

    public static void OpenCameraVideo(Action<string>? callBack, bool isShowToast = true) => NoCamera(isShowToast);

    // ---- saving ----

    /// <summary>Saves the texture as a JPEG picture; the callback hears whether it was saved.</summary>
    public static void SavePhoto(Texture tex, Action<bool>? callBack = null, bool isShowToast = true)
    {
        ArgumentNullException.ThrowIfNull(tex);
        Save(isVideo: false, ".jpg", callBack, isShowToast,
            () => ImageCodec.EncodeJpeg(new PixelImage(tex.Width, tex.Height, tex.GetRawData()), SavedJpegQuality));
    }

    /// <summary>Copies a picture file; the copy is named by the file's real format.</summary>
    public static void SavePhoto(string path, Action<bool>? callBack = null, bool isShowToast = true) =>
        SaveFile(path, isVideo: false, callBack, isShowToast);

    public static void SavePhoto(byte[] data, Action<bool>? callBack = null, bool isShowToast = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        Save(isVideo: false, PictureExtension(data), callBack, isShowToast, () => data);
    }

    /// <summary>Copies a video file; the copy keeps the file's own extension.</summary>
    public static void SaveVideo(string path, Action<bool>? callBack = null, bool isShowToast = true) =>
        SaveFile(path, isVideo: true, callBack, isShowToast);

    public static void SaveVideo(byte[] data, Action<bool>? callBack = null, bool isShowToast = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        Save(isVideo: true, VideoExtension(data), callBack, isShowToast, () => data);
    }

    // ---- notices ----

    public static void ShowToast(string? msg) => Toasts.Show(msg);

    /// <summary>Logs the text, and shows it too when asked.</summary>
    public static void ShowLog(string? log, bool isShowToast)
    {
        if (isShowToast)
            Toasts.Show(log); // the toast writes the log line
        else
            Log.Info(log ?? "null");
    }

    public static void ShowLogError(string? log, bool isShowToast)
    {
        Log.Error(log ?? "null");
        if (isShowToast)
            Toasts.Show(log);
    }

    // ---- the work ----

    private static void Pick(PickKind kind, bool multiple, Action<string[]> chosen)
    {
        var chooser = Chooser;
        if (!chooser.IsAvailable)
        {
            ShowLog(NoFileChooser, isShowToast: true);
            return;
        }
        var world = World.Current ?? throw new InvalidOperationException("NativeCall: no running world");
        chooser.PickAsync(kind, multiple).ContinueWith(task => world.MainThread.Post(() =>
        {
            if (task.Exception is { } e)
            {
                Log.Error($"NativeCall: the file chooser failed: {e.GetBaseException().Message}");
                ShowLog(NoFileChooser, isShowToast: true);
                return;
            }
            var paths = task.Result.Where(p => !string.IsNullOrEmpty(p)).ToArray();
            if (paths.Length > 0)
                chosen(paths);
        }), TaskScheduler.Default);
    }

    private static Texture? LoadPicture(string path, int position)
    {
        try
        {
            var picture = ImageCodec.Decode(File.ReadAllBytes(path), path);
            return Texture.FromRgba(picture.Width, picture.Height, picture.Rgba, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException)
        {
            Log.Warning("第" + position + "张图片处理失败 : " + e.Message + "\n" + path);
            return null;
        }
    }

    private static void NoCamera(bool isShowToast) => ShowLog(NoCameraPermission, isShowToast);

    private static void SaveFile(string path, bool isVideo, Action<bool>? callBack, bool isShowToast)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Report(isVideo, saved: false, path ?? "", callBack, isShowToast);
            return;
        }
        string extension = isVideo ? OwnExtension(path, ".mp4") : PictureExtensionOfFile(path);
        Save(isVideo, extension, callBack, isShowToast, () => File.ReadAllBytes(path));
    }

    private static void Save(bool isVideo, string extension, Action<bool>? callBack, bool isShowToast, Func<byte[]> bytes)
    {
        string target;
        try
        {
            var folder = AlbumFolder;
            Directory.CreateDirectory(folder);
            target = FreeName(folder, extension);
            var temp = target + ".part";
            File.WriteAllBytes(temp, bytes());
            File.Move(temp, target);
        }
        catch (UnauthorizedAccessException)
        {
            // The desktop's "permission" is being allowed to write the pictures folder.
            ShowLog(NoGalleryPermission, isShowToast: true);
            callBack?.Invoke(false);
            return;
        }
        catch (Exception e) when (e is IOException or ImageDecodeException)
        {
            // Pictures are told as asked; a lost video is always told.
            ShowLog((isVideo ? VideoNotSaved : PictureNotSaved) + e.Message, isShowToast || isVideo);
            callBack?.Invoke(false);
            return;
        }
        Log.Info($"NativeCall: saved {target}");
        Report(isVideo, saved: true, target, callBack, isShowToast);
    }

    private static void Report(bool isVideo, bool saved, string path, Action<bool>? callBack, bool isShowToast)
    {
        string notice = saved ? (isVideo ? VideoSaved : PictureSaved) : (isVideo ? VideoNotSaved : PictureNotSaved) + path;
        ShowLog(notice, isShowToast);
        callBack?.Invoke(saved);
    }

    /// <summary>The current time as a Windows file time, made unique in the folder.</summary>
    private static string FreeName(string folder, string extension)
    {
        long stamp = DateTime.UtcNow.ToFileTimeUtc();
        while (true)
        {
            var path = Path.Combine(folder, stamp.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);
            if (!File.Exists(path) && !File.Exists(path + ".part"))
                return path;
            stamp++;
        }
    }

    private static string PictureExtensionOfFile(string path)
    {
        Span<byte> head = stackalloc byte[16];
        using var s = File.OpenRead(path);
        int n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return PictureExtension(head[..n]);
    }

    private static string PictureExtension(ReadOnlySpan<byte> data) => ImageCodec.Sniff(data) switch
    {
        ImageFileFormat.Png => ".png",
        ImageFileFormat.Webp => ".webp",
        ImageFileFormat.Gif => ".gif",
        ImageFileFormat.Bmp => ".bmp",
        _ => ".jpg",
    };

    private static string VideoExtension(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[0] == 0x1A && data[1] == 0x45 && data[2] == 0xDF && data[3] == 0xA3 ? ".webm" : ".mp4";

    private static string OwnExtension(string path, string fallback)
    {
        var ext = Path.GetExtension(path);
        return ext.Length is > 1 and <= 6 && ext.Skip(1).All(char.IsAsciiLetterOrDigit) ? ext.ToLowerInvariant() : fallback;
    }
}
