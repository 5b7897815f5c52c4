using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>Fades the graphic on this object in whenever it is shown: gone at once, then up to white over <see cref="time"/> seconds.</summary>
public sealed class TweenColor : Component
{
    public const double FadeInDelaySeconds = 0.1;

    /// <summary>Seconds the fade-in takes.</summary>
    public int time;

    private Graphic? _graphic;

    protected override void OnEnable()
    {
        _graphic = GetComponent<Graphic>();
        if (_graphic is null)
            return;
        _graphic.CrossFadeAlpha(0, 0, true);
        Invoke(FadeIn, FadeInDelaySeconds);
    }

    protected override void OnDisable() => CancelInvoke(FadeIn);

    private void FadeIn()
    {
        if (SceneObject.IsAlive(_graphic))
            _graphic!.CrossFadeColor(Color.White, time, true, true);
    }
}
