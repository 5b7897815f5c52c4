using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// A recycling list: a scroll view whose content shows <see cref="viewCount"/> item objects over
/// <see cref="DataCount"/> rows. Rows leaving the window free their objects, which the next rows
/// reuse (oldest first); a new object is made only when none is free, so the object count stays near
/// the window's size for any number of rows. Each item that takes a row is filled by the scripts.
/// </summary>
public sealed class UIScroller : Component
{
    public Arrangement _movement = Arrangement.Vertical;
    public int cellPadiding = 5;
    public int cellWidth = 500;
    public int cellHeight = 100;
    public int viewCount = 6;

    /// <summary>The template of one item; it carries a <see cref="UIScrollIndex"/>.</summary>
    public SceneObject? itemTemplate;

    /// <summary>The scroll view's content.</summary>
    public RectTransform? _content;

    [NotCopied]
    public int _index = -1;

    [NotCopied]
    public List<UIScrollIndex>? _itemList;

    [NotCopied]
    public int _dataCount;

    [NotCopied]
    public Queue<UIScrollIndex>? _unUsedQueue;

    private ScrollRect? _scrollView;

    protected override void Awake()
    {
        // The scroll view on this object or above it moves the window. Listening from the start, not
        // the first frame, so that a script scrolling a list it has just created is heard.
        _scrollView = GetComponentInParent<ScrollRect>();
        _scrollView?.OnValueChanged.AddListener(OnValueChange);
    }

    protected override void OnDestroy()
    {
        _scrollView?.OnValueChanged.RemoveListener(OnValueChange);
        _scrollView = null;
    }

    public int DataCount
    {
        get => _dataCount;
        set
        {
            _dataCount = value;
            UpdateTotalWidth();
        }
    }

    /// <summary>Starts over with no tracked items (objects already in the content stay where they are) and fills the window.</summary>
    public void Init()
    {
        _itemList = [];
        _unUsedQueue = new Queue<UIScrollIndex>();
        OnValueChange(Vector2.Zero);
    }

    /// <summary>Moves the window to the content's position; the argument is not used.</summary>
    public void OnValueChange(Vector2 pos)
    {
        if (_itemList is null || _unUsedQueue is null)
            return;
        int first = GetPosIndex();
        if (first < 0 || first == _index)
            return;
        _index = first;
        for (int i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            if (item._index < first || item._index >= first + viewCount)
            {
                _itemList.RemoveAt(i);
                _unUsedQueue.Enqueue(item);
            }
        }
        for (int row = first; row < first + viewCount; row++)
        {
            if (row < 0 || row > _dataCount - 1 || Shows(row))
                continue;
            CreateItem(row);
        }
    }

    /// <summary>Inserts a row at <paramref name="index"/> (at most the row count).</summary>
    public void AddItem(int index)
    {
        if (_itemList is null)
            return;
        if (index > _dataCount)
        {
            Log.Error("添加错误:" + index);
            return;
        }
        foreach (var item in _itemList.ToArray())
            if (item._index >= index)
                item.Index = item._index + 1;
        CreateItem(index);
        _dataCount++;
        UpdateTotalWidth();
    }

    /// <summary>Removes row <paramref name="index"/>; the rows after it move up and the window is refilled at its end.</summary>
    public void DelItem(int index)
    {
        if (_itemList is null)
            return;
        if (index < 0 || index > _dataCount - 1)
        {
            Log.Error("删除错误:" + index);
            return;
        }
        int largest = int.MinValue;
        for (int i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            int row = item._index;
            largest = Math.Max(largest, row);
            if (row == index)
            {
                _itemList.RemoveAt(i);
                SceneObject.Destroy(item.SceneObject);
            }
            else if (row > index)
                item.Index = row - 1;
        }
        if (largest != int.MinValue && largest < _dataCount - 1)
            CreateItem(largest);
        _dataCount--;
        UpdateTotalWidth();
    }

    /// <summary>The first visible row.</summary>
    public int GetPosIndex()
    {
        if (_content is null)
            return 0;
        return _movement switch
        {
            Arrangement.Vertical => (int)MathF.Floor(_content.AnchoredPosition.Y / (cellHeight + cellPadiding)),
            Arrangement.Horizontal => (int)MathF.Floor(_content.AnchoredPosition.X / -(cellPadiding + cellWidth)),
            _ => 0,
        };
    }

    /// <summary>Where row <paramref name="i"/> sits in the content.</summary>
    public Vector3 GetPosition(int i) => _movement switch
    {
        Arrangement.Vertical => new Vector3(0, -i * (cellHeight + cellPadiding), 0),
        Arrangement.Horizontal => new Vector3(i * (cellPadiding + cellWidth), 0, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Sizes the content from the row count (never measured).</summary>
    public void UpdateTotalWidth()
    {
        if (_content is null)
            return;
        int n = _dataCount;
        var size = _content.SizeDelta;
        switch (_movement)
        {
            case Arrangement.Vertical:
                _content.SizeDelta = new Vector2(size.X, cellHeight * n + cellPadiding * (n - 1));
                break;
            case Arrangement.Horizontal:
                _content.SizeDelta = new Vector2(cellPadiding * (n - 1) + n * cellWidth, size.Y);
                break;
        }
    }

    /// <summary>Gives row <paramref name="index"/> an item: the oldest free one, or a new copy of the template.</summary>
    public void CreateItem(int index)
    {
        if (_itemList is null || _unUsedQueue is null)
            return;
        if (!_unUsedQueue.TryDequeue(out var item))
        {
            if (itemTemplate is null || _content is null)
            {
                Log.Error($"UIScroller '{SceneObject.Name}' has no item template or content");
                return;
            }
            var copy = SceneObject.Instantiate(itemTemplate, _content);
            copy.Layer = _content.SceneObject.Layer;
            copy.SetActive(true);
            item = copy.GetComponent<UIScrollIndex>() ?? copy.AddComponent<UIScrollIndex>();
        }
        item.Scroller = this;
        item.Index = index;
        _itemList.Add(item);
    }

    private bool Shows(int row)
    {
        foreach (var item in _itemList!)
            if (item._index == row)
                return true;
        return false;
    }
}
