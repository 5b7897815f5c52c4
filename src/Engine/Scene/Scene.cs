namespace Qmx.Engine;

/// <summary>
/// The root objects of the running scene and how to build each scene by number. Scene 0 is the
/// boot scene. Loading a scene destroys every current root and runs the scene's builder; during a
/// frame this happens at the frame's end, as a player sees a reload after the current frame.
/// </summary>
public sealed class Scene
{
    private readonly World _world;
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<int, Action<Scene>> _builders = new();
    private int? _pendingLoad;

    internal Scene(World world) => _world = world;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The number of the scene last loaded, or -1 before any load.</summary>
    public int BuildIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built, with its number.</summary>
    public event Action<int>? Loaded;

    public void RegisterBuilder(int buildIndex, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[buildIndex] = builder;
    }

    public bool HasBuilder(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Loads (or reloads) the scene from its builder: now between frames, at the end of the frame during one.</summary>
    public void Load(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
            throw new ArgumentException($"No scene is registered under build index {buildIndex}", nameof(buildIndex));
        if (_world.InFrame) _pendingLoad = buildIndex;
        else LoadNow(buildIndex);
    }

    internal void RunPendingLoad()
    {
        if (_pendingLoad is not { } index) return;
        _pendingLoad = null;
        LoadNow(index);
    }

    private void LoadNow(int buildIndex)
    {
        foreach (var root in _roots.ToArray())
            if (!root.IsDestroyed && !_world.Lifecycle.IsKept(root)) _world.Lifecycle.DestroyNow(root);
        BuildIndex = buildIndex;
        try { _builders[buildIndex](this); }
        catch (Exception e) { Log.Exception(e); }
        try { Loaded?.Invoke(buildIndex); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>An object by path of names from a root ("main/Canvas"), active or not; null if absent.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(trimmed[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    /// <summary>The first active object with this name anywhere in the scene, depth first.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root.Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(Transform t, string name)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene (inactive ones with <paramref name="includeInactive"/>).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void KeepOnLoad(SceneObject root) => _world.Lifecycle.Keep(root);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }
}
