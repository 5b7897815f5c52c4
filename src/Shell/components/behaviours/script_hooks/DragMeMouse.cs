using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Reports a drag over its object to <see cref="fun"/>(start, position, state, <see cref="curIndex"/>):
/// state 0 at the start (position = start), 1 at every step, 2 at the end; positions in screen pixels.
/// </summary>
public sealed class DragMeMouse : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int Begin = 0;
    public const int Dragging = 1;
    public const int End = 2;

    private sealed class LastDrag
    {
        public int dragState;
    }

    // The script-facing statics find the world the scripts run in; an instance finds its own, once.
    private static LastDrag CurrentLastDrag => WorldServices.Current.GetOrAdd<LastDrag>();
    private LastDrag? _lastDrag;
    private LastDrag WorldLastDrag => _lastDrag ??= World.Services.GetOrAdd<LastDrag>();

    /// <summary>The state of the last drag event of any instance in the world.</summary>
    public static int dragState
    {
        get => CurrentLastDrag.dragState;
        set => CurrentLastDrag.dragState = value;
    }

    public string fun = "";
    public int curIndex;

    [NotCopied]
    public Vector2 start_t;

    [NotCopied]
    public Vector2 end_t;

    public void OnBeginDrag(PointerEventData eventData)
    {
        start_t = eventData.Position;
        WorldLastDrag.dragState = Begin;
        ScriptCallbacks.Call(fun, start_t, start_t, Begin, curIndex);
    }

    public void OnDrag(PointerEventData eventData)
    {
        WorldLastDrag.dragState = Dragging;
        end_t = eventData.Position;
        ScriptCallbacks.Call(fun, start_t, end_t, Dragging, curIndex);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        WorldLastDrag.dragState = End;
        end_t = eventData.Position;
        ScriptCallbacks.Call(fun, start_t, end_t, End, curIndex);
    }
}
