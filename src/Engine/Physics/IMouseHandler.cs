namespace Qmx.Engine.Physics;

/// <summary>
/// Pointer events of a 3D object with a collider, seen through the main camera (or the camera the
/// pointer source names). Implement the ones you need.
/// </summary>
public interface IMouseHandler
{
    void OnMouseEnter() { }
    void OnMouseOver() { }
    void OnMouseExit() { }
    void OnMouseDown() { }
    void OnMouseDrag() { }
    void OnMouseUp() { }

    /// <summary>Released over the same collider it was pressed on.</summary>
    void OnMouseUpAsButton() { }
}
