using System.Collections;
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Scripting;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card peeled like the page of a book. A press on one of its edges folds a flap over along a straight
/// line: the flap shows the face, the rest of the card keeps its back, and the area the flap uncovers shows
/// <see cref="background"/>. On release the card springs back or, dragged far enough, flips to
/// <see cref="pokerFinish"/> and calls the script function named by <see cref="m_strNotifierLuaFunc"/>.
/// All geometry is in <see cref="PokerPanel"/>'s local coordinates; the pointer's screen pixels are world units.
/// </summary>
public sealed class Poker : Component
{
    /// <summary>Seconds between two steps of the release animation.</summary>
    public const float TweenStep = 0.025f;
    public const float SpringBackDuration = 0.15f;
    public const float ForwardDuration = 0.05f;

    private sealed class Notifier
    {
        public string Name = "";
    }

    // The script-facing statics find the world the scripts run in; an instance finds its own, once.
    private static Notifier CurrentNotifier => WorldServices.Current.GetOrAdd<Notifier>();
    private Notifier? _notifier;
    private Notifier WorldNotifier => _notifier ??= World.Services.GetOrAdd<Notifier>();

    /// <summary>
    /// The function called after a completed flip; one name shared by every card of a world, set by
    /// the latest <see cref="Init"/>.
    /// </summary>
    public static string m_strNotifierLuaFunc
    {
        get => CurrentNotifier.Name;
        set => CurrentNotifier.Name = value;
    }

    public Canvas? canvas;
    public RectTransform? PokerPanel;
    public Sprite? background;
    public Sprite? pokerBack;
    public Sprite? pokerFront;
    public Sprite? pokerFinish;
    public bool interactable = true;
    public bool enableShadowEffect = true;
    public Image? ClippingPlane;
    public Image? NextPageClip;
    public Image? Shadow;
    public Image? Left;
    public Image? Right;
    public Image? RightNext;
    public float TBShowScale = 0.6f;
    public float RLShowScale = 0.5f;
    public int timeScale = 50;

    public Vector3 ebr, ebl, mr, mm, ml, tm, bm, bttomPoint, topPoint, leftPoint, RightPoint;

    /// <summary>The clamped drag point that drives the fold.</summary>
    public Vector3 c;

    /// <summary>The follow point: the smoothed pointer.</summary>
    public Vector3 f;

    public bool pageDragging;
    public FlipMode mode;

    private bool _set;
    private Routine? _tween;

    public Vector3 EndBottomLeft => ebl;
    public Vector3 EndBottomRight => ebr;
    public float Height => Panel.Rect.Height;

    private RectTransform Panel => PokerPanel ?? (RectTransform)Transform;

    protected override void Start() => Setup();

    /// <summary>Takes the three pictures and the notifier name, then puts the card at rest.</summary>
    public void Init(Sprite? spBack, Sprite? spFront, Sprite? spFinish, string? callFunc)
    {
        pokerBack = spBack;
        pokerFront = spFront;
        pokerFinish = spFinish;
        WorldNotifier.Name = callFunc ?? "";
        if (!_set)
            Setup(); // a card set up before its first frame measures itself now
        ResetEffect();
    }

    private void Setup()
    {
        if (_set)
            return;
        _set = true;
        canvas ??= SceneObject.Find("main/Canvas")?.GetComponent<Canvas>();
        float s = canvas?.ScaleFactor ?? 1f;
        var panel = Panel;
        var rect = panel.Rect;
        float w = rect.Width, h = rect.Height;
        Show(Left, false);
        Show(Right, false);
        SetSprite(RightNext, pokerBack);

        ebr = Anchor(w / 2, -h / 2, s);
        ebl = Anchor(-w / 2, -h / 2, s);
        mr = Anchor(w / 2, 0, s);
        mm = Anchor(0, 0, s);
        ml = Anchor(-w / 2, 0, s);
        tm = Anchor(0, h / 2, s);
        bm = Anchor(0, -h / 2, s);
        bttomPoint = Anchor(0, TBShowScale * h / 2, s);
        topPoint = Anchor(0, -TBShowScale * h / 2, s);
        RightPoint = Anchor(-RLShowScale * w / 2, 0, s);
        leftPoint = Anchor(RLShowScale * w / 2, 0, s);

        SetSize(ClippingPlane, w, h);
        SetSize(NextPageClip, w, h);
        SetSize(Shadow, w, w);
        foreach (var image in (ReadOnlySpan<Image?>)[Left, ClippingPlane, NextPageClip, RightNext, Right, Shadow])
            if (image is not null)
                image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var centre = panel.Position;
        foreach (var image in (ReadOnlySpan<Image?>)[ClippingPlane, NextPageClip, RightNext, Right, Shadow])
            if (image is not null)
                image.Transform.Position = centre;
    }

    // The panel's world position plus a world offset of (x, y) times the canvas scale, back in panel coordinates.
    private Vector3 Anchor(float x, float y, float s)
    {
        var panel = Panel;
        return Flat(panel.InverseTransformPoint(panel.Position + new Vector3(x * s, y * s, 0)));
    }

