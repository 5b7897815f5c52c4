using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>
/// Watches a horizontally sliding strip of table copies and tells the scripts which way it travels,
/// so that they move copies from one end to the other: "CSShowCopyTableZ" once per <see cref="juli"/>
/// of forward travel (the strip moving left) and at once when it turns forward, "CSShowCopyTableF"
/// likewise backward. At either end of the strip it only notes the direction.
/// </summary>
[ScriptFacing]
public sealed class TableShowMan : Component
{
    [ScriptHidden] public const string ForwardCallback = "CSShowCopyTableZ";
    [ScriptHidden] public const string BackwardCallback = "CSShowCopyTableF";
    [ScriptHidden] public const double CheckSeconds = 0.005;

    // The strip's left edge sits 1176 left of its parent's centre; it has run out at 2350 of width.
    private const float LeftEdge = 1176;
    private const float ViewWidth = 2350;

    /// <summary>The switch and the last watcher of one world.</summary>
    private sealed class Watching
    {
        public bool Enb = true;
        public Transform? m_transform;
    }

    // The script-facing statics find the world the scripts run in; an instance finds its own, once.
    private static Watching CurrentWatching => WorldServices.Current.GetOrAdd<Watching>();
    private Watching? _watching;
    private Watching WorldWatching => _watching ??= World.Services.GetOrAdd<Watching>();

    /// <summary>Off: the strip is moved by the program and its travel is not reported.</summary>
    public static bool Enb
    {
        get => CurrentWatching.Enb;
        set => CurrentWatching.Enb = value;
    }

    /// <summary>The transform of the watcher started last in the world.</summary>
    [ScriptHidden]
    public static Transform? m_transform
    {
        get => CurrentWatching.m_transform;
        set => CurrentWatching.m_transform = value;
    }

    /// <summary>The moving strip.</summary>
    [ScriptFacing]
    public RectTransform? rectTran;

    public float oldX;

    /// <summary>Travel between two forward (or backward) reports.</summary>
    public float juli = 790;

    /// <summary>The number of copies on the strip (set by the templates; not read here).</summary>
    public int tableNum = 5;

    /// <summary>The last direction: 1 forward, 0 backward, -1 none yet.</summary>
    [NotCopied]
    public int changeZF = -1;

    /// <summary>Set by the templates; not read here.</summary>
    public float timer;

    /// <summary>Lets the player scroll the strip's scroll view (two levels above the last watcher) sideways, or not.</summary>
    public static void ScrollRectEnb(bool enb)
    {
        if (m_transform is not { IsDestroyed: false } t || t.Parent?.Parent?.SceneObject.GetComponent<ScrollRect>() is not { } view)
            return;
        view.Horizontal = enb;
    }

    protected override void Start()
    {
        WorldWatching.m_transform = Transform;
        oldX = 0;
        InvokeRepeating(Do, 0, CheckSeconds);
    }

    protected override void OnDestroy()
    {
        var watching = WorldWatching;
        if (watching.m_transform == Transform)
            watching.m_transform = null;
    }

    public void Do()
    {
        if (rectTran is null || !rectTran.SceneObject.ActiveInHierarchy)
            return;
        float a = rectTran.LocalPosition.X + LeftEdge;
        if (!WorldWatching.Enb)
        {
            oldX = a;
            return;
        }
        if (a > 0)
        {
            oldX = 0;
            changeZF = 1;
            return;
        }
        if (a + rectTran.SizeDelta.X < ViewWidth)
        {
            changeZF = 0;
            return;
        }
        float delta = oldX - a;
        if (delta > 0)
        {
            if (delta > juli)
            {
                if (changeZF != 0)
                    oldX = a;
            }
            else if (changeZF != 0)
                return;
            changeZF = 1;
            ScriptCallbacks.Call(ForwardCallback);
        }
        else if (delta < 0)
        {
            if (delta < -juli)
            {
                if (changeZF != 1)
                    oldX = a;
            }
            else if (changeZF != 1)
                return;
            changeZF = 0;
            ScriptCallbacks.Call(BackwardCallback);
        }
        // A strip at rest has travelled nowhere: nothing to report.
    }
}
