using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Drags this object across the UI: it follows the pointer on the plane of the surface under it (or
/// of <see cref="m_DraggingPlane"/>), takes that surface's rotation, is tinted while dragged, and
/// tells the scripts when the drag begins and ends.
/// </summary>
public sealed class OnDropToPosition : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The object follows the plane of whatever rectangle the pointer is over.</summary>
    public bool dragOnSurfaces = true;

    /// <summary>The callbacks receive the dragged object.</summary>
    public bool isParams;

    public string BeginFunName = "";
    public string EndFunName = "";
    public Color dragColor = Color.White;
    public Color dragEndColor = Color.White;

    /// <summary>The object being dragged (none between drags).</summary>
    [NotCopied]
    public SceneObject? m_DraggingIcon;

    /// <summary>The rectangle whose plane the drag follows.</summary>
    public RectTransform? m_DraggingPlane;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        m_DraggingIcon = SceneObject;
        // Until the pointer passes over a surface the drag stays on the canvas's own plane.
        if (m_DraggingPlane is null || !SceneObject.IsAlive(m_DraggingPlane.SceneObject))
            m_DraggingPlane = canvas.Transform as RectTransform;
        SetDraggedPosition(eventData);
        Report(BeginFunName);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!SceneObject.IsAlive(m_DraggingIcon))
            return;
        SetDraggedPosition(eventData);
        Tint(dragColor);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!SceneObject.IsAlive(m_DraggingIcon))
            return;
        Tint(dragEndColor);
        Report(EndFunName);
    }

    private void SetDraggedPosition(PointerEventData eventData)
    {
        if (dragOnSurfaces && eventData.PointerEnter?.Transform is RectTransform surface)
            m_DraggingPlane = surface;
        if (m_DraggingPlane is null || m_DraggingIcon is null)
            return;
        if (ProjectOntoPlane(m_DraggingPlane, eventData.Position, eventData.PressEventCamera, out var world))
        {
            m_DraggingIcon.Transform.Position = world;
            m_DraggingIcon.Transform.Rotation = m_DraggingPlane.Rotation;
        }
    }

    /// <summary>
    /// Where the pointer at <paramref name="screen"/> meets the plane of <paramref name="plane"/> as seen by
    /// <paramref name="camera"/> (none: an overlay canvas, whose world units are screen pixels seen straight on).
    /// False when the line of sight runs along the plane or meets it behind the camera.
    /// </summary>
    public static bool ProjectOntoPlane(Transform plane, Vector2 screen, Camera? camera, out Vector3 world)
    {
        var normal = plane.Forward;
        var point = plane.Position;
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screen, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screen);
            (origin, direction) = (ray.Origin, ray.Direction);
        }
        world = default;
        float facing = Vector3.Dot(normal, direction);
        if (MathF.Abs(facing) < 1e-6f)
            return false;
        float distance = Vector3.Dot(normal, point - origin) / facing;
        // An overlay has no eye, so the plane may lie either side of z = 0; a camera sees only ahead.
        if (camera is not null && distance < 0)
            return false;
        world = origin + direction * distance;
        return true;
    }

    private void Tint(Color color)
    {
        if (m_DraggingIcon?.GetComponent<Image>() is { } image)
            image.Color = color;
    }

    private void Report(string function)
    {
        if (string.IsNullOrEmpty(function))
            return;
        if (isParams)
            ScriptCallbacks.Call(function, m_DraggingIcon);
        else
            ScriptCallbacks.Call(function);
    }
}
