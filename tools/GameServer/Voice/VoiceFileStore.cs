namespace Qmx.GameServer.Voice;

/// <summary>
/// Voice message files by file id, on disk: one file per message in the store's folder and a small
/// index in memory. The files together stay within a byte quota and a count, the oldest going
/// first, and a file older than the age limit is gone. Uploads are written straight to disk, so the
/// service's memory does not grow with what it keeps.
/// </summary>
public sealed class VoiceFileStore : IDisposable
{
    private const string PartialSuffix = ".part";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> _oldestFirst = new();
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private readonly long _maxBytes;
    private readonly int _maxFiles;
    private readonly TimeSpan _maxAge;
    private readonly Func<DateTimeOffset> _now;
    private long _bytes;
    private bool _disposed;

    public sealed record StoredFile(string FileId, string Sender, byte[] Data);

    private sealed record Entry(string FileId, string Sender, long Length, DateTimeOffset Stored, string Path)
    {
        public LinkedListNode<Entry>? Node { get; set; }
    }

    /// <param name="folder">The folder the files go to; emptied now. Null: a new folder of the store's own in the temporary directory, removed on <see cref="Dispose"/>.</param>
    public VoiceFileStore(string? folder, long maxBytes, int maxFiles, TimeSpan maxAge, Func<DateTimeOffset>? now = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFiles);
        if (maxAge <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(maxAge));
        _ownsFolder = string.IsNullOrEmpty(folder);
        _folder = _ownsFolder ? Path.Combine(Path.GetTempPath(), "qmx-voice-" + Guid.NewGuid().ToString("N")) : Path.GetFullPath(folder!);
        _maxBytes = maxBytes;
        _maxFiles = maxFiles;
        _maxAge = maxAge;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
        // Messages live as long as the service that took them: a restart starts from an empty folder.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        Directory.CreateDirectory(_folder);
    }

    public string Folder => _folder;

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>The bytes of all kept files.</summary>
    public long TotalBytes
    {
        get { lock (_gate) return _bytes; }
    }

    /// <summary>Keeps the file and returns its new id (32 lowercase hexadecimal digits).</summary>
    public string Add(string sender, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
            throw new ArgumentException("a message file has content", nameof(data));
        using var source = new MemoryStream(data, writable: false);
        return AddAsync(sender, source, CancellationToken.None).GetAwaiter().GetResult()!;
    }

    /// <summary>
    /// Writes the stream to a new file and keeps it; returns its id, or null when the stream gave
    /// nothing. A stream that fails part way leaves nothing behind (the error goes on to the caller).
    /// </summary>
    public async Task<string?> AddAsync(string sender, Stream source, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(source);
        string id = Guid.NewGuid().ToString("N");
        string path = Path.Combine(_folder, id);
        string partial = path + PartialSuffix;
        long length;
        try
        {
            await using (var file = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true))
            {
                await source.CopyToAsync(file, cancellation).ConfigureAwait(false);
                length = file.Length;
            }
            if (length == 0)
            {
                TryDelete(partial);
                return null;
            }
            File.Move(partial, path);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
        lock (_gate)
        {
            if (_disposed)
            {
                TryDelete(path);
                throw new ObjectDisposedException(nameof(VoiceFileStore));
            }
            var entry = new Entry(id, sender, length, _now(), path);
            entry.Node = _oldestFirst.AddLast(entry);
            _entries[id] = entry;
            _bytes += length;
            RemoveExpired();
            // The newest file always stays, even alone over the quota.
            while ((_bytes > _maxBytes || _entries.Count > _maxFiles) && _oldestFirst.First!.Value != entry)
                Remove(_oldestFirst.First.Value);
        }
        return id;
    }

    /// <summary>The ids of the kept files, oldest first.</summary>
    public IReadOnlyList<string> FileIds()
    {
        lock (_gate)
            return _oldestFirst.Select(static e => e.FileId).ToArray();
    }

    /// <summary>The file with its content, or null when there is none by that id (never was, removed, or too old).</summary>
    public StoredFile? Get(string fileId)
    {
        using var stream = OpenRead(fileId, out var sender);
        if (stream is null)
            return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return new StoredFile(fileId, sender, data);
    }

    /// <summary>Opens the file for reading; null when there is none by that id. An open file stays readable when the store removes it.</summary>
    public FileStream? OpenRead(string fileId, out string sender)
    {
        sender = "";
        lock (_gate)
        {
            RemoveExpired();
            if (!_entries.TryGetValue(fileId, out var entry))
                return null;
            sender = entry.Sender;
            try
            {
                return new FileStream(entry.Path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 64 * 1024, useAsync: true);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                Remove(entry); // taken off the disk by someone else: the index follows
                return null;
            }
        }
    }

    private void RemoveExpired()
    {
        var oldest = _now() - _maxAge;
        while (_oldestFirst.First is { } first && first.Value.Stored < oldest)
            Remove(first.Value);
    }

    private void Remove(Entry entry)
    {
        _oldestFirst.Remove(entry.Node!);
        _entries.Remove(entry.FileId);
        _bytes -= entry.Length;
        TryDelete(entry.Path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which empties the folder.
        }
    }

    /// <summary>Forgets every file; a folder of the store's own is removed.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _entries.Clear();
            _oldestFirst.Clear();
            _bytes = 0;
            if (!_ownsFolder)
                return;
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
