using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Game;

namespace Qmx.Shell.Components;

/// <summary>
/// A tab button that shows some objects and hides others without asking the scripts. The notice
/// tabs ("gonggao", "jieshao", "mail") also open on the tab last chosen (<see cref="BaseInfo.mailType"/> of their world).
/// </summary>
public sealed class OnClickEnable : Component, IPointerClickHandler
{
    private static readonly string[] NoticeTabs = ["gonggao", "jieshao", "mail"];

    public AudioClip? buttonMusic;
    public SceneObject?[]? enableList;
    public SceneObject?[]? disanableList;
    public string myType = "0";

    protected override void Start()
    {
        if (Array.IndexOf(NoticeTabs, SceneObject.Name) < 0)
            return;
        var toggle = GetComponent<Toggle>();
        if (myType == BaseInfo.Of(World).mailType)
        {
            if (toggle is not null)
                toggle.IsOn = true;
            Apply();
        }
        else if (toggle is not null)
            toggle.IsOn = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Apply();
        if (buttonMusic is not null)
            GameWorldState.Of(World).Audio.PlaySound(buttonMusic);
    }

    private void Apply()
    {
        if (enableList is not null)
            foreach (var obj in enableList)
                if (SceneObject.IsAlive(obj))
                    obj!.SetActive(true);
        if (disanableList is not null)
            foreach (var obj in disanableList)
                if (SceneObject.IsAlive(obj))
                    obj!.SetActive(false);
    }
}
