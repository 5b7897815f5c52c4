using Qmx.Engine;

namespace Qmx.Shell.Bundles;

/// <summary>A bundle being opened in the background (seal check, archive, index).</summary>
public sealed class AssetBundleCreateRequest : IAsyncOperation
{
    private readonly Task<(AssetBundle? Bundle, string? Error)> _task;

    internal AssetBundleCreateRequest(Func<byte[]> bytes, ulong? bodyHash = null)
    {
        _task = Task.Run(() =>
        {
            try
            {
                return AssetBundle.TryOpen(bytes(), out var bundle, out var error, bodyHash) ? (bundle, null) : ((AssetBundle?)null, error);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                return (null, e.Message);
            }
        });
    }

    private readonly Qmx.Engine.Session.CompletionGate _gate = new();

    public bool IsDone => _gate.IsDone(_task.IsCompleted, () => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne());

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The bundle once done, or null when the bytes formed none.</summary>
    public AssetBundle? assetBundle => IsDone ? _task.Result.Bundle : null;

    /// <summary>Why no bundle was made, once done.</summary>
    public string? Error => IsDone ? _task.Result.Error : null;

    /// <summary>Blocks until done (tools and synchronous loaders).</summary>
    public AssetBundle? Wait() => _task.GetAwaiter().GetResult().Bundle;
}
