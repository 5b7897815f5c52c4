using System.Numerics;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The 3D table root and the objects made on it from templates (see TableRoot and TableObjectFactory).
public static partial class Qmx_GameAPI
{
    [ScriptHidden]
    public static Transform? t3d
    {
        get => Table.Root;
        set => Table.Root = value;
    }

    /// <summary>Where <see cref="Qmx_CreatePoker"/> puts cards. Scripts read and write it directly.</summary>
    public static Transform? My_cards
    {
        get => Table.Cards;
        set => Table.Cards = value;
    }

    [ScriptHidden]
    public static int num
    {
        get => Table.Counter;
        set => Table.Counter = value;
    }

    [ScriptHidden]
    public const string TileStyleKey = TableObjectFactory.TileStyleKey;

    public static void Qmx_Init3D() => Table.Init();

    public static Transform? Qmx_Get3D() => Table.Live;

    public static bool Qmx_Hasinit3D() => Table.IsSet;

    public static void Qmx_Set3DModle() => TableCamera.FitToScreen();

    public static void Qmx_Clear3D() => Table.Clear();

    public static SceneObject Qmx_Create3D(string path, string res, Vector3 pos) => TableObjectFactory.Tile(Table, path, res, pos);

    public static SceneObject Qmx_Create3D(string path, string res) => TableObjectFactory.OnTable(Table, path, res);

    public static SceneObject Qmx_Create3DEx(string path, string res, Transform? t) => TableObjectFactory.StyledUnder(Table, path, res, t);

    public static SceneObject Qmx_Createpre(string path, string res, Transform? t) => TableObjectFactory.Under(path, res, t);

    public static SceneObject Qmx_CreatePoker(string path, string res) => TableObjectFactory.Card(Table, path, res);

    public static SceneObject Qmx_CreatePoker_all(string path, string res, Transform? t, bool ischucard, bool isming) =>
        TableObjectFactory.PlacedCard(Table, path, res, t, ischucard, isming);

    [ScriptHidden]
    public static (Vector3? Scale, bool Counted) CardPlacement(string res, bool ischucard, bool isming) =>
        TableObjectFactory.CardPlacement(res, ischucard, isming);

    private static TableRoot Table => State.Table;
}
