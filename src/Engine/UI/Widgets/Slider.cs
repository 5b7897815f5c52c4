/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle rectangle.
 * Value changes from code, from range edits and from the pointer meet in Set(float, bool), which
 * clamps, rounds, redraws and then notifies. A press or drag is first turned into a fraction of
 * the area and goes in through NormalizedValue.
 */
using System.Numerics;

namespace Qmx.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum (whole numbers optionally), shown by stretching the fill
/// rectangle and placing the handle; pressing or dragging inside sets the value from the pointer.
/// <see cref="OnValueChanged"/> can be replaced (detached and attached again) as a whole.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect, _handleRect;

    public UIEvent<float> OnValueChanged { get; set; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    /// <summary>
    /// Clamps the stored value again and notifies if that changes it. Widen the range before
    /// setting a value: with the default maximum of 1, setting 5 stores 1, and raising the maximum
    /// later does not bring the 5 back.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    [Templates.NotCopied]
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Bounds may run backwards: from 10 to
        // 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => _max == _min ? 0 : Math.Clamp((Value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper, so backward bounds are put in
        // order first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        var v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        // No event, but still a redraw: a moved bound shifts the picture of the same value, as 1
        // sits at the end of 0 to 1 but halfway along 0 to 2.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect is { } fill && SceneObject.IsAlive(fill))
        {
            Vector2 aMin = fill.AnchorMin, aMax = fill.AnchorMax;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the anchors on the
            // other axis stay as they are.
            if (Reversed) { Set(ref aMin, axis, 1 - n); Set(ref aMax, axis, 1); }
            else { Set(ref aMin, axis, 0); Set(ref aMax, axis, n); }
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (_handleRect is { } handle && SceneObject.IsAlive(handle))
        {
            Vector2 aMin = handle.AnchorMin, aMax = handle.AnchorMax;
            var at = Reversed ? 1 - n : n;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measured against the fill's parent (the fill area), else the slider itself.
        var area = (_fillRect?.Parent as RectTransform) ?? (_handleRect?.Parent as RectTransform) ?? (RectTransform)Transform;
        CanvasCamera.ScreenToLocal(area, screen, out var local);
        var r = area.Rect;
        // With r.X = -50, a width of 200 and local.X = 0, t is 0.25. A drag beyond the area gives
        // t outside 0 to 1, which the NormalizedValue setter clamps.
        float t = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
