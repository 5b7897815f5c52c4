namespace Qmx.Bundler.Build;

/// <summary>Writes a file through a temporary name and a rename, so a stopped build never leaves half a file.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp-" + Environment.ProcessId;
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            f.Write(bytes);
        File.Move(temp, path, overwrite: true);
    }
}
