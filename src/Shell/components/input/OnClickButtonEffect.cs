using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A button that only makes its sound (its own clip, or the shared click).</summary>
public sealed class OnClickButtonEffect : Component, IPointerClickHandler
{
    public AudioClip? buttonMusic;

    public void OnPointerClick(PointerEventData eventData) => ClickSound.Play(buttonMusic);
}
