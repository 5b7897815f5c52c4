using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>A button that destroys the screen it sits on (with <see cref="isDestroy"/>; otherwise it only clicks).</summary>
public sealed class CloseSelf : Component, IPointerClickHandler
{
    /// <summary>The screen's top node, found on the first click that finds it.</summary>
    public Transform? root;
    public bool isDestroy = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        ClickSound.Play();
        root ??= ScreenRoot.Find(Transform);
        if (root is not null && isDestroy && SceneObject.IsAlive(root.SceneObject))
            SceneObject.Destroy(root.SceneObject);
    }
}
