using Qmx.Engine;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Bundles;

/// <summary>
/// An asset being loaded from a bundle: its bytes are read (and pictures decoded) in the background;
/// the asset itself is made on the main thread when the request is first seen done.
/// </summary>
public sealed class AssetBundleRequest : IAsyncOperation
{
    private readonly AssetBundle _bundle;
    private readonly BundleAssetEntry? _entry;
    private readonly Task<object?>? _prepare;
    private Asset? _asset;
    private bool _finished;
    private readonly Qmx.Engine.Session.CompletionGate _gate = new();

    internal AssetBundleRequest(AssetBundle bundle, string name, Type type)
    {
        _bundle = bundle;
        Name = name;
        _entry = bundle.IsUnloaded ? null : bundle.Find(name, type);
        if (_entry is not null)
        {
            var entry = _entry;
            _prepare = Task.Run(() => BundleAssetDecoders.Prepare(bundle.Archive, entry));
        }
    }

    public string Name { get; }

    public bool IsDone
    {
        get
        {
            if (_finished) return true;
            if (_prepare is { } prepare && !_gate.IsDone(prepare.IsCompleted, () => ((IAsyncResult)prepare).AsyncWaitHandle.WaitOne())) return false;
            Finish();
            return true;
        }
    }

    public float Progress => IsDone ? 1f : 0.5f;

    /// <summary>The asset once done; null when the bundle has no such asset (or it could not be made).</summary>
    public Asset? asset
    {
        get
        {
            if (!_finished && _prepare is not null)
                _prepare.Wait();
            Finish();
            return _asset;
        }
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (_entry is null || _prepare is null) return;
        if (_prepare.IsFaulted)
        {
            Log.Error($"ABM: loading {Name} from {_bundle.Name} failed: {_prepare.Exception?.InnerException?.Message}");
            return;
        }
        _asset = _bundle.Make(_entry, _prepare.Result);
    }
}
