using System.Diagnostics;

namespace Qmx.Client.Tests.Support;

/// <summary>
/// Makes a folder that nothing may be written into, by the file system's own rules: the write
/// permission taken away for an ordinary user, the immutable attribute for root (whom permissions
/// do not stop). Disposing makes it writable again.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _immutable;

    public ReadOnlyFolder(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
        _immutable = Environment.UserName == "root" || Run("id", "-u").Trim() == "0";
        if (_immutable)
        {
            string result = Run("chattr", "+i", path);
            if (!IsReadOnly())
                throw new InvalidOperationException($"cannot make {path} read-only for root here (chattr: {result})");
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    public string Path { get; }

    private bool IsReadOnly()
    {
        try
        {
            File.WriteAllText(System.IO.Path.Combine(Path, ".probe"), "");
            File.Delete(System.IO.Path.Combine(Path, ".probe"));
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        if (_immutable)
            Run("chattr", "-i", Path);
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
