using System.Globalization;

namespace Qmx.Client;

/// <summary>
/// The client's claim on its data folder: a lock file ("client.lock", held open and locked for
/// the whole run, naming the process) so a second client on the same folder knows it is in use,
/// and a write probe so a folder that cannot be written is found before anything tries to. When
/// the folder is not this client's to write, the session keeps everything in memory.
/// </summary>
public sealed class DataFolderAccess : IDisposable
{
    public const string LockFileName = "client.lock";

    // Far past the text, so writing the process number never touches the locked range.
    private const long LockedByte = 1 << 20;

    private FileStream? _lock;

    private DataFolderAccess(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Whether this client may write the folder: it holds the lock and a write went through.</summary>
    public bool Writable => _lock is not null;

    /// <summary>Why the folder may not be written, as one line for the log; null when it may.</summary>
    public string? Problem { get; private set; }

    public static DataFolderAccess Claim(string folder)
    {
        var access = new DataFolderAccess(folder);
        access.TryClaim();
        return access;
    }

    private void TryClaim()
    {
        string path = Path.Combine(Folder, LockFileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(Folder);
            // Shared open, then a record lock on one byte past the text: the holder's process number
            // stays readable to the client that finds the folder in use.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsMacOS() ? FileShare.None : FileShare.ReadWrite);
        }
        catch (IOException) when (OperatingSystem.IsMacOS() && File.Exists(path))
        {
            Problem = InUse(path);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"Client: the data folder {Folder} cannot be written ({e.Message}): this session keeps preferences and the device identifier in memory and saves nothing";
            return;
        }
        try
        {
            if (!OperatingSystem.IsMacOS())
                stream.Lock(LockedByte, 1);
        }
        catch (IOException)
        {
            stream.Dispose();
            Problem = InUse(path);
            return;
        }
        _lock = stream;
        try
        {
            _lock.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            _lock.Write(text);
            _lock.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // A full disk: the lock still holds; the process number is only for the other client's message.
        }
        if (!CanWrite(Folder))
        {
            Release();
            Problem = $"Client: the data folder {Folder} cannot be written: this session keeps preferences and the device identifier in memory and saves nothing";
        }
    }

    private string InUse(string lockFile) =>
        $"Client: the data folder {Folder} is in use by another client{Holder(lockFile)}: this one runs without saving anything (preferences, device identifier and log stay in memory)";

    private static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Holder(string path)
    {
        try
        {
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(read);
            string text = reader.ReadLine()?.Trim() ?? "";
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    // The lock file stays: deleting it while another client opens it would split the lock in two.
    private void Release()
    {
        _lock?.Dispose();
        _lock = null;
    }

    public void Dispose() => Release();
}
