using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// A drag reported in screen positions to <see cref="fun"/>(n, command, x, y): the pointer where the
/// drag began, the pointer as it moves, and at the end the offset from the start. Leaving the screen
/// ends the drag as far as the scripts are concerned.
/// </summary>
public sealed class OnDragIntEx : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string fun = "";
    public int n;
    public bool usedChildIndex;

    /// <summary>The pointer position when the drag began.</summary>
    public Vector2 dragPos;

    /// <summary>The screen's size in pixels, read before the first frame.</summary>
    public float screenWidth;
    public float screenHeight;

    protected override void Start()
    {
        screenWidth = World.Device.ScreenWidth;
        screenHeight = World.Device.ScreenHeight;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragPos = eventData.Position;
        Report(DragCommand.Begin, eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var p = eventData.Position;
        if (p.X < 0 || p.X > screenWidth || p.Y < 0 || p.Y > screenHeight)
            OnEndDrag(eventData);
        else
            Report(DragCommand.Drag, p);
    }

    public void OnEndDrag(PointerEventData eventData) => Report(DragCommand.End, eventData.Position - dragPos);

    private void Report(int command, Vector2 at)
    {
        if (usedChildIndex)
            n = ChildIndex.Of(Transform);
        ScriptCallbacks.Call(fun, [n, command, at.X, at.Y]);
    }
}
