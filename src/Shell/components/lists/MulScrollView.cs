using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Load-more trigger of a grid list: once the content is scrolled more than a line past its last
/// active item, it asks the scripts for more rows by calling <see cref="fun"/>. Requests wait for at
/// least <see cref="refreshCount"/> items and are spaced by <see cref="time"/>, counted in steps of
/// 0.02 per frame (frames, not seconds).
/// </summary>
public sealed class MulScrollView : Component
{
    /// <summary>How much the timer grows each frame, whatever the frame time.</summary>
    public const float TimerStep = 0.02f;

    /// <summary>The script function asked for more rows.</summary>
    public string fun = "";

    public Arrangement _movement = Arrangement.Vertical;
    public int maxPerLine = 5;
    public float cellPadiding = 5;
    public float cellWidth = 500;
    public float cellHeight = 100;

    /// <summary>Active children of the content, recounted every frame.</summary>
    [NotCopied]
    public float viewCount = 5;

    /// <summary>The grid's content.</summary>
    public RectTransform? _content;

    [NotCopied]
    public float timer;

    /// <summary>The least timer value between two requests.</summary>
    public float time = 1;

    /// <summary>The least number of items before requests start.</summary>
    public int refreshCount = 5;

    protected override void Start()
    {
        // The grid decides the cell geometry; the values set on this component are only fallbacks.
        if (_content?.SceneObject.GetComponent<GridLayoutGroup>() is { } grid)
        {
            cellPadiding = _movement == Arrangement.Vertical ? grid.Spacing.Y : grid.Spacing.X;
            cellWidth = grid.CellSize.X;
            cellHeight = grid.CellSize.Y;
        }
    }

    protected override void Update()
    {
        timer += TimerStep;
        if (_content is null)
            return;
        viewCount = CountActiveItems();
        float position = ScrolledLines();
        if (position > viewCount + 1 && timer > time && viewCount >= refreshCount)
        {
            timer = 0;
            ScriptCallbacks.Call(fun);
        }
    }

    /// <summary>How far the view reaches into the content, in lines of cells.</summary>
    public float ScrolledLines()
    {
        if (_content is null || Transform is not RectTransform own)
            return 0;
        return _movement switch
        {
            Arrangement.Vertical => (own.SizeDelta.Y + _content.LocalPosition.Y) / (cellHeight + cellPadiding),
            Arrangement.Horizontal => (own.SizeDelta.X + _content.LocalPosition.X) / (cellWidth + cellPadiding),
            _ => 0,
        };
    }

    /// <summary>Where grid cell <paramref name="i"/> sits in the content.</summary>
    public Vector3 GetPosition(int i)
    {
        int perLine = Math.Max(1, maxPerLine);
        return _movement == Arrangement.Vertical
            ? new Vector3(cellWidth * (i % perLine), -(cellHeight + cellPadiding) * (i / perLine), 0)
            : new Vector3(cellWidth * (i / perLine), -(cellHeight + cellPadiding) * (i % perLine), 0);
    }

    private int CountActiveItems()
    {
        int active = 0;
        for (int i = 0; i < _content!.ChildCount; i++)
            if (_content.GetChild(i).SceneObject.ActiveInHierarchy)
                active++;
        return active;
    }
}
