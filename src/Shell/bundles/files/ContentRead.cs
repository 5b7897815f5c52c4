using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>
/// The engine's asynchronous read of a content address: a plain path, or "file:///" and a path.
/// The bytes are read in the background; poll on the main thread.
/// </summary>
public sealed class ContentRead : IAsyncOperation
{
    public const string FileScheme = "file:///";

    private readonly Task<byte[]> _task;

    /// <param name="address">A path, or "file:///" and a path.</param>
    /// <param name="decipherKey">When set, the bytes are deciphered in place on the reading thread.</param>
    public ContentRead(string address, uint? decipherKey = null)
    {
        Address = address;
        string path = address;
        if (address.StartsWith(FileScheme, StringComparison.Ordinal))
        {
            string rest = address[FileScheme.Length..].TrimStart('/');
            path = rest.Length > 1 && rest[1] == ':' ? rest : "/" + rest; // "C:/..." keeps its drive
        }
        // A missing file faults the task, never the caller.
        _task = Task.Run(async () =>
        {
            byte[] bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
            if (decipherKey is { } key)
                _bodyHash = BundleArchive.DecipherAndHash(bytes, key);
            return bytes;
        });
    }

    private ulong? _bodyHash;

    public string Address { get; }

    /// <summary>When deciphered here: the hash of the sealed part, taken in the same pass.</summary>
    public ulong? BodyHash => IsDone ? _bodyHash : null;

    private readonly Qmx.Engine.Session.CompletionGate _gate = new();

    public bool IsDone => _gate.IsDone(_task.IsCompleted, () => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne());

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Empty while running and on success; the reason once the read failed.</summary>
    public string error => _task.IsFaulted ? _task.Exception!.InnerException!.Message : _task.IsCanceled ? "read cancelled" : "";

    /// <summary>The bytes, once done and successful; null otherwise.</summary>
    public byte[]? bytes => _task.IsCompletedSuccessfully ? _task.Result : null;

    /// <summary>The address the loader reads a path through: "file:///" for paths under the persistent data directory.</summary>
    public static string AddressOf(string path) =>
        path.StartsWith(ContentLocations.PersistentDataPath, StringComparison.Ordinal) ? FileScheme + path.TrimStart('/') : path;
}
