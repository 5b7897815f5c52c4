using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A snapping picker on a vertical scroll view: when a drag ends the content glides to a whole step of
/// <see cref="perSize"/> within [<see cref="minPos_Y"/>, <see cref="maxPos_Y"/>], and the text of the
/// chosen item is copied into the display text under <see cref="go"/>. A new drag stops a glide.
/// </summary>
public sealed class CenterOnChild : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The content height of one item when choosing the item whose text is shown.</summary>
    public const int ChoiceStep = 40;

    /// <summary>How close to the target the glide stops.</summary>
    public const float Arrival = 0.01f;

    public int perSize = 40;
    public float centerSpeed = 15;
    public int minPos_Y;
    public int maxPos_Y;

    /// <summary>Holder of the display text (may be none).</summary>
    public SceneObject? go;

    [NotCopied]
    public ScrollRect? _scrollView;

    [NotCopied]
    public Transform? _container;

    [NotCopied]
    public float startPos_Y;

    [NotCopied]
    public float endPos_Y;

    [NotCopied]
    public bool _centering;

    protected override void Awake()
    {
        _scrollView = SceneObject.GetComponent<ScrollRect>();
        if (_scrollView is null)
        {
            Log.Error($"CenterOnChild: '{SceneObject.Name}' has no scroll view");
            return;
        }
        var content = _scrollView.Content;
        if (content?.SceneObject.GetComponent<VerticalLayoutGroup>() is null)
        {
            Log.Error($"CenterOnChild: the content of '{SceneObject.Name}' has no vertical layout group");
            _scrollView = null;
            return;
        }
        _container = content;
        // This component keeps the content in range; the scroll view's own bounds would fight the glide.
        _scrollView.MovementType = MovementType.Unrestricted;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_container is null)
            return;
        startPos_Y = _container.LocalPosition.Y;
    }

    public void OnDrag(PointerEventData eventData) => _centering = false;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container is null)
            return;
        // Whatever speed the finger left the content with, the glide alone moves it from here.
        _scrollView?.StopMovement();
        float y = _container.LocalPosition.Y;
        if (y < minPos_Y)
            endPos_Y = minPos_Y;
        else if (y > maxPos_Y)
            endPos_Y = maxPos_Y;
        else
            endPos_Y = perSize == 0 ? (int)y : perSize * ((int)y / perSize);
        _centering = true;
        ShowChoice();
    }

    protected override void Update()
    {
        if (!_centering || _container is null)
            return;
        var p = _container.LocalPosition;
        float t = Math.Clamp(centerSpeed * (float)World.Time.DeltaTime, 0, 1);
        float y = p.Y + (endPos_Y - p.Y) * t;
        if (MathF.Abs(y - endPos_Y) < Arrival)
        {
            y = endPos_Y;
            _centering = false;
        }
        _container.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Copies the text of the item the glide ends on into the display text.</summary>
    private void ShowChoice()
    {
        if (!SceneObject.IsAlive(go) || _container is null)
            return;
        int index = (int)(endPos_Y - minPos_Y) / ChoiceStep;
        if (index < 0 || index >= _container.ChildCount)
            return;
        var source = _container.GetChild(index).Find("Text")?.SceneObject.GetComponent<Text>();
        var display = go!.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        if (source is not null && display is not null)
            display.Content = source.Content;
    }
}
