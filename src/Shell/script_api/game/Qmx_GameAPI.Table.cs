using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Scripting;
using Qmx.Shell.Components;

namespace Qmx.Shell.ScriptApi.Game;

// The 3D table root and the objects made on it from templates: tiles, cards and their parents.
public static partial class Qmx_GameAPI
{
    /// <summary>The root of the 3D table scene, set by <see cref="Qmx_Init3D"/> (scripts reach it through <see cref="Qmx_Get3D"/>).</summary>
    [ScriptHidden]
    public static Transform? t3d
    {
        get => State.t3d;
        set => State.t3d = value;
    }

    /// <summary>Where <see cref="Qmx_CreatePoker"/> puts cards. Scripts read and write it directly.</summary>
    public static Transform? My_cards
    {
        get => State.My_cards;
        set => State.My_cards = value;
    }

    /// <summary>Makes card object names unique; only grows for the life of the world.</summary>
    [ScriptHidden]
    public static int num
    {
        get => State.num;
        set => State.num = value;
    }

    /// <summary>The preference holding the tile face style, an index into the table root's textures.</summary>
    [ScriptHidden]
    public const string TileStyleKey = "mjType";

    public static void Qmx_Init3D() => t3d = SceneObject.Find("3d")?.Transform;

    public static Transform? Qmx_Get3D() => SceneObject.IsAlive(t3d) ? t3d : null;

    public static bool Qmx_Hasinit3D() => SceneObject.IsAlive(t3d);

    /// <summary>A narrow screen (width / height below 1.45, such as 4:3) gets the table camera a wider view.</summary>
    public static void Qmx_Set3DModle()
    {
        if (SceneObject.Find("main/Camera")?.GetComponent<Camera>() is not { } camera)
            return;
        var device = CurrentWorld.Device;
        float ratio = device.ScreenHeight <= 0 ? 0 : device.ScreenWidth / (float)device.ScreenHeight;
        camera.FieldOfView = ratio < 1.45f ? 38 : 30;
    }

    /// <summary>Destroys everything on the table root (at the end of the frame).</summary>
    public static void Qmx_Clear3D()
    {
        if (SceneObject.IsAlive(t3d))
            DestroyChildren(t3d!);
    }

    // ---- making objects ----

    /// <summary>A tile on the table root at <paramref name="pos"/>, its material showing the chosen face style.</summary>
    public static SceneObject Qmx_Create3D(string path, string res, Vector3 pos)
    {
        var root = RequireTable("Qmx_Create3D");
        var obj = Instantiate(path, res, root);
        obj.Transform.LocalPosition = pos;
        ShowTileStyle(obj, root, required: true);
        obj.Name = res;
        return obj;
    }

    public static SceneObject Qmx_Create3D(string path, string res)
    {
        var obj = Instantiate(path, res, RequireTable("Qmx_Create3D"));
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Name = res;
        return obj;
    }

    /// <summary>An object under <paramref name="t"/> at its origin, in its layer, showing the face style when it has a mesh renderer.</summary>
    public static SceneObject Qmx_Create3DEx(string path, string res, Transform? t)
    {
        var obj = Createpre(path, res, t);
        if (RendererOf(obj) is not null)
            ShowTileStyle(obj, RequireTable("Qmx_Create3DEx"), required: true);
        return obj;
    }

    public static SceneObject Qmx_Createpre(string path, string res, Transform? t) => Createpre(path, res, t);

    public static SceneObject Qmx_CreatePoker(string path, string res)
    {
        var obj = Instantiate(path, res, SceneObject.IsAlive(My_cards) ? My_cards : null);
        obj.Name = res;
        return obj;
    }

