/*
 * Turns pointer and selection events into one state and a tint for a pressable widget. Each
 * handler sets its flag and calls ApplyState, which reads State and writes the matching colour to
 * the target graphic. An override of a handler must call the base one, or flag and tint go stale.
 * Interactability can also change from above, so LateUpdate compares it with what ApplyState last
 * saw.
 */
namespace Qmx.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Colours multiplied into the target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectableTransition
{
    None,
    ColorTint,
}

/// <summary>
/// The base of widgets a player presses: interactable or not (canvas groups can veto it), a state
/// that follows the pointer, and a tint of the target graphic for that state.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _pointerInside, _pointerDown, _selected;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractableAt(Transform);

    /// <summary>
    /// Setting the graphic, transition or colours repaints nothing by itself; the change shows at
    /// the next ApplyState.
    /// </summary>
    public Graphic? TargetGraphic { get; set; }
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>
    /// The first match wins: a widget both selected and under the pointer is Highlighted, and turns
    /// Selected once the pointer leaves. Handlers keep the flags current even while Disabled, so
    /// the right state is there when interaction returns.
    /// </summary>
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : _selected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>
    /// Does not ask IsInteractable, so it can be true while State is Disabled.
    /// </summary>
    public bool IsPressed => IsActiveAndEnabled && _pointerDown;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState();

    /// <summary>
    /// Drops the flags so that a press or hover from before does not survive into the next enable.
    /// The tint goes back to white whatever the Transition or Colors.Normal.
    /// </summary>
    protected override void OnDisable()
    {
        _pointerDown = _pointerInside = _selected = false;
        if (TargetGraphic is { } g && SceneObject.IsAlive(g)) g.Tint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData) { _pointerDown = true; ApplyState(); }
    public virtual void OnPointerUp(PointerEventData eventData) { _pointerDown = false; ApplyState(); }
    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; ApplyState(); }
    public virtual void OnSelect(BaseEventData eventData) { _selected = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { _selected = false; ApplyState(); }

    public void Select() => EventSystem.Of(World)?.SetSelectedGameObject(SceneObject);

    // Canvas groups above can change interactability without telling us: look once a frame.
    protected override void LateUpdate()
    {
        if (IsInteractable() != _lastInteractable) ApplyState();
    }

    private bool _lastInteractable = true;

    /// <summary>
    /// Interactability is recorded before the early return; otherwise a widget with nothing to tint
    /// would have LateUpdate calling this every frame after a change.
    /// </summary>
    protected void ApplyState()
    {
        _lastInteractable = IsInteractable();
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } g || !SceneObject.IsAlive(g)) return;
        g.Tint = State switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Selected => Colors.Selected,
            _ => Colors.Normal,
        };
    }
}
