using System.Reflection;
using Qmx.Engine;

namespace Qmx.Shell.Components;

/// <summary>
/// Starts the legacy clip animation of a scene object: its default clip, or one by name. The player is
/// the object's component registered as "Animation"; it is reached by its <c>Play()</c> and
/// <c>Play(string)</c> methods, so these helpers need nothing else of it. Objects without one, and
/// missing objects, are left alone.
/// </summary>
public static class LegacyClips
{
    public const string PlayerTypeName = "Animation";

    public static bool PlayDefault(SceneObject? obj) => Play(obj, null);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Qmx.Engine.Templates.RootedByName.Why)]
    public static bool Play(SceneObject? obj, string? clip)
    {
        if (!SceneObject.IsAlive(obj) || obj!.GetComponent(PlayerTypeName) is not { } player)
            return false;
        var method = clip is null
            ? player.GetType().GetMethod("Play", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            : player.GetType().GetMethod("Play", BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        if (method is null)
        {
            Log.Warning($"\"{obj.Name}\": its {PlayerTypeName} cannot play {(clip is null ? "its default clip" : "\"" + clip + "\"")}");
            return false;
        }
        try { method.Invoke(player, clip is null ? null : [clip]); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        return true;
    }
}
