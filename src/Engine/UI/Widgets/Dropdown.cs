using Qmx.Engine.Assets;

namespace Qmx.Engine.UI;

/// <summary>One choice of a drop-down.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>
/// A list of options with one selected: the caption shows the selected option; clicking opens the
/// list (<see cref="IsExpanded"/>) and <see cref="Select(int)"/> picks one and closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public List<DropdownOption> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }

    /// <summary>The template of the list shown while expanded (its object is activated then).</summary>
    public RectTransform? Template { get; set; }

    public UIEvent<int> OnValueChanged { get; set; } = new();

    public bool IsExpanded { get; private set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = (uint)_value < (uint)Options.Count ? Options[_value] : null;
        if (CaptionText is { } t && SceneObject.IsAlive(t)) t.Content = option?.Text ?? "";
        if (CaptionImage is { } i && SceneObject.IsAlive(i)) { i.Sprite = option?.Image; i.Enabled = option?.Image is not null; }
    }

    public void Show()
    {
        if (!IsInteractable()) return;
        IsExpanded = true;
        Template?.SceneObject.SetActive(true);
    }

    public void Hide()
    {
        IsExpanded = false;
        Template?.SceneObject.SetActive(false);
    }

    /// <summary>Picks option <paramref name="index"/> as a player would and closes the list.</summary>
    public void Select(int index)
    {
        Value = index;
        Hide();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded) Hide(); else Show();
    }

    private void Set(int index, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void Start()
    {
        Template?.SceneObject.SetActive(false);
        RefreshShownValue();
    }
}
