using System.Collections.Concurrent;

namespace Qmx.GameServer.Voice;

/// <summary>Voice message files by file id, in memory, the oldest dropped beyond a count.</summary>
public sealed class VoiceFileStore(int maxFiles)
{
    private readonly ConcurrentDictionary<string, StoredFile> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _order = new();

    public sealed record StoredFile(string FileId, string Sender, byte[] Data);

    public int Count => _files.Count;

    /// <summary>Keeps the file and returns its new id (32 lowercase hexadecimal digits).</summary>
    public string Add(string sender, byte[] data)
    {
        string id = Guid.NewGuid().ToString("N");
        _files[id] = new StoredFile(id, sender, data);
        _order.Enqueue(id);
        while (_files.Count > maxFiles && _order.TryDequeue(out var oldest))
            _files.TryRemove(oldest, out _);
        return id;
    }

    public StoredFile? Get(string fileId) => _files.GetValueOrDefault(fileId);
}
