using System.Numerics;
using Qmx.Engine.UI;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// A skeleton drawn on a canvas: skeleton space is the rectangle's space with the origin at its pivot, one
/// skeleton unit per canvas unit times <see cref="Scale"/>. Advances with game time every frame and raises
/// its animation state's notifications there.
/// </summary>
public class CanvasSkeleton : Graphic, IMeshGraphic, ISkeletonComponent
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
            SetDirty();
        }
    }

    /// <summary>Played on track 0 when the widget starts (and when it is initialised again); empty for none.</summary>
    public string StartingAnimation { get; set; } = "";
    public bool StartingLoop { get; set; } = true;

    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }

    /// <summary>Holds the pose still while set.</summary>
    public bool Freeze { get => _player.Freeze; set => _player.Freeze = value; }

    /// <summary>Canvas units per skeleton unit.</summary>
    public float Scale { get; set { field = value; MarkVisibleChange(); } } = 1;

    public AnimationState? AnimationState => _player.State;
    public Skeleton? Skeleton => _player.Skeleton;

    public void Initialize()
    {
        _player.Initialize();
        PlayStarting();
        SetDirty();
    }

    protected override void Start()
    {
        _started = true;
        PlayStarting();
        // Show the first frame before the first update.
        _player.Step(0);
    }

    protected override void Update()
    {
        if (_player.State is null)
            return;
        _player.Step((float)World.Time.DeltaTime);
        SetDirty();
    }

    public void PopulateMesh(UIMesh mesh)
    {
        var color = DrawColor;
        foreach (var quad in _player.Quads)
        {
            var sprite = quad.Attachment.Sprite;
            var (min, max) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
            var c = color * quad.Color;
            mesh.SetTexture(sprite?.Texture);
            mesh.AddQuad(
                new UIVertex(quad.BottomLeft * Scale, min, c),
                new UIVertex(quad.BottomRight * Scale, new Vector2(max.X, min.Y), c),
                new UIVertex(quad.TopRight * Scale, max, c),
                new UIVertex(quad.TopLeft * Scale, new Vector2(min.X, max.Y), c));
        }
    }

    private void PlayStarting() => _player.PlayStarting(StartingAnimation, StartingLoop);
}
