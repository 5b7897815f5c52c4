using System.Collections;
using System.Globalization;
using System.Numerics;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.UI;

// Screens from templates: the cached creations (synchronous, root, asynchronous) and the uncached ones.
public static partial class Qmx_UIAPI
{
    public static Transform Qmx_CreateUI(string res) => Qmx_CreateUI(res, true);

    /// <summary>The screen of <paramref name="res"/> under the root canvas: the cached instance when it is live, else a new one.</summary>
    /// <exception cref="UITemplateException">The template cannot be loaded.</exception>
    public static Transform Qmx_CreateUI(string res, bool zero_size) => CreateCached(res, zero_size, underCanvas: true, "CreateUI");

    /// <summary>As <see cref="Qmx_CreateUI(string, bool)"/>, but a new screen stays a top-level object and a reused one stays where it is.</summary>
    public static Transform Qmx_CreateRootUI(string res, bool zero_size) => CreateCached(res, zero_size, underCanvas: false, "CreateRootUI");

    /// <summary>
    /// The load step of <see cref="Qmx_CreateUI(string, bool)"/> as a routine: loads the template and
    /// records the new instance in the cache under <paramref name="objName"/>. Nothing happens until it runs.
    /// </summary>
    public static IEnumerator Qmx_LoadTemplate(string res, string objName)
    {
        if (LoadTemplate(res) is { } template)
        {
            var instance = template.Instantiate(null);
            if (CacheGameObj.TryGetValue(objName, out var entry))
                entry.gameObj = instance;
            else
                CacheGameObj[objName] = new ResObject { gameObj = instance, path = res };
        }
        yield break;
    }

    /// <summary>An uncached screen from "UI/" + <paramref name="res"/>, under the root canvas with its template's placement.</summary>
    public static Transform Qmx_CreateUIEx(string res)
    {
        var instance = RequireTemplate("UI/" + res).Instantiate(null);
        instance.Transform.SetParent(gCanvas, false);
        instance.Name = ScreenName(res);
        RepairNewUI(instance.Transform, "CreateUIEx");
        return instance.Transform;
    }

    /// <summary>An uncached item from <paramref name="resPath"/> + <paramref name="templateName"/> under <paramref name="t"/>.</summary>
    public static Transform Qmx_CreateItem(string templateName, string resPath, Transform? t)
    {
        var instance = RequireTemplate(resPath + templateName).Instantiate(null);
        Place(instance, t, zeroSize: true);
        instance.Name = templateName;
        RepairNewUI(instance.Transform, "CreateItem");
        return instance.Transform;
    }

    /// <summary>
    /// A list item: <paramref name="res"/> is the template name (its first <paramref name="divIndex"/>
    /// characters) followed by the item count; the list node at <paramref name="parentName"/>/<paramref name="path"/>
    /// is sized for that many items and takes the new item.
    /// </summary>
    public static Transform Qmx_CreateItem(string res, string parentName, int divIndex, string resPath, string path)
    {
        if (divIndex < 0 || divIndex > res.Length)
            throw new ArgumentOutOfRangeException(nameof(divIndex), divIndex, $"'{res}' has {res.Length} characters");
        string templateName = res[..divIndex], countText = res[divIndex..];
        ParseCount(countText); // a bad count fails before anything is made
        var instance = RequireTemplate(resPath + templateName).Instantiate(null);
        var list = Find(gCanvas, parentName + "/" + path);
        if (list is null)
            Log.Warning($"Qmx_CreateItem: no list node '{parentName}/{path}' below the root canvas");
        if (parentName is not ("nnClearing/record_bg" or "sgClearing/record_bg" or "ccClearing/record_bg" or "sgccClearing/record_bg"))
            Qmx_ChangeUIHeight(list, countText);
        Place(instance, list, zeroSize: true);
        instance.Name = ScreenName(res);
        RepairNewUI(instance.Transform, "CreateItemEx");
        return instance.Transform;
    }

    /// <summary>An uncached child of <paramref name="t"/> from the template <paramref name="res"/>; null (and a log line) when it cannot be loaded.</summary>
    public static Transform? Qmx_CreateChild(Transform? t, string res, bool zero_size)
    {
        if (LoadTemplate(res) is not { } template)
        {
            Log.Info("can't found res:" + res);
            return null;
        }
        var instance = template.Instantiate(null);
        Place(instance, t, zero_size);
        instance.Name = ScreenName(res);
        RepairNewUI(instance.Transform, "CreateChild");
        return instance.Transform;
    }

