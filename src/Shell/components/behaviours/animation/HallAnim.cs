using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Plays the hall screen's entrance: the default legacy animation of the top bar and hint, named ones of the rest.</summary>
public sealed class HallAnim : Component
{
    public SceneObject? objectTop;
    public SceneObject? objectBot;
    public SceneObject? Hint;
    public SceneObject? object1;
    public SceneObject? object2;
    public SceneObject? object3;
    public SceneObject? object4;
    public SceneObject? objectRw;

    protected override void OnEnable()
    {
        LegacyClips.PlayDefault(objectTop);
        LegacyClips.PlayDefault(Hint);
        LegacyClips.Play(objectBot, "animBotGoUp");
        LegacyClips.Play(object1, "animObj1");
        LegacyClips.Play(object2, "animObj2");
        LegacyClips.Play(object3, "animObj3");
        LegacyClips.Play(object4, "animObj4");
        LegacyClips.Play(objectRw, "animObjRw");
    }
}
