/*
 * Pins down how the Qmx_FileUtil helpers behave on real files in a temporary folder, above all
 * where they differ in their answer to a missing path: some return false, null or an empty text,
 * others throw. P builds paths inside that folder. The package folder is never created on disk;
 * files in it exist only as entries in the scripted native activity, which IsExistFile asks for
 * paths under the package path.
 */
using System.Text;
using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Shell.Tests.Bundles;

public sealed class FileUtilTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-fu-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly ScriptedNativeActivity _native = new();
    // The test's own world: the content folders set below are its own.
    private readonly World _world = World.CreateHeadless();

    /// <summary>
    /// Field initialisers run before this body, so the test's world is already current when the
    /// content folders and the native side are set.
    /// </summary>
    public FileUtilTests()
    {
        Directory.CreateDirectory(_dir);
        ContentLocations.PackageStreamingAssetsPath = Path.Combine(_dir, "package");
        ContentLocations.PersistentDataPath = Path.Combine(_dir, "data");
        NativeActivity.Current = _native;
    }

    public void Dispose()
    {
        _world.Dispose();
        // The folder goes after the world that used it, and an IOException from the deletion does
        // not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string P(string relative) => Path.Combine(_dir, relative);

    [Fact]
    public void Creators_answer_true_for_existing_files_and_leave_them_alone()
    {
        File.WriteAllText(P("old.txt"), "old");
        // An existing file counts as success, and the bytes passed in are dropped. A caller that
        // wants to replace the content cannot rely on the answer.
        Assert.True(Qmx_FileUtil.CreateFile(P("old.txt"), Encoding.UTF8.GetBytes("new")));
        Assert.Equal("old", File.ReadAllText(P("old.txt")));
        Assert.True(Qmx_FileUtil.CreateFile(P("fresh.bin"), [1, 2, 3]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(P("fresh.bin")));
        Assert.True(Qmx_FileUtil.CreateFile(P("empty")));
        Assert.Empty(File.ReadAllBytes(P("empty")));
        // A missing parent folder gives false; it is neither created nor reported by an exception.
        Assert.False(Qmx_FileUtil.CreateFile(P("no/such/dir/x")));
    }

    [Fact]
    public void Sizes_names_and_lines()
    {
        // 2047 is one byte short of 2 KB, so the answer of 1 shows that sizes are rounded down; in
        // MB the same file gives 0.
        File.WriteAllBytes(P("a.b.c"), new byte[2047]);
        Assert.Equal(1, Qmx_FileUtil.GetFileSizeByKB(P("a.b.c")));
        Assert.Equal(0, Qmx_FileUtil.GetFileSizeByMB(P("a.b.c")));
        Assert.Equal(2047, Qmx_FileUtil.GetFileSize(P("a.b.c")));
        // The bare name ends at the first dot, "a" rather than "a.b", while the extension starts
        // at the last one.
        Assert.Equal("a", Qmx_FileUtil.GetFileNameNoExtension(P("a.b.c")));
        Assert.Equal("a.b.c", Qmx_FileUtil.GetFileName(P("a.b.c")));
        Assert.Equal(".c", Qmx_FileUtil.GetExtension(P("a.b.c")));
        Assert.Equal("", Qmx_FileUtil.GetExtension(P("noext")));
        // The newline at the end does not open a fourth line.
        File.WriteAllText(P("lines.txt"), "1\n2\n3\n");
        Assert.Equal(3, Qmx_FileUtil.GetLineCount(P("lines.txt")));
        Assert.Throws<FileNotFoundException>(() => Qmx_FileUtil.GetFileSize(P("missing")));
        Assert.Throws<FileNotFoundException>(() => Qmx_FileUtil.GetLineCount(P("missing")));
    }

    [Fact]
    public void Directory_queries_swallow_or_raise_as_listed()
    {
        // A folder that does not exist is not reported as empty.
        Assert.False(Qmx_FileUtil.IsEmptyDirectory(P("missing")));
        Directory.CreateDirectory(P("d/sub"));
        Assert.False(Qmx_FileUtil.IsEmptyDirectory(P("d")));
        Assert.True(Qmx_FileUtil.IsEmptyDirectory(P("d/sub")));
        File.WriteAllText(P("d/sub/deep.log"), "x");
        // deep.log lies one level down in d/sub, so it is found only when the last argument asks
        // for subfolders; leaving that argument out means the top level alone.
        Assert.False(Qmx_FileUtil.Contains(P("d"), "*.log"));
        Assert.False(Qmx_FileUtil.Contains(P("d"), "*.log", false));
        Assert.True(Qmx_FileUtil.Contains(P("d"), "*.log", true));
        Assert.False(Qmx_FileUtil.Contains(P("missing"), "*", true));
        Assert.Single(Qmx_FileUtil.GetFileNames(P("d"), "*.log", true)!);
        Assert.Empty(Qmx_FileUtil.GetFileNames(P("d"), "*.log", false)!);
        Assert.Throws<FileNotFoundException>(() => Qmx_FileUtil.GetFileNames(P("missing")));
        Assert.Throws<FileNotFoundException>(() => Qmx_FileUtil.GetFileNames(P("missing"), "*", true));
        // The overloads differ on a missing folder: with the path alone the answer is null, with
        // pattern and depth given it is an exception. Switching a caller from one to the other
        // changes what it has to handle.
        Assert.Null(Qmx_FileUtil.GetDirectories(P("missing")));
        Assert.Single(Qmx_FileUtil.GetDirectories(P("d"))!);
        Assert.Throws<DirectoryNotFoundException>(() => Qmx_FileUtil.GetDirectories(P("missing"), "*", false));
    }

    [Fact]
    public void Move_replaces_a_file_of_the_same_name_and_does_nothing_without_the_directory()
    {
        Directory.CreateDirectory(P("to"));
        File.WriteAllText(P("to/f.txt"), "old");
        File.WriteAllText(P("f.txt"), "new");
        // The second argument is the target folder, not the new path; the file keeps its name
        // there.
        Qmx_FileUtil.Move(P("f.txt"), P("to"));
        Assert.Equal("new", File.ReadAllText(P("to/f.txt")));
        Assert.False(File.Exists(P("f.txt")));
        File.WriteAllText(P("g.txt"), "g");
        // Without the target folder the source must stay where it is, so nothing is lost.
        Qmx_FileUtil.Move(P("g.txt"), P("nowhere"));
        Assert.True(File.Exists(P("g.txt")));
    }

    [Fact]
    public void Readers_writers_and_cleaners()
    {
        Qmx_FileUtil.WriteText(P("t.txt"), "héllo");
        Qmx_FileUtil.AppendText(P("t.txt"), " world");
        Assert.Equal("héllo world", Qmx_FileUtil.FileToString(P("t.txt")));
        // The bytes equal the bare UTF-8 encoding, which shows that neither writing nor appending
        // adds a byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo world"), Qmx_FileUtil.FileToBytes(P("t.txt")));
        // A missing file reads as an empty text but throws when read as bytes.
        Assert.Equal("", Qmx_FileUtil.FileToString(P("missing")));
        Assert.Throws<FileNotFoundException>(() => Qmx_FileUtil.FileToBytes(P("missing")));
        var stream = new MemoryStream([9, 8, 7, 6]);
        stream.Position = 1;
        // Reading starts at the current position, so the 9 before it is left out. The stream is
        // used up: the caller cannot read from it afterwards.
        Assert.Equal([8, 7, 6], Qmx_FileUtil.StreamToBytes(stream));
        Assert.False(stream.CanRead); // closed

        Qmx_FileUtil.Copy(P("t.txt"), P("copy.txt"));
        // The second copy goes onto an existing file and must overwrite it without an exception.
        Qmx_FileUtil.Copy(P("t.txt"), P("copy.txt"));
        Qmx_FileUtil.ClearFile(P("copy.txt"));
        Assert.Empty(File.ReadAllBytes(P("copy.txt")));

        Directory.CreateDirectory(P("c/x/y"));
        File.WriteAllText(P("c/file"), "f");
        // Clearing removes nested folders and files but keeps the folder itself, unlike
        // DeleteDirectory below.
        Qmx_FileUtil.ClearDirectory(P("c"));
        Assert.True(Directory.Exists(P("c")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(P("c")));
        Qmx_FileUtil.DeleteDirectory(P("c"));
        Assert.False(Directory.Exists(P("c")));
        // Deleting a folder that is already gone is accepted.
        Qmx_FileUtil.DeleteDirectory(P("c"));
        Qmx_FileUtil.DeleteFile(P("t.txt"));
        Assert.False(File.Exists(P("t.txt")));
    }

    [Fact]
    public void Packed_files_count_as_existing()
    {
        _native.PackedFiles["hall/x@android"] = "sha";
        Assert.True(Qmx_FileUtil.IsExistFile(ContentLocations.PackageStreamingAssetsPath + "/hall/x@android"));
        // The native side is asked with the path relative to the package folder, without a leading
        // slash.
        Assert.Equal("hall/x@android", _native.Calls.Last().Args[0]);
        Assert.False(Qmx_FileUtil.IsExistFile(ContentLocations.PackageStreamingAssetsPath + "/hall/y"));
        Assert.False(Qmx_FileUtil.IsExistFile(P("plain-missing")));
        Assert.True(Qmx_FileUtil.IsExistDirectory(_dir));
    }
}
