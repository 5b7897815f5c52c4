using System.Collections;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// Keeps the caret where it was when a player taps an input field that already has focus: the tap
/// drops the focus for one frame (caret hidden) and takes it back, and the reselection puts the
/// recorded caret, selection and caret width back at the end of that frame instead of selecting all.
/// </summary>
public sealed class ClickSelectInputField : Component, IPointerClickHandler, ISelectHandler
{
    private InputField? _field;
    private EventSystem? _eventSystem;

    /// <summary>The caret as it was at the last tap.</summary>
    [NotCopied] public int caretPosition;

    /// <summary>The selection's fixed end as it was at the last tap.</summary>
    [NotCopied] public int selectionAnchorPosition;

    /// <summary>The selection's moving end as it was at the last tap.</summary>
    [NotCopied] public int selectionFocusPosition;

    /// <summary>The field's caret width, taken before the first frame and given back after each tap.</summary>
    [NotCopied] public int caretWidth;

    protected override void Start()
    {
        _field = GetComponent<InputField>();
        _eventSystem = EventSystem.Of(World);
        caretWidth = _field?.CaretWidth ?? 0;
        if (_field is null)
            Log.Warning($"ClickSelectInputField: \"{SceneObject.Name}\" has no input field");
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_field is null)
            return;
        caretPosition = _field.CaretPosition;
        selectionAnchorPosition = _field.SelectionAnchorPosition;
        selectionFocusPosition = _field.SelectionFocusPosition;
        StartRoutine(Reselect(_field));
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (_field is null)
            return;
        Log.Info("OnSelect:" + SceneObject.Name);
        StartRoutine(RestoreCaret(_field));
    }

    private IEnumerator Reselect(InputField field)
    {
        var events = SceneObject.IsAlive(_eventSystem) ? _eventSystem : EventSystem.Of(World);
        events?.SetSelectedGameObject(null);
        field.CaretWidth = 0;
        yield return null;
        if (SceneObject.IsAlive(field))
            (events ?? EventSystem.Of(World))?.SetSelectedGameObject(field.SceneObject);
    }

    private IEnumerator RestoreCaret(InputField field)
    {
        yield return WaitEndOfFrame.Instance;
        if (!SceneObject.IsAlive(field))
            yield break;
        field.CaretPosition = caretPosition;
        field.SelectionAnchorPosition = selectionAnchorPosition;
        field.SelectionFocusPosition = selectionFocusPosition;
        field.CaretWidth = caretWidth;
    }
}
