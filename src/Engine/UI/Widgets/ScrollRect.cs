/*
 * Moves a content rectangle behind a view by drag, wheel, inertia or code, and reports its
 * normalised position. Bounds brings both rectangles into the view's space, and GetNormalized,
 * SetNormalized and Overshoot build on it. OnBeginDrag records the start positions that OnDrag
 * works from, and SetContent applies drags and wheel steps. LateUpdate springs the content back or
 * lets it glide while no drag is on, and during a drag it measures the velocity that the glide
 * starts from.
 */
using System.Numerics;

namespace Qmx.Engine.UI;

public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A view onto a content rectangle larger than itself: dragging moves the content along the enabled
/// axes, it keeps moving with inertia after release, and <see cref="OnValueChanged"/> reports the
/// normalised position (0 at the left/bottom, 1 at the right/top).
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStartLocal, _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// NaN equals nothing, so the first Report raises the event whatever the position.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN, float.NaN);

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;

    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    [Templates.NotCopied]
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>Where the content is within its scroll range: 0 at the left/bottom edge, 1 at the right/top.</summary>
    [Templates.NotCopied]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    [Templates.NotCopied]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    [Templates.NotCopied]
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Content bounds and view bounds in the view's space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect.Rect;
        if (Content is null) return (view, view);
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            // Going through world corners takes the content's own scale and rotation into account;
            // the result is the box around the four points.
            var l = ViewRect.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (view, Rect.FromMinMax(min, max));
    }

    private float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        float cMin = axis == 0 ? content.X : content.Y, cSize = axis == 0 ? content.Width : content.Height;
        float vMin = axis == 0 ? view.X : view.Y, vSize = axis == 0 ? view.Width : view.Height;
        // Content no larger than the view has no range to scroll, and equal sizes would divide by
        // zero below, so the answer is one of the two ends.
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        // With a view from 0 to 100 and content from -150 to 250, this is 150 / 300 = 0.5.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var (view, content) = Bounds();
        float cMin = axis == 0 ? content.X : content.Y, cSize = axis == 0 ? content.Width : content.Height;
        float vMin = axis == 0 ? view.X : view.Y, vSize = axis == 0 ? view.Width : view.Height;
        // Inverse of GetNormalized: 0.5 in a range of 300 puts the content's minimum 150 below the
        // view's. The value is not clamped, so one outside 0 to 1 moves past the edge.
        float desiredMin = vMin - value * (cSize - vSize);
        float delta = desiredMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        Report();
    }

    /// <summary>How far the content has been pulled past its edges (zero when within them).</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        // Tests the content as if moved by delta, without moving it, and returns what must be
        // added to bring it back: content from 20 to 420 in a view from 0 to 100 gives -20.
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        var cMin = content.Min + delta;
        var cMax = content.Max + delta;
        for (int axis = 0; axis < 2; axis++)
        {
            float vmin = axis == 0 ? view.XMin : view.YMin, vmax = axis == 0 ? view.XMax : view.YMax;
            float lo = axis == 0 ? cMin.X : cMin.Y, hi = axis == 0 ? cMax.X : cMax.Y;
            float size = hi - lo, vsize = vmax - vmin;
            float o;
            if (size <= vsize)
            {
                // Smaller content keeps its side: top for vertical, left for horizontal.
                o = axis == 0 ? vmin - lo : vmax - hi;
            }
            else if (lo > vmin) o = vmin - lo;
            else if (hi < vmax) o = vmax - hi;
            else o = 0;
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        _dragging = true;
        // From where the pointer went down, so the content stays under the finger from the start.
        CanvasCamera.ScreenToLocal(ViewRect, eventData.PressPosition, out _pointerStartLocal);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        CanvasCamera.ScreenToLocal(ViewRect, eventData.Position, out var l);
        var pointerDelta = l - _pointerStartLocal;
        var current = Content.AnchoredPosition;
        // Measured from the start of the drag, not from the last event, so edge corrections do not
        // add up from one event to the next.
        var target = _contentStart + pointerDelta;
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;
        if (MovementType != MovementType.Unrestricted)
        {
            var offset = Overshoot(target - current);
            // Puts the content on the edge; Clamped stops there, while Elastic gives part of the
            // pull back below.
            target += offset;
            if (MovementType == MovementType.Elastic)
            {
                // Past an edge the content follows the pointer less and less.
                var view = ViewRect.Rect.Size;
                if (offset.X != 0) target.X -= RubberDelta(offset.X, view.X);
                if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContent(target);
    }

    /// <summary>
    /// Grows with the pull but stays under viewSize and keeps the pull's sign: with a view of 100,
    /// a pull of 100 yields 100 * (1 - 1 / 1.55), about 35.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        var d = eventData.ScrollDelta * ScrollSensitivity * 20f;
        d.Y = -d.Y; // wheel away from the user shows what is above
        // A view that scrolls only sideways takes the vertical wheel for its X axis, with the sign
        // already flipped above.
        if (!Vertical) { d.X = Horizontal ? d.Y : 0; d.Y = 0; }
        if (!Horizontal) d.X = 0;
        var move = d;
        if (MovementType == MovementType.Clamped) move += Overshoot(move);
        SetContent(Content.AnchoredPosition + move);
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = (float)World.Time.UnscaledDeltaTime;
        var over = Overshoot(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (over != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? over.X : over.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // Spring back to the edge.
                    float target = p + o;
                    // Share of the remaining way covered this frame: 0.02 s at the default 0.1
                    // covers 20%. Zero or negative Elasticity jumps at once and avoids the
                    // division.
                    float k = Elasticity <= 0 ? 1 : Math.Clamp(dt / Elasticity, 0, 1);
                    p += (target - p) * k;
                    // Each step covers only a share of the rest, so a last snap is needed to reach
                    // the edge.
                    if (MathF.Abs(target - p) < 0.5f) p = target;
                    v = 0;
                }
                else if (Inertia)
                {
                    // DecelerationRate is the share of velocity left after one second, whatever
                    // the frame rate: 1000 at 0.135 drops to 135.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // Overshoot reads the content's actual corners, so the new position has to be
                // written before it can be corrected.
                Content.AnchoredPosition = pos;
                pos += Overshoot(Vector2.Zero);
            }
            Content.AnchoredPosition = pos;
        }
        if (_dragging && Inertia && dt > 0)
        {
            // The block above is skipped during a drag, so pos is where OnDrag left the content.
            // The blend takes 20% of the new speed at a dt of 0.02, so one uneven frame does not
            // decide the glide after release.
            var newVelocity = (pos - _lastPos) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Clamp(dt * 10, 0, 1));
        }
        _lastPos = Content.AnchoredPosition;
        Report();
    }

    /// <summary>
    /// Content position at the end of the previous LateUpdate, kept up to date outside drags too,
    /// so a drag's first velocity sample starts from the frame before.
    /// </summary>
    private Vector2 _lastPos;

    private void SetContent(Vector2 anchored)
    {
        if (Content is null) return;
        // Overshoot can correct a locked axis as well, so the lock is applied again here.
        if (!Horizontal) anchored.X = Content.AnchoredPosition.X;
        if (!Vertical) anchored.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = anchored;
        Report();
    }

    private void Report()
    {
        var n = NormalizedPosition;
        // LateUpdate calls this even when nothing moved, so an unchanged position must stay
        // silent. The new value is stored before the event, so a handler that moves the content is
        // compared with the current one.
        if (n == _lastReported) return;
        _lastReported = n;
        OnValueChanged.Invoke(n);
    }
}
