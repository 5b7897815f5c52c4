/*
 * Gives each test a folder tree of its own, named with a fresh GUID so that tests running in
 * parallel never share files. Every way of adding content ends in the byte-array Write, which
 * returns the instance so that calls can be chained. The static members stand apart from that:
 * they make a sample image and locate folders in the repository.
 */
using System.Text;

namespace Qmx.Bundler.Tests;

/// <summary>A content folder and an output folder under the temp directory, removed on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "qmx-bundler-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Out = Path.Combine(Root, "out");
        // Only the content folder is made here; the output folder does not exist until something
        // writes to it.
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }
    public string Content { get; }
    public string Out { get; }

    public TempContent Bundle(string name, string json = "{}") => Write(name + "/bundle.json", json);

    public TempContent Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public TempContent Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Content, relative);
        // Creates the parent folders as well, so "hall/x.txt" works without a Bundle call first; a
        // folder that already exists is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public string ContentPath(string relative) => Path.Combine(Content, relative);

    /// <summary>A solid-colour PNG made with SkiaSharp.</summary>
    public static byte[] Png(int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(new SkiaSharp.SKColor(200, 80, 40));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        return image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray();
    }

    public static string SampleContent => InRepository("tests/SampleContent");

    /// <summary>A folder of the repository the tests were built from.</summary>
    public static string InRepository(string relative)
    {
        // Climbs from the test binaries towards the drive root; a folder counts only if it also
        // holds Qmx.slnx, so a like-named folder further down is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, relative)) && File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                return Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException($"{relative} not found above the test binaries");
    }

    /// <summary>Copies a folder of the repository into the content folder.</summary>
    public TempContent CopyFrom(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Write(Path.GetRelativePath(folder, file), File.ReadAllBytes(file));
        return this;
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open must not turn a passing test into a
        // failing one.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
