using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A button that hides the screen it sits on, silently.</summary>
public sealed class HideSelf : Component, IPointerClickHandler
{
    /// <summary>The screen's top node, found on the first click that finds it.</summary>
    public Transform? root;

    public void OnPointerClick(PointerEventData eventData)
    {
        root ??= ScreenRoot.Find(Transform);
        if (root is not null && SceneObject.IsAlive(root.SceneObject))
            root.SceneObject.SetActive(false);
    }
}
