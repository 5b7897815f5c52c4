using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A close button's sound; what closing does is up to the scripts.</summary>
public sealed class CloseBtn : Component, IPointerClickHandler
{
    public AudioClip? buttonMusic;

    public void OnPointerClick(PointerEventData eventData) => ClickSound.Play(buttonMusic);
}
