namespace Qmx.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer and a tag, a transform and its components.
/// Made with <c>new SceneObject(name)</c> it becomes a root of the current world's scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public World World { get; }
    public string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>True once the object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }
    public bool ActiveSelf => _activeSelf;

    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    public SceneObject(string name) : this(name, null, rect: false) { }

    public SceneObject(string name, Transform? parent) : this(name, parent, rect: false) { }

    private SceneObject(string name, Transform? parent, bool rect, World? world = null)
    {
        World = world ?? parent?.SceneObject.World ?? World.Current
            ?? throw new InvalidOperationException("No world is running: create one with World.CreateHeadless() or World.Create()");
        Name = name ?? "";
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        Transform.Hooks = ComponentHooks.For(Transform.GetType());
        Transform.Awakened = true;
        _components.Add(Transform);
        if (parent is null)
        {
            World.Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
        else
        {
            Transform.AttachTo(parent);
            ActiveInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>Makes an object whose transform is a <see cref="RectTransform"/>, as UI nodes need.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    /// <summary>Makes an object with a plain or rect transform (templates and copies choose).</summary>
    public static SceneObject Create(string name, Transform? parent, bool rectTransform) => new(name, parent, rectTransform);

    public RectTransform? RectTransform => Transform as RectTransform;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (IsDestroyed) return;
        World.Lifecycle.ActiveChanged(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Templates.RootedByName.Why)]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object \"{Name}\"");
        RequireAttribute.AddRequired(this, component.GetType());
        component.SceneObject = this;
        component.Hooks = ComponentHooks.For(component.GetType());
        _components.Add(component);
        World.Lifecycle.Added(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component whose type name (short or full) or registered name is <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t is not null && t != typeof(EngineObject); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        var registered = Templates.ComponentRegistry.Find(typeName);
        return registered is null ? null : GetComponent(registered);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the method named <paramref name="method"/> on every component of this object that has
    /// one taking one text (given <paramref name="text"/>) or nothing. Returns whether any received it.
    /// Errors in a receiver are logged and the others still run.
    /// </summary>
    public bool SendMessage(string method, string? text = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        bool received = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var target = MethodCache.MessageTarget(c.GetType(), method);
            if (target is null) continue;
            received = true;
            try { target.Invoke(c, target.GetParameters().Length == 0 ? null : [text]); }
            catch (System.Reflection.TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
        if (!received) Log.Warning($"SendMessage {method} has no receiver on \"{Name}\"");
        return received;
    }

    // ---- lookup and destruction ----

    /// <summary>An active object of the current scene by path ("main/Canvas") or, failing that, by name anywhere.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var scene = World.Current?.Scene;
        if (scene is null) return null;
        var byPath = scene.Find(nameOrPath);
        if (byPath is not null && byPath.ActiveInHierarchy) return byPath;
        return scene.FindByName(nameOrPath);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(EngineObject? target, double delaySeconds = 0)
    {
        if (target is null || target.IsDestroyed) return;
        var world = target switch
        {
            SceneObject o => o.World,
            Component c => c.World,
            _ => throw new ArgumentException("Only scene objects and components can be destroyed this way", nameof(target)),
        };
        if (target is Qmx.Engine.Transform) throw new ArgumentException("A transform goes with its object: destroy the object", nameof(target));
        world.Lifecycle.ScheduleDestroy(target, delaySeconds);
    }

    /// <summary>Destroys now, with OnDisable / OnDestroy called before returning. Prefer <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o when !o.IsDestroyed: o.World.Lifecycle.DestroyNow(o); break;
            case Component c when !c.IsDestroyed && c is not Qmx.Engine.Transform: c.World.Lifecycle.DestroyNow(c); break;
        }
    }

    /// <summary>False for null and for destroyed objects, components and assets.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => Name;
}
