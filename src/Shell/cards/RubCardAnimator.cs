using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Cards;

/// <summary>
/// The animation of a rubbed card with its two states. "Rub": the cover lifts from the bottom edge and tilts
/// as the normalised time goes from 0 to 1, uncovering the face below it; outside playback it runs at
/// the float parameter "speed" (negative: it settles back). "Turn": the cover narrows to nothing and the
/// face widens into view over <see cref="turnDuration"/> seconds.
/// </summary>
public sealed class RubCardAnimator : Component, ICardAnimator
{
    public const string RubState = "Rub";
    public const string TurnState = "Turn";

    /// <summary>The back that is lifted and then turned away.</summary>
    public RectTransform? cover;

    /// <summary>The face shown once the card has turned.</summary>
    public RectTransform? face;

    /// <summary>How far the cover's lower edge rises at the end of the rub, as a fraction of its height.</summary>
    public float rubLift = 0.8f;

    /// <summary>How far the cover leans at the end of the rub, in degrees.</summary>
    public float rubTilt = 6f;

    public float rubDuration = 1f;
    public float turnDuration = 0.3f;

    private string _state = RubState;
    private float _time;
    private float _speed = 1f;
    private bool _posed;
    private Vector2 _coverAt;

    public string State => _state;
    public bool Playback { get; set; }

    public float NormalizedTime
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0f, 1f);
            Pose();
        }
    }

    public void Play(string state)
    {
        if (state == _state)
            return;
        _state = state;
        _time = 0;
        Pose();
    }

    public void SetFloat(string name, float value)
    {
        if (name == "speed")
            _speed = value;
    }

    protected override void Awake() => Capture();

    protected override void Update()
    {
        if (Playback)
            return;
        float length = _state == TurnState ? turnDuration : rubDuration;
        float speed = _state == TurnState ? 1f : _speed;
        if (length <= 0)
            _time = speed >= 0 ? 1 : 0;
        else
            _time = Math.Clamp(_time + (float)World.Time.DeltaTime * speed / length, 0f, 1f);
        Pose();
    }

    private void Capture()
    {
        if (_posed || cover is null)
            return;
        _posed = true;
        _coverAt = cover.AnchoredPosition;
    }

    private void Pose()
    {
        Capture();
        if (cover is null)
            return;
        if (_state == TurnState)
        {
            // First half: the cover narrows; second half: the face widens.
            float half = Math.Clamp(_time * 2, 0, 1), rest = Math.Clamp(_time * 2 - 1, 0, 1);
            cover.LocalScale = new Vector3(1 - half, 1, 1);
            if (face is not null)
                face.LocalScale = new Vector3(rest, 1, 1);
            return;
        }
        cover.LocalScale = Vector3.One;
        if (face is not null)
            face.LocalScale = Vector3.One;
        float eased = _time * (2 - _time);
        cover.AnchoredPosition = _coverAt + new Vector2(0, eased * rubLift * cover.Rect.Height);
        cover.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -eased * rubTilt * MathF.PI / 180);
    }
}
