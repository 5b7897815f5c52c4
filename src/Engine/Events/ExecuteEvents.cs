namespace Qmx.Engine.UI;

/// <summary>Delivers an event to the handlers of an object, or of the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled handler of type T on <paramref name="target"/>; true if any.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler =>
        Execute<T, Action<T>>(target, call, static (h, c) => c(h));

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="arg"/> on every enabled handler of type T on
    /// <paramref name="target"/>; true if any. With a static lambda nothing is allocated per event.
    /// </summary>
    public static bool Execute<T, TArg>(SceneObject? target, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        // A handler may add or remove components: go over the ones there were when the event came.
        var list = target.ComponentList;
        int count = list.Count;
        var snapshot = RentSnapshot(count);
        list.CopyTo(snapshot);
        bool any = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c is not T handler || !c.IsActiveAndEnabled) continue;
                any = true;
                try { call(handler, arg); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            (t_snapshots ??= new Stack<Component[]>()).Push(snapshot);
        }
        return any;
    }

    // Every pointer frame delivers events: the snapshots are kept per thread, one per event being
    // delivered at once (a handler may send another event from inside its own).
    [ThreadStatic] private static Stack<Component[]>? t_snapshots;

    private static Component[] RentSnapshot(int count)
    {
        if (t_snapshots is { } spare && spare.TryPop(out var array) && array.Length >= count) return array;
        return new Component[Math.Max(count, 8)];
    }

    /// <summary>The object itself or the nearest ancestor that has an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Finds the handler from <paramref name="start"/> upwards and executes there; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null) Execute(handler, call);
        return handler;
    }

    /// <summary>As <see cref="ExecuteHierarchy{T}(SceneObject?, Action{T})"/>, with an argument for the call.</summary>
    public static SceneObject? ExecuteHierarchy<T, TArg>(SceneObject? start, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null) Execute(handler, arg, call);
        return handler;
    }
}
