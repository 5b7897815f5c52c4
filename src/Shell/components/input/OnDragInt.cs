using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>Drag commands sent to the scripts: <c>fun(n, command, x, y)</c>.</summary>
public static class DragCommand
{
    public const int Begin = 0;
    public const int Drag = 1;
    public const int End = 2;
}

/// <summary>
/// A draggable piece reporting to <see cref="fun"/>(n, command, x, y): at the start its own world
/// position, then the pointer's offset from where the drag began.
/// </summary>
public sealed class OnDragInt : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string fun = "";
    public int n;
    public bool usedChildIndex;

    /// <summary>The pointer position when the drag began.</summary>
    public Vector2 dragPos;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragPos = eventData.Position;
        var at = Transform.Position;
        Report(DragCommand.Begin, at.X, at.Y);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var offset = eventData.Position - dragPos;
        Report(DragCommand.Drag, offset.X, offset.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var offset = eventData.Position - dragPos;
        Report(DragCommand.End, offset.X, offset.Y);
    }

    private void Report(int command, float x, float y)
    {
        if (usedChildIndex)
            n = ChildIndex.Of(Transform);
        ScriptCallbacks.Call(fun, [n, command, x, y]);
    }
}
