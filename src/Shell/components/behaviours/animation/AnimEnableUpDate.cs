using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Blinks the object of <see cref="t"/>: every <see cref="intervalTime"/> seconds it flips between shown and hidden.</summary>
public sealed class AnimEnableUpDate : Component
{
    private const float RoundingSlack = 1e-5f;

    public Transform? t;
    public float intervalTime;
    public bool isShow;

    /// <summary>Seconds since the last flip.</summary>
    public float time_;

    protected override void Update()
    {
        time_ += (float)World.Time.DeltaTime;
        // Five frames of 0.02 s add up to a hair under 0.1 in single precision: that is the interval reached.
        if (time_ < intervalTime - RoundingSlack)
            return;
        isShow = !isShow;
        if (SceneObject.IsAlive(t))
            t!.SceneObject.SetActive(isShow);
        time_ = 0;
    }
}