    /// <summary>A copy of <paramref name="t"/> as its own child that does not answer clicks or drags.</summary>
    public static Transform? Qmx_CloneUI(Transform? t)
    {
        if (!Alive(t))
            return null;
        var copy = SceneObject.Instantiate(t!.SceneObject, t);
        copy.Transform.LocalScale = t.LocalScale;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Layer = t.SceneObject.Layer;
        foreach (var typeName in (ReadOnlySpan<string>)["OnClickInt", "OnDragInt"])
            if (copy.GetComponent(typeName) is { } handler)
                handler.Enabled = false;
        RepairNewUI(copy.Transform, "CloneUI");
        return copy.Transform;
    }

    /// <summary>Sizes a grid-layout node for <paramref name="index"/> rows: height (spacing + cell) × n + top padding, width 0.</summary>
    public static void Qmx_ChangeUIHeight(Transform? trans, string index)
    {
        int n = ParseCount(index);
        if (trans is RectTransform rect && rect.SceneObject.GetComponent<Engine.UI.GridLayoutGroup>() is { } grid)
            rect.SizeDelta = new Vector2(0, (grid.Spacing.Y + grid.CellSize.Y) * n + grid.Padding.Top);
    }

    /// <summary>Sizes a grid-layout node for <paramref name="index"/> columns: width (spacing + cell) × n + left padding, height 0.</summary>
    public static void Qmx_ChangeUIWidth(Transform? trans, string index)
    {
        int n = ParseCount(index);
        if (trans is RectTransform rect && rect.SceneObject.GetComponent<Engine.UI.GridLayoutGroup>() is { } grid)
            rect.SizeDelta = new Vector2((grid.Spacing.X + grid.CellSize.X) * n + grid.Padding.Left, 0);
    }

    private static Transform CreateCached(string res, bool zeroSize, bool underCanvas, string tag)
    {
        string name = ScreenName(res);
        SceneObject obj;
        bool reused = TryGetLive(name, out var live);
        if (reused)
        {
            obj = live!;
            obj.SetActive(true);
        }
        else
        {
            var load = Qmx_LoadTemplate(res, name);
            while (load.MoveNext()) { }
            obj = TryGetLive(name, out var made) ? made! : throw new UITemplateException(res);
        }
        var t = obj.Transform;
        if (underCanvas && t.Parent != gCanvas)
            t.SetParent(gCanvas, false);
        // Reopening costs an activation: placement already right is not set again (each set walks the tree).
        if (t.LocalScale != Vector3.One)
            t.LocalScale = Vector3.One;
        if (t.LocalPosition != Vector3.Zero)
            t.LocalPosition = Vector3.Zero;
        if (zeroSize && t is RectTransform rect && rect.SizeDelta != Vector2.Zero)
            rect.SizeDelta = Vector2.Zero;
        obj.Name = name;
        RepairNewUI(t, tag);
        return t;
    }

    // Under the parent, at its origin, unit scale; a rect layout loses its size delta when asked.
    private static void Place(SceneObject instance, Transform? parent, bool zeroSize)
    {
        var t = instance.Transform;
        t.SetParent(Alive(parent) ? parent : null, false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        if (zeroSize && t is RectTransform rect)
            rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>The live cached object of a screen name.</summary>
    private static bool TryGetLive(string name, out SceneObject? obj)
    {
        obj = CacheGameObj.TryGetValue(name, out var entry) && entry.IsLive ? entry.gameObj : null;
        return obj is not null;
    }

    private static TemplateAsset? LoadTemplate(string res) => Qmx_ResTools_888.Qmx_Load_888(res) as TemplateAsset;

    private static TemplateAsset RequireTemplate(string res) => LoadTemplate(res) ?? throw new UITemplateException(res);

    private static int ParseCount(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"'{text}' is not a decimal count");
}

/// <summary>A screen template that cannot be loaded by key; it reaches the calling script as an error.</summary>
public sealed class UITemplateException(string res, string? reason = null)
    : Exception(reason is null ? $"can't load UI template '{res}'" : $"UI template '{res}': {reason}")
{
    public string Res { get; } = res;
}
