using Qmx.Engine;
using Qmx.Engine.Animation;

namespace Qmx.Shell.Components;

/// <summary>
/// Starts the legacy clip animation (<see cref="ClipPlayer"/>) of a scene object: its default clip,
/// or one by name. Missing objects and objects without a player are left alone.
/// </summary>
public static class LegacyClips
{
    public static bool PlayDefault(SceneObject? obj) =>
        PlayerOf(obj) is { } player && player.Play();

    public static bool Play(SceneObject? obj, string clip) =>
        PlayerOf(obj) is { } player && player.Play(clip);

    private static ClipPlayer? PlayerOf(SceneObject? obj) =>
        SceneObject.IsAlive(obj) ? obj!.GetComponent<ClipPlayer>() : null;
}