    public void OnMouseDragRightPage() => DragFrom(FlipMode.RightToLeft);
    public void OnMouseDragLeftPage() => DragFrom(FlipMode.LeftToRight);
    public void OnMouseDragTopPage() => DragFrom(FlipMode.TopToBottom);
    public void OnMouseDragBottomPage() => DragFrom(FlipMode.BottomToTop);

    public void OnMouseRelease()
    {
        if (interactable)
            ReleasePage();
    }

    private void DragFrom(FlipMode edge)
    {
        if (!interactable)
            return;
        mode = edge;
        DragPageToPoint(PointerInPanel());
    }

    /// <summary>Starts a drag at <paramref name="point"/> (panel coordinates).</summary>
    public void DragPageToPoint(Vector3 point)
    {
        Setup();
        pageDragging = true;
        f = point;
        var rest = RightNext is not null ? RightNext.Transform.Position : Panel.Position;
        if (Left is not null)
        {
            Show(Left, true);
            Left.Transform.Position = rest;
            Left.Sprite = pokerBack;
            Left.Transform.SetAsFirstSibling();
        }
        if (Right is not null)
        {
            Show(Right, false);
            Right.Transform.Position = rest;
            Right.Sprite = pokerFront;
        }
        SetSprite(RightNext, background);
        if (enableShadowEffect)
            Show(Shadow, true);
    }

    protected override void Update()
    {
        if (!pageDragging || !interactable)
            return;
        var p = PointerInPanel();
        if (timeScale != 1000)
        {
            float t = Math.Clamp((float)World.Time.DeltaTime * timeScale, 0f, 1f);
            p = Vector3.Lerp(f, p, t);
        }
        f = p;
        UpdateFold(mode, p);
    }

    /// <summary>The fold of one mode driven by <paramref name="point"/>: places the two clips, the flap and the shadow.</summary>
    public void UpdateFold(FlipMode foldMode, Vector3 point)
    {
        mode = foldMode;
        f = point;
        float R = mr.X, L = ml.X, T = tm.Y, B = bm.Y;
        var panel = Panel.Transform;

        // The back and the uncovered picture stay where they are while their clips move.
        var leftAt = Left?.Transform.Position ?? default;
        var nextAt = RightNext?.Transform.Position ?? default;

        c = f;
        Vector3 clip, flap, next, shadowAt = Vector3.Zero;
        float shadowAngle;
        switch (foldMode)
        {
            case FlipMode.RightToLeft:
                c.X = Math.Clamp(c.X, -3 * R, R);
                clip = new(mm.X - (R - c.X) / 2, mr.Y, 0);
                flap = new(R + c.X, mr.Y, 0);
                next = new(2 * R - (R - c.X) / 2, mr.Y, 0);
                shadowAngle = 0;
                break;
            case FlipMode.LeftToRight:
                c.X = Math.Clamp(c.X, L, 3 * R);
                clip = new(mm.X + MathF.Abs(L - c.X) / 2, ml.Y, 0);
                flap = new(L + c.X, ml.Y, 0);
                next = new(2 * L - (L - c.X) / 2, ml.Y, 0);
                shadowAngle = 180;
                break;
            case FlipMode.TopToBottom:
                c.Y = Math.Clamp(c.Y, -T, T);
                clip = new(tm.X, mm.Y - (T - c.Y) / 2, 0);
                flap = new(tm.X, T + c.Y, 0);
                next = new(tm.X, 2 * T - (T - c.Y) / 2, 0);
                shadowAngle = 90;
                shadowAt = new(0, mm.Y - (R - T), 0);
                break;
            default:
                c.Y = Math.Clamp(c.Y, B, 1.2f * T);
                clip = new(mm.X, mm.Y + MathF.Abs(B - c.Y) / 2, 0);
                flap = new(mm.X, B + c.Y, 0);
                next = new(mm.X, 2 * B - (B - c.Y) / 2, 0);
                shadowAngle = -90;
                shadowAt = new(0, mm.Y + (R - T), 0);
                break;
        }

        if (ClippingPlane is not null)
            ClippingPlane.Transform.Position = panel.TransformPoint(clip);
        if (Right is not null)
        {
            Adopt(Right.Transform, ClippingPlane?.Transform);
            Show(Right, true);
            Right.Transform.Position = panel.TransformPoint(flap);
        }
        if (NextPageClip is not null)
            NextPageClip.Transform.Position = panel.TransformPoint(next);

        if (RightNext is not null)
        {
            Adopt(RightNext.Transform, NextPageClip?.Transform ?? panel);
            RightNext.Transform.Position = nextAt;
        }
        if (Left is not null)
        {
            Adopt(Left.Transform, ClippingPlane?.Transform ?? panel);
            if (Left.Transform.SiblingIndex != 0)
                Left.Transform.SetAsFirstSibling();
            Left.Transform.Position = leftAt;
        }
        if (Shadow is not null)
        {
            // Placed in the clip's space, then carried by the flap.
            var plane = ClippingPlane?.Transform ?? panel;
            Adopt(Shadow.Transform, Right?.Transform ?? plane);
            Shadow.Transform.Position = plane.TransformPoint(shadowAt);
            Shadow.Transform.Rotation = plane.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shadowAngle * MathF.PI / 180f);
        }

