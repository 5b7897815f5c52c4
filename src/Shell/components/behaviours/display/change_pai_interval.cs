using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

#pragma warning disable CS8981 // the templates name the component so
/// <summary>Narrows the cards of a hand's grid when it holds more than <see cref="num"/> of them, so the row still fits.</summary>
public sealed class change_pai_interval : Component
#pragma warning restore CS8981
{
    public static readonly Vector2 WideCell = new(75, 214);
    public static readonly Vector2 NarrowCell = new(42, 214);

    public int num = 15;

    private GridLayoutGroup? _grid;

    protected override void Start()
    {
        _grid = GetComponent<GridLayoutGroup>();
        if (_grid is not null)
            _grid.CellSize = WideCell;
    }

    protected override void Update()
    {
        if (_grid is null || _grid.IsDestroyed)
            return;
        var cell = Transform.ChildCount > num ? NarrowCell : WideCell;
        if (_grid.CellSize != cell)
            _grid.CellSize = cell;
    }
}
