using System.Numerics;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Game;

namespace Qmx.Shell.ScriptApi.Game;

// The 3D table root and the objects made on it from templates (see TableRoot and TableObjectFactory).
public static partial class Qmx_GameAPI
{
    /// <summary>The root of the 3D table scene, set by <see cref="Qmx_Init3D"/> (scripts reach it through <see cref="Qmx_Get3D"/>).</summary>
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

    /// <summary>Makes card object names unique; only grows for the life of the world.</summary>
    [ScriptHidden]
    public static int num
    {
        get => Table.Counter;
        set => Table.Counter = value;
    }

    /// <summary>The preference holding the tile face style, an index into the table root's textures.</summary>
    [ScriptHidden]
    public const string TileStyleKey = TableObjectFactory.TileStyleKey;

    public static void Qmx_Init3D() => Table.Init();

    public static Transform? Qmx_Get3D() => Table.Live;

    public static bool Qmx_Hasinit3D() => Table.IsSet;

    /// <summary>A narrow screen (width / height below 1.45, such as 4:3) gets the table camera a wider view.</summary>
    public static void Qmx_Set3DModle() => TableCamera.FitToScreen();

    /// <summary>Destroys everything on the table root (at the end of the frame).</summary>
    public static void Qmx_Clear3D() => Table.Clear();

    /// <summary>A tile on the table root at <paramref name="pos"/>, its material showing the chosen face style.</summary>
    public static SceneObject Qmx_Create3D(string path, string res, Vector3 pos) => TableObjectFactory.Tile(Table, path, res, pos);

    public static SceneObject Qmx_Create3D(string path, string res) => TableObjectFactory.OnTable(Table, path, res);

    /// <summary>An object under <paramref name="t"/> at its origin, in its layer, showing the face style when it has a mesh renderer.</summary>
    public static SceneObject Qmx_Create3DEx(string path, string res, Transform? t) => TableObjectFactory.StyledUnder(Table, path, res, t);

    public static SceneObject Qmx_Createpre(string path, string res, Transform? t) => TableObjectFactory.Under(path, res, t);

    public static SceneObject Qmx_CreatePoker(string path, string res) => TableObjectFactory.Card(Table, path, res);

    /// <summary>A card under <paramref name="t"/>, sized and named by what it is (see <see cref="CardPlacement"/>).</summary>
    public static SceneObject Qmx_CreatePoker_all(string path, string res, Transform? t, bool ischucard, bool isming) =>
        TableObjectFactory.PlacedCard(Table, path, res, t, ischucard, isming);

    /// <summary>
    /// How a card made by <see cref="Qmx_CreatePoker_all"/> is sized and named: a played card
    /// (<paramref name="ischucard"/>) at half size with the counter in its name, a shown one
    /// (<paramref name="isming"/>) at 0.6, some templates at sizes of their own; any other at full
    /// size with the counter, its position left as made (null scale).
    /// </summary>
    [ScriptHidden]
    public static (Vector3? Scale, bool Counted) CardPlacement(string res, bool ischucard, bool isming) =>
        TableObjectFactory.CardPlacement(res, ischucard, isming);

    private static TableRoot Table => State.Table;
}
