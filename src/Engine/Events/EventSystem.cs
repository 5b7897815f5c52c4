using System.Numerics;
using Qmx.Engine.Input;

namespace Qmx.Engine.UI;

/// <summary>
/// Turns the world's pointers into UI events each frame: enter and exit as the topmost hit changes,
/// down, up and click (when released over what was pressed), drag begin, drag, drag end and drop
/// once a pressed pointer moves past <see cref="DragThreshold"/>, scroll from the wheel, and selection.
/// Hits go to the topmost graphic in draw order that is a raycast target, not blocked by a canvas
/// group, inside every mask above it and accepted by its own hit test.
/// </summary>
public class EventSystem : Component
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _gone = new();
    private readonly List<SceneObject> _entered = new();
    private SceneObject? _selected;
    private BaseEventData? _selectionData;

    /// <summary>The enabled event system of the current world (the last one enabled).</summary>
    public static EventSystem? Current => WorldServices.Current.Get<EventSystem>();

    /// <summary>The enabled event system of <paramref name="world"/>.</summary>
    public static EventSystem? Of(World world) => world.Services.Get<EventSystem>();

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that count as one double click.</summary>
    public double DoubleClickTime { get; set; } = 0.3;

    public SceneObject? CurrentSelected => SceneObject.IsAlive(_selected) ? _selected : null;

    /// <summary>Extra raycasters (3D objects through cameras) asked after the UI, in order.</summary>
    public List<IRaycaster> Raycasters { get; } = new();

    protected override void OnEnable() => World.Services.Set(this);

    protected override void OnDisable() => World.Services.Clear(this);

    /// <summary>Whether pointer <paramref name="pointerId"/> is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var d) && SceneObject.IsAlive(d.PointerEnter);

    /// <summary>The topmost object under pointer <paramref name="pointerId"/>, or null.</summary>
    public SceneObject? GetObjectUnderPointer(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var d) && SceneObject.IsAlive(d.PointerCurrentRaycast) ? d.PointerCurrentRaycast : null;

    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (obj == CurrentSelected) return;
        var data = SelectionData;
        var old = CurrentSelected;
        _selected = null;
        if (old is not null) ExecuteEvents.Execute<IDeselectHandler, BaseEventData>(old, data, static (h, d) => h.OnDeselect(d));
        _selected = obj;
        if (obj is not null) ExecuteEvents.Execute<ISelectHandler, BaseEventData>(obj, data, static (h, d) => h.OnSelect(d));
    }

    // One instance for every selection event: it carries nothing but this event system.
    private BaseEventData SelectionData => _selectionData ??= new BaseEventData(this);

    protected override void Update()
    {
        var input = World.Input;
        // Indexed: enumerating the pointers through their interface would box an enumerator each frame.
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++) ProcessPointer(pointers[i], input);

        // Pointers that vanished while pressed end as a release where they were.
        _gone.Clear();
        foreach (var (id, data) in _pointers)
            if (!ContainsPointer(input, id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var data = _pointers[id];
            if (IsHeld(data)) { SetHeld(data, false); Release(data, data.PointerCurrentRaycast); }
            Hover(data, null);
            _pointers.Remove(id);
        }

        if (input.ScrollDelta != Vector2.Zero && _pointers.TryGetValue(0, out var mouse))
        {
            mouse.ScrollDelta = input.ScrollDelta;
            mouse.Reset();
            ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(mouse.PointerCurrentRaycast, mouse, static (h, d) => h.OnScroll(d));
            mouse.ScrollDelta = Vector2.Zero;
        }

        if (CurrentSelected is { } selected)
        {
            ExecuteEvents.Execute<IUpdateSelectedHandler, BaseEventData>(selected, SelectionData, static (h, d) => h.OnUpdateSelected(d));
        }
    }

    private static bool ContainsPointer(InputState input, int id)
    {
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return true;
        return false;
    }

    private void ProcessPointer(PointerSample sample, InputState input)
    {
        if (!_pointers.TryGetValue(sample.Id, out var data))
        {
            data = new PointerEventData(this) { PointerId = sample.Id, Position = sample.Position };
            _pointers[sample.Id] = data;
        }
        data.Delta = sample.Position - data.Position;
        data.Position = sample.Position;
        var hit = Raycast(sample.Position, out var camera, out var worldPoint);
        data.PointerCurrentRaycast = hit;
        data.WorldPosition = worldPoint;

        bool pressedNow = sample.Pressed;
        // A finger only hovers while it touches; the mouse hovers always.
        if (sample.Id == 0 || pressedNow) Hover(data, hit, camera);

        if (pressedNow && !IsHeld(data))
        {
            SetHeld(data, true);
            Press(data, hit, camera);
        }
        else if (pressedNow)
            Drag(data);
        else if (IsHeld(data))
        {
            SetHeld(data, false);
            Release(data, hit);
            if (sample.Id != 0) Hover(data, null);
        }
    }

    private readonly HashSet<int> _held = new();
    private bool IsHeld(PointerEventData d) => _held.Contains(d.PointerId);
    private void SetHeld(PointerEventData d, bool held) { if (held) _held.Add(d.PointerId); else _held.Remove(d.PointerId); }

    private void Press(PointerEventData data, SceneObject? hit, Camera? camera)
    {
        data.Reset();
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.PressEventCamera = camera;

        // Selection follows the press: the selectable under the pointer, or nothing.
        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, data, static (h, d) => h.OnPointerDown(d))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = World.Time.RealtimeSinceStartup;
        if (pressed is not null && pressed == data.PointerPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.IsDragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Reset();
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.IsDragging = true;
            if (data.PointerPress != data.PointerDrag && data.PointerPress is not null)
            {
                var press = data.PointerPress;
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
            }
            data.EligibleForClick = false;
        }
        if (data.IsDragging && data.Delta != Vector2.Zero && data.PointerDrag is not null)
        {
            data.Reset();
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        data.Reset();
        if (data.PointerPress is { } press)
        {
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (clickTarget == press && data.EligibleForClick)
                ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.PointerDrag is not null && data.IsDragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler, PointerEventData>(hit, data, static (h, d) => h.OnDrop(d));
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.IsDragging = false;
    }

    private void Hover(PointerEventData data, SceneObject? target, Camera? camera = null)
    {
        if (!SceneObject.IsAlive(data.PointerEnter)) { data.PointerEnter = null; data.Hovered.Clear(); }
        if (data.PointerEnter == target) return;
        var common = CommonAncestor(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && t != common; t = t.Parent)
        {
            var obj = t.SceneObject;
            ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(obj, data, static (h, d) => h.OnPointerExit(d));
            data.Hovered.Remove(obj);
        }
        data.PointerEnter = target;
        data.EnterEventCamera = camera;
        // The objects entered, outermost first, on a shared list (a handler's own hover change stacks above this one's).
        int start = _entered.Count;
        for (var t = target?.Transform; t is not null && t != common; t = t.Parent) _entered.Add(t.SceneObject);
        for (int i = _entered.Count - 1; i >= start; i--)
        {
            var obj = _entered[i];
            ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(obj, data, static (h, d) => h.OnPointerEnter(d));
            data.Hovered.Add(obj);
        }
        _entered.RemoveRange(start, _entered.Count - start);
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>The topmost object hit at <paramref name="screenPoint"/>: UI first, then the extra raycasters.</summary>
    public SceneObject? Raycast(Vector2 screenPoint, out Camera? camera, out Vector3 worldPoint)
    {
        var hit = GraphicRaycaster.RaycastTop(World, screenPoint);
        if (hit is not null)
        {
            camera = hit.Canvas?.RenderMode == RenderMode.ScreenSpaceOverlay ? null : hit.Canvas?.WorldCamera;
            worldPoint = new Vector3(screenPoint, 0);
            return hit.SceneObject;
        }
        foreach (var r in Raycasters)
        {
            if (r.Raycast(screenPoint, out var obj, out camera, out worldPoint)) return obj;
        }
        camera = null;
        worldPoint = default;
        return null;
    }
}

/// <summary>Finds what a screen point hits beyond the UI (3D objects through a camera).</summary>
public interface IRaycaster
{
    bool Raycast(Vector2 screenPoint, out SceneObject? hit, out Camera? camera, out Vector3 worldPoint);
}
