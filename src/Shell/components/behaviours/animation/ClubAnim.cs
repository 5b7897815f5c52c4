using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>Plays the default legacy animations of the club screen's parts each time it is shown.</summary>
public sealed class ClubAnim : Component
{
    public SceneObject? objectTop;
    public SceneObject? objectBot;
    public SceneObject? Hint;
    public SceneObject? Gold;

    protected override void OnEnable()
    {
        LegacyClips.PlayDefault(objectTop);
        LegacyClips.PlayDefault(Hint);
        LegacyClips.PlayDefault(Gold);
        LegacyClips.PlayDefault(objectBot);
    }
}
