using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Game;
using Qmx.Shell.Screens;

namespace Qmx.Shell.ScriptApi.Game;

// Lookups, faces, colours and small utilities of the objects on the table (see TableObjects, TileFaces and CardLists).
public static partial class Qmx_GameAPI
{
    public static SceneObject? Qmx_FindObj(string path) => TableObjects.Find(Table, path);

    public static SceneObject? Qmx_FindObj(SceneObject? obj, string path) => TableObjects.Find(obj, path);

    public static int Qmx_Getchildcount(Transform? t) => TableObjects.ChildCount(t);

    /// <summary>Destroys every child of <paramref name="t"/> (at the end of the frame).</summary>
    public static void Qmx_DeleteMing(Transform? t) => TableObjects.DestroyChildren(t);

    /// <summary>Shows child <paramref name="n"/> (0 for the first) and hides all the others; −1 hides them all.</summary>
    public static void Qmx_EnableChildN(SceneObject? obj, int n) => TableObjects.ShowOnlyChild(obj, n);

    public static void Qmx_ZhuangAni(SceneObject? obj) => TableObjects.ShowAllChildren(obj);

    public static void Qmx_AddAngles(SceneObject? obj, Vector3 r) => TableObjects.AddAngles(obj, r);

    /// <summary>Shows face <paramref name="n"/> of type <paramref name="type"/> on a tile through its face selector.</summary>
    public static void Qmx_SetPai(SceneObject? obj, int type, int n) => TableObjects.ShowFace(obj, type, n);

    /// <summary>Tints the object's own copy of its renderer's material (others sharing the material keep theirs).</summary>
    public static void Qmx_SetColor(SceneObject? obj, int r, int g, int b) => TableObjects.Tint(obj, r, g, b);

    /// <summary>Gives <paramref name="t"/>'s renderer material <paramref name="matIndex"/> of the table root, showing texture <paramref name="mjIndex"/>.</summary>
    public static void Qmx_SetMaterial(Transform? t, int matIndex, int mjIndex) => TileFaces.SetMaterial(Table, t, matIndex, mjIndex);

    /// <summary>
    /// Puts face texture <paramref name="index"/> on a group of tiles: "3d" names an object below the
    /// table root (its own texture list decides); a parent containing "Game" names a screen whose
    /// seats "N1".."Nk" hold a "pai_myself" tile each, and the tiles at "base/mjparent" on the table follow.
    /// </summary>
    public static void Qmx_Set3DTexture(string parent, string path, int index) =>
        TileFaces.SetGroupTexture(Table, parent, path, index, UIServices.Current.Canvas.Find);

    /// <summary>The card face named <paramref name="name"/> of <paramref name="t"/>'s named texture list on its skinned mesh's material.</summary>
    public static void Qmx_RubCamera_poker(Transform? t, string name) => TileFaces.ShowCardFace(t, name);

    public static void Qmx_CheckPoker(string pokerstr) => Log.Info(pokerstr ?? "");

    /// <summary>
    /// Reads both card lists (comma-separated integers) and answers 0. An element that is not an
    /// integer is an error; an empty list is allowed.
    /// </summary>
    public static int Qmx_UpdateOutCard(string strCard, string strPreCard) => CardLists.CheckOutCards(strCard, strPreCard);
}
