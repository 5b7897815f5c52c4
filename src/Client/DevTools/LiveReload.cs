using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Shell.Boot;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Client.DevTools;

/// <summary>
/// Development mode's live reload: a change to a script or a screen template under the content
/// folder, or the reload key, boots the scripts again through the client's own reset
/// (<see cref="Qmx_GameAPI.Qmx_ResetLoad"/>), which keeps the connection settings. An error the
/// scripts log after a reload opens the debug console, so a typo is read on screen while the
/// client keeps running.
/// </summary>
public sealed class LiveReload : IDisposable
{
    public const KeyCode ReloadKey = KeyCode.F5;

    /// <summary>Changes are gathered for this long, so an editor's save of several files reloads once.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);

    private static readonly string[] WatchedExtensions = [".lua", ".json"];

    private readonly World _world;
    private readonly string _folder;
    private readonly FileSystemWatcher _watcher;
    private readonly IDisposable _errors;
    private readonly object _gate = new();
    private string? _changed;
    private long _changedAt;
    private volatile bool _errorSinceReload;
    private bool _reloaded;

    public LiveReload(World world, string contentFolder)
    {
        _world = world;
        _folder = Path.GetFullPath(contentFolder);
        _watcher = new FileSystemWatcher(_folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.DirectoryName,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => { Note(e.OldFullPath); Note(e.FullPath); };
        _watcher.Error += (_, e) => Log.Warning($"LiveReload: watching {_folder} failed ({e.GetException().Message}); {ReloadKey} still reloads");
        _watcher.EnableRaisingEvents = true;
        _errors = Log.Subscribe(entry =>
        {
            if (_reloaded && entry.Level is LogLevel.Error or LogLevel.Exception)
                _errorSinceReload = true;
        });
        world.PreDraw += OnFrame;
        Log.Info($"LiveReload: watching the scripts and screens under {_folder} ({ReloadKey} reloads)");
    }

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    private void Note(string path)
    {
        if (!WatchedExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase))
            return;
        lock (_gate)
        {
            _changed = path;
            _changedAt = Environment.TickCount64;
        }
    }

    // Runs on the main thread inside a frame; the reset's scene load happens at the frame's end.
    private void OnFrame()
    {
        if (_errorSinceReload)
        {
            _errorSinceReload = false;
            if (_world.Scene.Find("main")?.GetComponent<Qmx_DebugUI>() is { } console)
                console.Visible = true;
        }

        string? reason = null;
        if (_world.Input.GetKeyDown(ReloadKey))
            reason = $"{ReloadKey} pressed";
        lock (_gate)
        {
            if (_changed is { } path && Environment.TickCount64 - _changedAt >= Settle.TotalMilliseconds)
            {
                reason ??= $"{Path.GetRelativePath(_folder, path)} changed";
                _changed = null;
            }
        }
        if (reason is null)
            return;
        Reloads++;
        _reloaded = true;
        Log.Info($"LiveReload: {reason}, reloading the scripts");
        Qmx_GameAPI.Qmx_ResetLoad();
    }

    public void Dispose()
    {
        _world.PreDraw -= OnFrame;
        _watcher.Dispose();
        _errors.Dispose();
    }
}
