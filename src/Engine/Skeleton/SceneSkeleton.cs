using System.Numerics;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// A skeleton in the 3D scene: skeleton space lies in the object's local XY plane, <see cref="Scale"/>
/// local units per skeleton unit (0.01: a 100-pixel sprite is one unit wide). Advances with game time
/// every frame and raises its animation state's notifications there.
/// </summary>
public class SceneSkeleton : Component, ISkeletonComponent
{
    private readonly SkeletonPlayer _player = new();
    private bool _started;

    public SkeletonData? SkeletonData
    {
        get => _player.Data;
        set
        {
            if (ReferenceEquals(_player.Data, value))
                return;
            _player.Data = value;
            if (_started)
                PlayStarting();
        }
    }

    public string StartingAnimation { get; set; } = "";
    public bool StartingLoop { get; set; } = true;
    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }
    public bool Freeze { get => _player.Freeze; set => _player.Freeze = value; }

    /// <summary>Local units per skeleton unit.</summary>
    public float Scale { get; set { field = value; MarkVisibleChange(); } } = 0.01f;

    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color { get; set { field = value; MarkVisibleChange(); } } = Color.White;

    /// <summary>Draw order among scene skeletons and sprites at the same depth; higher is drawn later.</summary>
    public int SortingOrder { get; set { field = value; MarkVisibleChange(); } }

    public AnimationState? AnimationState => _player.State;
    public Skeleton? Skeleton => _player.Skeleton;

    /// <summary>The quads of the current pose in skeleton space (multiply by <see cref="Scale"/> for local space).</summary>
    public IReadOnlyList<SkeletonQuad> Quads => _player.Quads;

    public void Initialize()
    {
        _player.Initialize();
        PlayStarting();
    }

    protected override void Start()
    {
        _started = true;
        PlayStarting();
        _player.Step(0);
    }

    protected override void Update()
    {
        _player.Step((float)World.Time.DeltaTime);
        MarkVisibleChange(); // the bones moved
    }

    /// <summary>A point of skeleton space in world space.</summary>
    public Vector3 ToWorld(Vector2 skeletonPoint) =>
        Vector3.Transform(new Vector3(skeletonPoint * Scale, 0), Transform.LocalToWorldMatrix);

    private void PlayStarting() => _player.PlayStarting(StartingAnimation, StartingLoop);
}
