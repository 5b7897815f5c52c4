using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// The announcement strip: its text moves left at <see cref="speed"/> pixels per second and, each time
/// it has left the strip, restarts at <see cref="refreshDistance"/> with the next queued line (a line
/// runs <c>count</c> times while others wait) or, with nothing queued, the standing line.
/// </summary>
public sealed class PaoMaDeng : Component
{
    /// <summary>Values from this on make a text the standing line instead of a repeat count.</summary>
    public const int StandingLine = 1000;

    /// <summary>
    /// Lines that may wait at once. Each runs for some ten seconds, so this is several minutes of
    /// announcements; a server that sends more than the strip can show loses its oldest lines,
    /// which are the most out of date.
    /// </summary>
    public const int MaxQueuedLines = 50;

    public Text? r;
    public float posX;
    public int count = 1;
    public int curCount = 1;
    public string methodName = "getPaoMaText";
    public int speed = 50;
    public float refreshDistance = 2000;

    [NotCopied]
    public Queue<string> textContent = new();

    [NotCopied]
    public Queue<int> textContentContent = new();

    public string publicityText = "";

    // Said once each time the queue overflows, not once a dropped line.
    [NotCopied] private bool _dropReported;

    [NotCopied] public float parentWidth;
    [NotCopied] public float textwidth;
    [NotCopied] public float parentX;
    [NotCopied] public float refreshX;
    [NotCopied] public float dx;

    protected override void Start()
    {
        posX = 0;
        // The scripts answer by queuing lines through the marquee operations of the UI API.
        if (!string.IsNullOrEmpty(methodName))
            ScriptCallbacks.Call(methodName);
        parentWidth = Width(Transform);
        textwidth = MeasureText();
        parentX = Transform.Position.X;
        refreshX = parentWidth + textwidth;
        dx = (float)World.Time.FixedDeltaTime * speed;
        publicityText = r?.Content ?? "";
    }

    /// <summary>Queues <paramref name="str"/> to run <paramref name="content"/> times, or makes it the standing line (1000 or more).</summary>
    public void SetShowText(string? str, int content)
    {
        str ??= "";
        if (content < StandingLine)
        {
            if (textContent.Count >= MaxQueuedLines)
                DropOldest();
            textContent.Enqueue(str);
            textContentContent.Enqueue(content);
        }
        else
            publicityText = str;
    }

    private void DropOldest()
    {
        textContent.Dequeue();
        textContentContent.Dequeue();
        if (_dropReported)
            return;
        _dropReported = true;
        Log.Warning($"PaoMaDeng: more than {MaxQueuedLines} announcements waiting; the oldest are dropped");
    }

    protected override void FixedUpdate()
    {
        if (r is null)
            return;
        var moving = r.Transform;
        var p = moving.LocalPosition;
        moving.LocalPosition = p with { X = p.X - dx };
        if (moving.LocalPosition.X >= -refreshX)
            return;
        // The width taken here is that of the line that just ran.
        textwidth = MeasureText();
        refreshX = textwidth + parentWidth;
        moving.LocalPosition = new Vector3(refreshDistance, 0, 0);
        if (textContent.Count > 0)
        {
            if (curCount < count)
                curCount++;
            else
            {
                curCount = 1;
                count = textContentContent.Dequeue();
                r.Content = textContent.Dequeue();
            }
            if (textContent.Count == 0)
                _dropReported = false;
        }
        else
            r.Content = publicityText;
    }

    private float MeasureText()
    {
        if (r?.Transform is not RectTransform rect)
            return 0;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        return rect.Rect.Width;
    }

    private static float Width(Transform t) => t is RectTransform rect ? rect.Rect.Width : 0;
}
