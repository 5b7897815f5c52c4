using System.Numerics;
using Qmx.Engine;

namespace Qmx.Shell.Cards;

/// <summary>Something on a squeeze card's end node that plays when the squeeze succeeds.</summary>
public interface IRevealAnimation
{
    void Play();
}

/// <summary>
/// The end animation of a squeezed card: the revealed face swells from <see cref="fromScale"/> to full size
/// over <see cref="duration"/> seconds, easing out. Plays when shown, or when told to.
/// </summary>
public sealed class RevealPulse : Component, IRevealAnimation
{
    public float duration = 0.25f;
    public float fromScale = 0.9f;
    public bool playOnShow = true;

    private float _elapsed = -1;

    protected override void OnEnable()
    {
        if (playOnShow)
            Play();
    }

    public void Play()
    {
        _elapsed = 0;
        Apply(0);
    }

    /// <summary>Whether the animation is running.</summary>
    public bool IsPlaying => _elapsed >= 0;

    protected override void Update()
    {
        if (_elapsed < 0)
            return;
        _elapsed += (float)World.Time.DeltaTime;
        float t = duration > 0 ? Math.Min(1, _elapsed / duration) : 1;
        Apply(t);
        if (t >= 1)
            _elapsed = -1;
    }

    private void Apply(float t)
    {
        float eased = 1 - (1 - t) * (1 - t);
        float s = fromScale + (1 - fromScale) * eased;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Plays every reveal animation on <paramref name="node"/>.</summary>
    internal static void PlayAll(Transform node)
    {
        foreach (var component in node.SceneObject.Components)
            if (component is IRevealAnimation animation && component.Enabled)
                animation.Play();
    }
}