        bool autoRelease = foldMode switch
        {
            FlipMode.RightToLeft => c.X < -R,
            FlipMode.LeftToRight => c.X > R,
            FlipMode.TopToBottom => false,
            _ => c.Y > T,
        };
        if (autoRelease)
            ReleasePage();
    }

    /// <summary>Ends a drag: springs back short of the threshold, else flips forward.</summary>
    public void ReleasePage()
    {
        if (!pageDragging)
            return;
        pageDragging = false;
        if (mode == FlipMode.BottomToTop && c.Y < bttomPoint.Y)
            TweenTo(bm, SpringBackDuration, ResetEffect);
        else if (mode == FlipMode.TopToBottom && c.Y > topPoint.Y)
            TweenTo(tm, SpringBackDuration, ResetEffect);
        else if (mode == FlipMode.LeftToRight && c.X < leftPoint.X)
            TweenTo(ebl, SpringBackDuration, ResetEffect);
        else if (mode == FlipMode.RightToLeft && c.X > RightPoint.X)
            TweenTo(ebr, SpringBackDuration, ResetEffect);
        else
        {
            var target = mode switch
            {
                FlipMode.RightToLeft => ebl,
                FlipMode.LeftToRight => ebr,
                FlipMode.TopToBottom => bm,
                _ => tm,
            };
            TweenTo(target, ForwardDuration, Flip);
            interactable = false;
        }
    }

    private void TweenTo(Vector3 target, float duration, Action done)
    {
        StopRoutine(_tween);
        _tween = null;
        if (IsActiveAndEnabled)
            _tween = StartRoutine(Tween(target, duration, done));
        else
            done(); // a hidden card has nothing to animate
    }

    /// <summary>
    /// Moves the fold towards <paramref name="target"/> in steps of <see cref="TweenStep"/> seconds. The
    /// step count is taken in single precision (0.15 / 0.025 is 6 steps); the last step is never made, the
    /// completion takes over from where the card stands.
    /// </summary>
    private IEnumerator Tween(Vector3 target, float duration, Action done)
    {
        int steps = StepCount(duration);
        var displacement = steps > 0 ? (target - f) / steps : Vector3.Zero;
        for (int i = 0; i < steps - 1; i++)
        {
            UpdateFold(mode, f + displacement);
            yield return new WaitSeconds(TweenStep);
        }
        _tween = null;
        done();
    }

    /// <summary>The number of steps of a release animation of <paramref name="duration"/> seconds.</summary>
    public static int StepCount(float duration) => (int)(duration / TweenStep);

    /// <summary>Shows the final face and tells the scripts.</summary>
    public void Flip()
    {
        var panel = Panel.Transform;
        if (Left is not null)
        {
            Adopt(Left.Transform, panel);
            Show(Left, false);
        }
        if (Right is not null)
        {
            Show(Right, false);
            Adopt(Right.Transform, panel);
        }
        if (RightNext is not null)
            Adopt(RightNext.Transform, panel);
        SetSprite(RightNext, pokerFinish);
        Show(Shadow, false);
        if (WorldNotifier.Name is { Length: > 0 } notifier)
            ScriptCallbacks.Call(notifier);
    }

    /// <summary>Back at rest: the whole card shows its back and takes drags again.</summary>
    public void ResetEffect()
    {
        Setup();
        var centre = Panel.Position;
        foreach (var image in (ReadOnlySpan<Image?>)[ClippingPlane, NextPageClip, RightNext, Right, Shadow])
            if (image is not null)
                image.Transform.Position = centre;
        SetSprite(RightNext, pokerBack);
        if (RightNext is not null)
            Adopt(RightNext.Transform, Panel);
        if (Right is not null)
            Adopt(Right.Transform, Panel);
        Show(Left, false);
        Show(Right, false);
        interactable = true;
        pageDragging = false;
    }

    private Vector3 PointerInPanel() => Flat(Panel.InverseTransformPoint(new Vector3(World.Input.MousePosition, 0)));

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0);

    // Re-parenting keeps world placement; a child already in place is left alone (no work in steady frames).
    private static void Adopt(Transform child, Transform? parent)
    {
        if (parent is not null && child.Parent != parent)
            child.SetParent(parent, true);
    }

    private static void Show(Graphic? graphic, bool shown)
    {
        if (graphic is not null && graphic.SceneObject.ActiveSelf != shown)
            graphic.SceneObject.SetActive(shown);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null)
            image.Sprite = sprite;
    }

    private static void SetSize(Image? image, float w, float h)
    {
        if (image is not null)
            image.RectTransform.SizeDelta = new Vector2(w, h);
    }
}
