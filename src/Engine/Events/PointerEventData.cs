using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>What a pointer handler learns about the pointer: where it is, where it was pressed, what it pressed and drags.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>0 for the mouse's left button or the first finger, then one per finger.</summary>
    public int PointerId { get; set; }

    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The camera of the canvas (or 3D object) that was pressed; null for overlay canvases.</summary>
    public Camera? PressEventCamera { get; set; }
    public Camera? EnterEventCamera { get; set; }

    /// <summary>The object under the pointer at the press (the topmost hit).</summary>
    public SceneObject? PointerPressRaycast { get; set; }

    /// <summary>The object that received the press (the handler found from the hit upwards).</summary>
    public SceneObject? PointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>The world point of the current hit.</summary>
    public Vector3 WorldPosition { get; set; }

    public bool IsDragging { get; set; }
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }

    /// <summary>Handlers set this to stop the event from going further (for instance to a parent scroll view).</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>Objects hovered, from the entered object up to its root.</summary>
    public List<SceneObject> Hovered { get; } = new();
}
