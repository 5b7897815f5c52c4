using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Game;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.ScriptApi.Game;

// Lookups, faces, colours and small utilities of the objects on the table (see TableObjects, TileFaces and CardLists).
public static partial class Qmx_GameAPI
{
    public static SceneObject? Qmx_FindObj(string path) => TableObjects.Find(Table, path);

    public static SceneObject? Qmx_FindObj(SceneObject? obj, string path) => TableObjects.Find(obj, path);

    public static int Qmx_Getchildcount(Transform? t) => TableObjects.ChildCount(t);

    public static void Qmx_DeleteMing(Transform? t) => TableObjects.DestroyChildren(t);

    public static void Qmx_EnableChildN(SceneObject? obj, int n) => TableObjects.ShowOnlyChild(obj, n);

    public static void Qmx_ZhuangAni(SceneObject? obj) => TableObjects.ShowAllChildren(obj);

    public static void Qmx_AddAngles(SceneObject? obj, Vector3 r) => TableObjects.AddAngles(obj, r);

    public static void Qmx_SetPai(SceneObject? obj, int type, int n) => TableObjects.ShowFace(obj, type, n);

    public static void Qmx_SetColor(SceneObject? obj, int r, int g, int b) => TableObjects.Tint(obj, r, g, b);

    public static void Qmx_SetMaterial(Transform? t, int matIndex, int mjIndex) => TileFaces.SetMaterial(Table, t, matIndex, mjIndex);

    public static void Qmx_Set3DTexture(string parent, string path, int index) =>
        TileFaces.SetGroupTexture(Table, parent, path, index, Qmx_UIAPI.Qmx_FindCanvasChild);

    public static void Qmx_RubCamera_poker(Transform? t, string name) => TileFaces.ShowCardFace(t, name);

    public static void Qmx_CheckPoker(string pokerstr) => Log.Info(pokerstr ?? "");

    public static int Qmx_UpdateOutCard(string strCard, string strPreCard) => CardLists.CheckOutCards(strCard, strPreCard);
}
