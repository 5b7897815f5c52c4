using Qmx.Engine;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The 3D dice of a table: forwards to the dice row component on the object (see TableDice).
public static partial class Qmx_GameAPI
{
    public static void Qmx_AnimSazhi3D(SceneObject? obj, int n1, int n2) => TableDice.Of(obj, "Qmx_AnimSazhi3D")?.AnimSai(n1, n2);

    public static void Qmx_SetSazhi3D(SceneObject? obj, int n1, int n2) => TableDice.Of(obj, "Qmx_SetSazhi3D")?.SetSai(n1, n2);

    public static void Qmx_AnimSazhi3DWithArr(SceneObject? obj, int[]? nums) => TableDice.Of(obj, "Qmx_AnimSazhi3DWithArr")?.AnimSaiWithArr(nums);

    public static void Qmx_SetSazhi3DWithArr(SceneObject? obj, int[]? nums) => TableDice.Of(obj, "Qmx_SetSazhi3DWithArr")?.SetSaiWithArr(nums);
}
