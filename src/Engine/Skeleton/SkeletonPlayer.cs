namespace Qmx.Engine.Skeleton;

/// <summary>
/// What both skeleton widgets share: the data they show, the posed skeleton, its animation state and
/// the per-frame step. Changing <see cref="Data"/> builds a new skeleton and state (listeners go with the old state).
/// </summary>
public sealed class SkeletonPlayer
{
    private SkeletonData? _data;
    private readonly List<SkeletonQuad> _quads = [];
    private bool _quadsValid;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(_data, value))
                return;
            _data = value;
            Initialize();
        }
    }

    /// <summary>The posed skeleton; null while there is no data.</summary>
    public Skeleton? Skeleton { get; private set; }

    /// <summary>The animation state; null while there is no data.</summary>
    public AnimationState? State { get; private set; }

    /// <summary>Scales the widget's time on top of the state's own scale.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Whether the pose holds still (the widget keeps drawing its last frame).</summary>
    public bool Freeze { get; set; }

    /// <summary>Rebuilds the skeleton and the animation state from <see cref="Data"/>, in the setup pose.</summary>
    public void Initialize()
    {
        _quadsValid = false;
        if (_data is null)
        {
            Skeleton = null;
            State = null;
            return;
        }
        Skeleton = new Skeleton(_data);
        State = new AnimationState(_data);
    }

    /// <summary>Plays <paramref name="animationName"/> on track 0 when there is data and the name is not empty.</summary>
    public TrackEntry? PlayStarting(string? animationName, bool loop) =>
        State is not null && !string.IsNullOrEmpty(animationName) ? State.SetAnimation(0, animationName, loop) : null;

    /// <summary>
    /// One frame: advance the state by <paramref name="deltaSeconds"/> of game time, pose the skeleton and
    /// deliver the notifications (listener errors come out of here, after every listener has heard).
    /// </summary>
    public void Step(float deltaSeconds)
    {
        if (State is null || Skeleton is null)
            return;
        _quadsValid = false;
        if (!Freeze)
            State.Update(deltaSeconds * TimeScale);
        State.Pose(Skeleton);
        Skeleton.UpdateWorldTransform();
        State.DeliverNotifications();
    }

    /// <summary>The quads of the current pose in skeleton space, in drawing order; rebuilt once per step.</summary>
    public IReadOnlyList<SkeletonQuad> Quads
    {
        get
        {
            if (!_quadsValid)
            {
                _quads.Clear();
                Skeleton?.BuildQuads(_quads);
                _quadsValid = true;
            }
            return _quads;
        }
    }
}
