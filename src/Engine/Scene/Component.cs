using System.Collections;

namespace Qmx.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle methods you need; the world calls
/// only the per-frame methods a type actually overrides. Order: Awake (when first active),
/// OnEnable, Start (before the first update), then FixedUpdate / Update / LateUpdate each frame,
/// OnDisable, OnDestroy. Errors thrown from any of them are logged and the loop goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awakened;
    internal bool Started;
    internal bool StartPending;
    internal bool EnabledCalled;
    internal ComponentHooks Hooks = null!;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal List<Routine>? Routines;
    internal List<TimedCall>? TimedCalls;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>What this component shows changed: the next frame draws (see <see cref="World.VisibleChanges"/>).</summary>
    protected void MarkVisibleChange() => SceneObject?.World.MarkVisibleChange();

    public string Name => SceneObject.Name;

    /// <summary>The world this component lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>Disabled components get no per-frame calls; OnEnable / OnDisable follow this and the object's active state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform) return;
            _enabled = value;
            if (IsDestroyed) return;
            World.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The world calls the lifecycle through these, so subclasses anywhere override plain protected methods.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();

    // ---- convenience lookups on the owning object ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    // ---- routines ----

    /// <summary>Runs the routine now up to its first wait; the world resumes it from then on.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed component {GetType().Name}");
        if (!SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on \"{SceneObject.Name}\": the object is inactive");
        var r = new Routine(this, routine);
        (Routines ??= []).Add(r);
        World.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    // ---- timed calls ----

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action action, double delaySeconds) => World.TimedCalls.Add(this, action, null, delaySeconds, -1);

    /// <summary>Calls the parameterless method of this component with that name after the delay.</summary>
    public void Invoke(string methodName, double delaySeconds) =>
        World.TimedCalls.Add(this, MethodCache.Parameterless(this, methodName), methodName, delaySeconds, -1);

    /// <summary>Calls after <paramref name="delaySeconds"/> and then every <paramref name="rateSeconds"/>.</summary>
    public void InvokeRepeating(Action action, double delaySeconds, double rateSeconds) =>
        World.TimedCalls.Add(this, action, null, delaySeconds, CheckRate(rateSeconds));

    public void InvokeRepeating(string methodName, double delaySeconds, double rateSeconds) =>
        World.TimedCalls.Add(this, MethodCache.Parameterless(this, methodName), methodName, delaySeconds, CheckRate(rateSeconds));

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => TimedCalls?.ForEach(c => c.Cancelled = true);

    public void CancelInvoke(string methodName) =>
        TimedCalls?.ForEach(c => { if (c.MethodName == methodName) c.Cancelled = true; });

    public void CancelInvoke(Action action) =>
        TimedCalls?.ForEach(c => { if (c.MethodName is null && c.Action == action) c.Cancelled = true; });

    public bool IsInvoking() => TimedCalls?.Exists(c => !c.Cancelled) == true;

    public bool IsInvoking(string methodName) => TimedCalls?.Exists(c => !c.Cancelled && c.MethodName == methodName) == true;

    private static double CheckRate(double rate) =>
        rate > 0 ? rate : throw new ArgumentOutOfRangeException(nameof(rate), "repeat rate must be positive");

    public override string ToString() => $"{(SceneObject is null ? "?" : SceneObject.Name)} ({GetType().Name})";
}
