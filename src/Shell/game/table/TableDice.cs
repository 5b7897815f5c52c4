using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.Game;

/// <summary>The 3D dice row of a table object, found by the call that needs it (a missing one is logged).</summary>
public static class TableDice
{
    public static AnimSaiZhi? Of(SceneObject? obj, string call)
    {
        if (!SceneObject.IsAlive(obj))
        {
            Log.Warning($"{call}: no object");
            return null;
        }
        var dice = obj!.GetComponent<AnimSaiZhi>();
        if (dice is null)
            Log.Warning($"{call}: \"{obj.Name}\" has no dice row");
        return dice;
    }
}
