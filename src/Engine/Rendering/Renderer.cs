using Qmx.Engine.Assets;

namespace Qmx.Engine;

/// <summary>
/// Draws something in the 3D world with a material. <see cref="SharedMaterial"/> may be shared with
/// other renderers (and is what drawing reads); reading <see cref="Material"/> gives this renderer
/// its own copy first, so changing it changes this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;

    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material (copied from the shared one the first time it is read).</summary>
    public Material? Material
    {
        get
        {
            if (_shared is not null && !_ownsMaterial)
            {
                _shared = new Material(_shared) { Name = _shared.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = value is not null; }
    }

    public bool OwnsMaterial => _ownsMaterial;

    /// <summary>Draw order among renderers with the same material queue.</summary>
    public int SortingOrder { get; set { field = value; MarkVisibleChange(); } }

    /// <summary>Whether this renderer is drawn at all (independent of <see cref="Component.Enabled"/> for scripts that toggle visibility).</summary>
    public bool Visible { get; set { field = value; MarkVisibleChange(); } } = true;
}