    /// <summary>A card under <paramref name="t"/>, sized and named by what it is (see <see cref="CardPlacement"/>).</summary>
    public static SceneObject Qmx_CreatePoker_all(string path, string res, Transform? t, bool ischucard, bool isming)
    {
        int counter = ++State.num;
        var parent = SceneObject.IsAlive(t) ? t : null;
        var obj = Instantiate(path, res, parent);
        var (scale, counted) = CardPlacement(res, ischucard, isming);
        var tr = obj.Transform;
        if (scale is { } s)
        {
            tr.LocalScale = s;
            tr.LocalPosition = Vector3.Zero;
        }
        else
        {
            tr.LocalScale = Vector3.One; // the last row keeps the position it was made with
        }
        obj.Name = counted ? res + counter.ToString(CultureInfo.InvariantCulture) : res;
        if (parent is not null)
            GiveLayer(obj, parent.SceneObject.Layer);
        return obj;
    }

    /// <summary>
    /// How a card made by <see cref="Qmx_CreatePoker_all"/> is sized and named: a played card
    /// (<paramref name="ischucard"/>) at half size with the counter in its name, a shown one
    /// (<paramref name="isming"/>) at 0.6, some templates at sizes of their own; any other at full
    /// size with the counter, its position left as made (null scale).
    /// </summary>
    [ScriptHidden]
    public static (Vector3? Scale, bool Counted) CardPlacement(string res, bool ischucard, bool isming)
    {
        if (ischucard) return (new Vector3(0.5f, 0.5f, 1), true);
        if (isming) return (new Vector3(0.6f, 0.6f, 1), false);
        return res switch
        {
            "Pai_Other_Sk" => (new Vector3(0.4f, 0.4f, 1), false),
            "Pai_Other_Sft" => (Vector3.One, false),
            "Pai_King_Sft" or "Pai_Num_Sft" or "Pai_King_Wl" or "Pai_Num_Wl" or "Pai_Other_Wl" => (new Vector3(0.7f, 0.7f, 0.7f), false),
            _ => (null, true),
        };
    }

    private static SceneObject Createpre(string path, string res, Transform? t)
    {
        var parent = SceneObject.IsAlive(t) ? t : null;
        var obj = Instantiate(path, res, parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Name = res;
        if (parent is not null)
            GiveLayer(obj, parent.SceneObject.Layer);
        return obj;
    }

    private static SceneObject Instantiate(string path, string res, Transform? parent)
    {
        string key = (path ?? "") + (res ?? "");
        if (Qmx_ResTools_888.Qmx_Load_888(key) is not TemplateAsset template)
            throw new GameTemplateException(key);
        var obj = template.Instantiate(null);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        return obj;
    }

    private static void GiveLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            obj.Transform.GetChild(i).SceneObject.Layer = layer;
    }

    private static Transform RequireTable(string call) =>
        SceneObject.IsAlive(t3d) ? t3d! : throw new InvalidOperationException($"{call}: the table root is not set (Qmx_Init3D finds the object \"3d\")");

    private static SourceImageList RequireList(Transform root) =>
        root.SceneObject.GetComponent<SourceImageList>()
        ?? throw new InvalidOperationException($"the table root \"{root.SceneObject.Name}\" has no texture list");

    /// <summary>The face style of the "mjType" preference on the shared material of the object's mesh renderer.</summary>
    private static void ShowTileStyle(SceneObject obj, Transform root, bool required)
    {
        Engine.Assets.Texture? texture;
        try { texture = RequireList(root).Item(Qmx_LoadInt(TileStyleKey, 0)); }
        catch
        {
            SceneObject.DestroyImmediate(obj); // a failed call leaves nothing half made on the table
            throw;
        }
        if (RendererOf(obj)?.SharedMaterial is { } material)
            material.MainTexture = texture;
        else if (required)
            Log.Warning($"\"{obj.Name}\" has no mesh renderer with a material to show the tile face style on");
    }

    private static Renderer? RendererOf(SceneObject obj) =>
        (Renderer?)obj.GetComponent<MeshRenderer>() ?? obj.GetComponent<SkinnedMeshRenderer>();

    private static void DestroyChildren(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
            SceneObject.Destroy(t.GetChild(i).SceneObject);
    }
}
