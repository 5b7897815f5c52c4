/*
 * Scripts call these static methods, which keep no state between calls and mostly forward to the
 * .NET file classes. What sets them apart is how failure travels: calls wrapped in Guard turn a
 * file-system error into a fixed answer, while unwrapped ones let it reach the script. Some
 * methods check for a missing file or directory before entering Guard, so that this one case still
 * raises. Existence checks through PackageFiles also see packed files, whereas reads and writes
 * here go to the file system alone.
 */
using System.Text;
using Qmx.Scripting;

namespace Qmx.Shell.Bundles;

/// <summary>
/// File and directory operations on absolute paths for the scripts. Predicates and creators answer
/// false on a file-system failure, readers answer none or the empty text, and the size, line and
/// listing queries named so raise their errors to the script. File existence counts packed files.
/// </summary>
[ScriptFacing]
public static class Qmx_FileUtil
{
    /// <summary>
    /// Without a byte order mark, a written file begins directly with its text.
    /// </summary>
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static bool IsExistDirectory(string directory) => Directory.Exists(directory);

    public static bool IsExistFile(string file) => PackageFiles.Exists(file);

    /// <summary>
    /// A missing directory answers false, not true, because the enumeration throws and Guard
    /// supplies the fallback.
    /// </summary>
    public static bool IsEmptyDirectory(string directory) =>
        Guard(() => !Directory.EnumerateFileSystemEntries(directory).Any(), false);

    public static bool Contains(string directory, string pattern) =>
        Guard(() => Directory.EnumerateFiles(directory, pattern, SearchOption.TopDirectoryOnly).Any(), false);

    /// <summary>Searches subdirectories only when asked to, as <see cref="GetFileNames(string, string, bool)"/> does.</summary>
    public static bool Contains(string directory, string pattern, bool searchChildren) =>
        Guard(() => Directory.EnumerateFiles(directory, pattern, Option(searchChildren)).Any(), false);

    public static void CreateDirectory(string directory)
    {
        if (!Directory.Exists(directory))
            Directory.CreateDirectory(directory);
    }

    public static bool CreateFile(string file) => CreateFile(file, []);

    /// <summary>
    /// An existing file counts as success and keeps its content; the bytes are written only to a
    /// new file. A missing parent directory is not created and gives false.
    /// </summary>
    public static bool CreateFile(string file, byte[] bytes) => Guard(() =>
    {
        if (File.Exists(file))
            return true;
        // CreateNew refuses a file that appeared after the check above, so it is not overwritten;
        // that case ends as false.
        using var f = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
        f.Write(bytes);
        return true;
    }, false);

    public static int GetLineCount(string file)
    {
        int count = 0;
        // Lines are streamed, so a large file is not held in memory. A final line break adds no
        // line: "a\nb\n" counts 2, and an empty file 0.
        foreach (var _ in File.ReadLines(file))
            count++;
        return count;
    }

    /// <summary>
    /// Above 2147483647 bytes the checked cast raises an OverflowException instead of wrapping to a
    /// wrong size.
    /// </summary>
    public static int GetFileSize(string file) => checked((int)new FileInfo(file).Length);

    public static double GetFileSizeByKB(string file) => new FileInfo(file).Length / 1024;

    public static double GetFileSizeByMB(string file) => new FileInfo(file).Length / 1048576;

    public static string[] GetFileNames(string directory)
    {
        RequireDirectory(directory);
        return Directory.GetFiles(directory);
    }

    public static string[]? GetFileNames(string directory, string pattern, bool searchChildren)
    {
        // Stays outside Guard: its FileNotFoundException is an IOException, which Guard would turn
        // into null.
        RequireDirectory(directory);
        return Guard<string[]?>(() => Directory.GetFiles(directory, pattern, Option(searchChildren)), null);
    }

    public static string[]? GetDirectories(string directory) => Guard<string[]?>(() => Directory.GetDirectories(directory), null);

    /// <summary>
    /// Unlike the overload with one argument, this raises its errors instead of answering null.
    /// </summary>
    public static string[] GetDirectories(string directory, string pattern, bool searchChildren) =>
        Directory.GetDirectories(directory, pattern, Option(searchChildren));

