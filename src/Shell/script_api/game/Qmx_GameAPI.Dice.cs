using Qmx.Engine;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.Game;

// The 3D dice of a table: forwarders to the dice row component on the object.
public static partial class Qmx_GameAPI
{
    public static void Qmx_AnimSazhi3D(SceneObject? obj, int n1, int n2) => DiceOf(obj, "Qmx_AnimSazhi3D")?.AnimSai(n1, n2);

    public static void Qmx_SetSazhi3D(SceneObject? obj, int n1, int n2) => DiceOf(obj, "Qmx_SetSazhi3D")?.SetSai(n1, n2);

    public static void Qmx_AnimSazhi3DWithArr(SceneObject? obj, int[]? nums) => DiceOf(obj, "Qmx_AnimSazhi3DWithArr")?.AnimSaiWithArr(nums);

    public static void Qmx_SetSazhi3DWithArr(SceneObject? obj, int[]? nums) => DiceOf(obj, "Qmx_SetSazhi3DWithArr")?.SetSaiWithArr(nums);

    private static AnimSaiZhi? DiceOf(SceneObject? obj, string call)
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
