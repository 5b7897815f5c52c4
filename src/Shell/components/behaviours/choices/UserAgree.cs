using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Game;

namespace Qmx.Shell.Components;

/// <summary>Keeps the player's answer to the user agreement (its toggle) under the preferences key "agree": 1 agreed, 0 not.</summary>
public sealed class UserAgree : Component
{
    public const string PrefsKey = "agree";

    /// <summary>The agreement's toggle, the one on this object when not set.</summary>
    public Toggle? userToggle;

    protected override void Awake() => userToggle ??= GetComponent<Toggle>();

    protected override void Start()
    {
        if (userToggle is null)
            return;
        Store(userToggle.IsOn);
        userToggle.OnValueChanged.AddListener(Store);
    }

    protected override void OnDestroy()
    {
        if (SceneObject.IsAlive(userToggle))
            userToggle!.OnValueChanged.RemoveListener(Store);
    }

    private void Store(bool on) => StoredPreferences.SaveInt(World.Prefs, PrefsKey, on ? 1 : 0);
}