    public static void WriteText(string file, string text) => File.WriteAllText(file, text, Utf8);

    public static void AppendText(string file, string text) => File.AppendAllText(file, text, Utf8);

    public static void Copy(string source, string destination) => File.Copy(source, destination, overwrite: true);

    /// <summary>
    /// The second argument is a folder and the file name is kept: moving "/a/x.txt" to "/b" gives
    /// "/b/x.txt". If the folder is missing, nothing happens.
    /// </summary>
    public static void Move(string source, string destinationDirectory)
    {
        if (!Directory.Exists(destinationDirectory))
            return;
        string target = Path.Combine(destinationDirectory, Path.GetFileName(source));
        // File.Move without its overwrite option throws when the target exists, so the old one
        // goes first.
        if (File.Exists(target))
            File.Delete(target);
        File.Move(source, target);
    }

    /// <summary>Reads from the stream's position to its end and closes it; none on error.</summary>
    public static byte[]? StreamToBytes(Stream stream)
    {
        try
        {
            // Needs a seekable stream; one without a length throws NotSupportedException, which
            // becomes null. So does a remainder too large for an int.
            var bytes = new byte[checked((int)(stream.Length - stream.Position))];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (FileErrors.IsFileSystemError(e) || e is OverflowException or ObjectDisposedException)
        {
            return null;
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The whole file; none when reading fails; a missing file raises its error.</summary>
    public static byte[]? FileToBytes(string file)
    {
        if (!File.Exists(file))
            throw new FileNotFoundException($"Could not find file '{file}'.", file);
        return Guard<byte[]?>(() => File.ReadAllBytes(file), null);
    }

    /// <summary>
    /// A missing file gives the empty text here, whereas FileToBytes raises.
    /// </summary>
    public static string FileToString(string file) => FileToString(file, Utf8);

    /// <summary>The file decoded with the named encoding ("utf-8", "gb2312" where installed, ...).</summary>
    public static string FileToString(string file, string encodingName) =>
        Guard(() => File.ReadAllText(file, Encoding.GetEncoding(encodingName)), "");

    [ScriptHidden]
    public static string FileToString(string file, Encoding encoding) => Guard(() => File.ReadAllText(file, encoding), "");

    public static string GetFileName(string path) => Path.GetFileName(path);

    public static string GetFileNameNoExtension(string path)
    {
        string name = Path.GetFileName(path);
        // Cuts at the first dot, while GetExtension starts at the last: "a.tar.gz" splits into "a"
        // and ".gz", and ".cfg" gives an empty name.
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    public static string GetExtension(string path) => Path.GetExtension(path);

    /// <summary>
    /// Empties the folder but keeps it. An error stops the work midway, leaving the remaining
    /// entries in place.
    /// </summary>
    public static void ClearDirectory(string directory)
    {
        if (!Directory.Exists(directory))
            return;
        foreach (var file in Directory.GetFiles(directory))
            File.Delete(file);
        foreach (var dir in Directory.GetDirectories(directory))
            Directory.Delete(dir, recursive: true);
    }

    public static void DeleteDirectory(string directory)
    {
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    public static void ClearFile(string file)
    {
        // Deleting a missing file is no error, so an empty file results whether or not one
        // existed.
        File.Delete(file);
        File.Create(file).Dispose();
    }

    public static void DeleteFile(string file)
    {
        if (IsExistFile(file))
            File.Delete(file);
    }

    private static SearchOption Option(bool searchChildren) =>
        searchChildren ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;

    private static void RequireDirectory(string directory)
    {
        if (!Directory.Exists(directory))
            throw new FileNotFoundException($"Could not find directory '{directory}'.", directory);
    }

    /// <summary>
    /// Lazy enumerations must be consumed inside the action, as Any() does; otherwise their errors
    /// would surface after the try block. Exceptions outside the IsFileSystemError set still reach
    /// the caller.
    /// </summary>
    private static T Guard<T>(Func<T> action, T onError)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (FileErrors.IsFileSystemError(e))
        {
            return onError;
        }
    }
}
