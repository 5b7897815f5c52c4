using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Animation;
using Qmx.Engine.Input;
using Qmx.Scripting;

namespace Qmx.Shell.Cards;

/// <summary>
/// A card rubbed open with an upward swipe. Touches are polled every frame (the first touch is the left
/// mouse button); a swipe that starts between <see cref="leftRate"/> and <see cref="rightRate"/> of the
/// screen width drives the "Rub" state by its height, and at 80 % of the span the card turns and
/// <see cref="FunName"/> is called 0.3 s later. Left alone for three seconds (or at once with
/// <see cref="IsAuToCuoPai"/>), the rub finishes by itself over three more.
/// </summary>
public sealed class RubPoker : Component
{
    /// <summary>Idle seconds before the rub finishes by itself, and the seconds it then takes.</summary>
    public const float AutoDelay = 3f;

    public const float TurnedCallDelay = 0.3f;

    public bool beginSlider;
    public bool isTurned;
    public Vector2 beginPos;
    public float sliderTime;
    public float startime;
    public string FunName = "";
    public bool IsAuToCuoPai;

    /// <summary>The card's animation (an <see cref="ICardAnimator"/>); found on the object or below it when not set, a state player there taken too.</summary>
    public Component? animator;

    public float downRate = 50f / 720f;
    public float upRate = 650f / 720f;
    public float leftRate = 250f / 1280f;
    public float rightRate = 1000f / 1280f;

    private ICardAnimator? Animator => animator as ICardAnimator;

    private float TotalH => (upRate - downRate) * World.Device.ScreenHeight;

    protected override void Start()
    {
        if (Animator is null)
            animator = (Component?)(GetComponent<ICardAnimator>() ?? GetComponentInChildren<ICardAnimator>(includeInactive: true));
        // A template that animates the card with the engine's state player gets it driven through an adapter.
        if (Animator is null && GetComponentInChildren<StatePlayer>(includeInactive: true) is { } player)
        {
            var adapter = player.SceneObject.AddComponent<StatePlayerCardAnimator>();
            adapter.player = player;
            animator = adapter;
        }
        if (Animator is { } a)
            a.Playback = true;
    }

    /// <summary>Makes the card ready for a new rub; the argument is not used.</summary>
    public void ReadyToRub(string? MethodName)
    {
        beginSlider = false;
        isTurned = false;
        // A new rub waits its own three idle seconds: without this the idle time of an earlier rub would count.
        startime = 0;
        sliderTime = 0;
        if (Animator is { } a)
        {
            a.Play(RubCardAnimator.RubState);
            a.Playback = true;
        }
    }

    public void OnRubOneEnd() => ScriptCallbacks.Call(FunName);

    protected override void Update()
    {
        if (isTurned)
            return;
        float dt = (float)World.Time.DeltaTime;
        var input = World.Input;
        if (input.TouchCount == 0)
        {
            if (!IsAuToCuoPai)
            {
                startime += dt;
                if (startime < AutoDelay)
                    return;
            }
            sliderTime += dt;
            if (sliderTime <= AutoDelay)
                SetTime(sliderTime / AutoDelay);
            else
            {
                Turn();
                return;
            }
            beginSlider = false;
            if (Animator is { } a)
            {
                a.SetFloat("speed", -3);
                a.Playback = false;
                a.Play(RubCardAnimator.RubState);
            }
            return;
        }

        var touch = FirstTouch(input);
        bool moving = touch.Phase == TouchPhase.Moved;
        if (!beginSlider)
        {
            if (!moving)
                return;
            if (Animator is { } a)
                a.Playback = true;
            beginPos = touch.Position;
            float x = touch.Position.X / Math.Max(1, World.Device.ScreenWidth);
            if (!(leftRate < x && x < rightRate))
                return;
            beginSlider = true;
            sliderTime = 0;
        }
        sliderTime += dt;
        float y = touch.Position.Y - downRate * World.Device.ScreenHeight;
        float total = TotalH;
        SetTime(total > 0 ? y / total : 0);
        if (y >= 0.8f * total)
            Turn();
        beginPos = touch.Position;
    }

    // The first touch is the mouse's left button when it is down, else the first finger.
    private static Touch FirstTouch(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).FingerId == 0)
                return input.GetTouch(i);
        return input.GetTouch(0);
    }

    private void SetTime(float t)
    {
        if (Animator is { } a)
            a.NormalizedTime = t;
    }

    private void Turn()
    {
        if (Animator is { } a)
        {
            a.Playback = false;
            a.Play(RubCardAnimator.TurnState);
        }
        beginSlider = false;
        isTurned = true;
        Invoke(OnRubOneEnd, TurnedCallDelay);
    }
}
