using System.Numerics;
using System.Runtime.CompilerServices;

namespace Qmx.Engine.UI;

/// <summary>
/// The enabled canvases of a world. Before each frame is drawn it fits root canvases to the screen
/// and runs layout (canvas scalers, layout groups, fitters) on everything that changed.
/// </summary>
public sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<World, CanvasRegistry> s_registries = new();
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<Canvas> _updating = new();
    private static readonly Comparison<Canvas> s_drawOrder = (a, b) =>
    {
        var s = a.EffectiveSortingOrder.CompareTo(b.EffectiveSortingOrder);
        return s != 0 ? s : HierarchyOrder.Compare(a.Transform, b.Transform);
    };

    private CanvasRegistry(World world)
    {
        _world = world;
        world.PreDraw += UpdateAll;
    }

    public static CanvasRegistry For(World world) => s_registries.GetValue(world, static w => new CanvasRegistry(w));

    /// <summary>Enabled canvases, roots before their nested canvases, in order of effective sorting order (stable).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Canvases ordered for drawing: by effective sorting order, then by hierarchy order. The list is
    /// the registry's own, refilled by the next call (every frame draws and raycasts with it): read it,
    /// do not keep it.
    /// </summary>
    public List<Canvas> InDrawOrder() => InDrawOrder(_drawOrder);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the canvases in drawing order and returns it.</summary>
    public List<Canvas> InDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(s_drawOrder);
        return into;
    }

    /// <summary>
    /// The enabled graphics a canvas draws itself, in drawing order (later ones over earlier ones);
    /// nested canvases that sort on their own are left to their own turn in <see cref="InDrawOrder"/>.
    /// </summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into) => GraphicRaycaster.Collect(canvas.Transform, canvas, into);

    internal void Add(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Remove(Canvas c) => _canvases.Remove(c);

    public void UpdateAll()
    {
        var screen = new Vector2(_world.Device.ScreenWidth, _world.Device.ScreenHeight);
        // Layout may enable or disable canvases: go over the ones there were when the frame began.
        var canvases = _updating.Count == 0 ? _updating : new List<Canvas>();
        canvases.AddRange(_canvases);
        try
        {
            foreach (var c in canvases)
            {
                if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                c.GetComponent<CanvasScaler>()?.Apply(screen);
                c.FitToScreen(screen);
                LayoutRebuilder.RebuildTree(c.Transform);
            }
        }
        finally
        {
            canvases.Clear();
        }
    }
}
