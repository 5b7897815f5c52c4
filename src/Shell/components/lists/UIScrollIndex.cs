using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Scripting;

namespace Qmx.Shell.Components;

/// <summary>One item object of a recycling list: the row it shows, placed and named by that row.</summary>
public sealed class UIScrollIndex : Component
{
    /// <summary>The script function that fills an item that has taken a row.</summary>
    public const string FillCallback = "create_per_item";

    [NotCopied]
    public UIScroller? _scroller;

    [NotCopied]
    public int _index;

    /// <summary>The row shown. Setting it moves the item to the row, names it "Scroll" + row (two digits at least) and asks the scripts to fill it.</summary>
    [NotCopied] // placing has effects: a copy or a template must not place
    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            Transform.LocalPosition = _scroller?.GetPosition(value) ?? System.Numerics.Vector3.Zero;
            SceneObject.Name = NameOf(value);
            ScriptCallbacks.Call(FillCallback, SceneObject);
        }
    }

    public UIScroller? Scroller { set => _scroller = value; }

    /// <summary>"Scroll00" .. "Scroll09", then "Scroll10" on.</summary>
    public static string NameOf(int row)
    {
        if ((uint)row >= (uint)s_names.Length)
            return row is >= 0 and <= 9 ? "Scroll0" + row : "Scroll" + row;
        return s_names[row] ??= row <= 9 ? "Scroll0" + row : "Scroll" + row;
    }

    // Rows take their names again each time they scroll into view: the names of the first rows are
    // made once for the process (immutable strings, the same in every world).
    private static readonly string?[] s_names = new string?[512];
}
