using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Qmx.Engine;
using Qmx.Scripting;
using Qmx.Shell.Bundles;

namespace Qmx.Shell.ScriptApi.UI;

// Asynchronous screen creation: the template loads in the background and the scripts hear "complete"
// or "exception" through the notifier function. The size delta is always zeroed on this path.
public static partial class Qmx_UIAPI
{
    public static int Qmx_CreateUIAsyn(string res, object? param) => Qmx_CreateUIAsyn(res, true, param);

    /// <summary>
    /// Starts creating the screen of <paramref name="res"/> and returns 0 at once. A screen that is live in
    /// the cache completes within the call; otherwise the completion or failure notice comes in a later frame.
    /// </summary>
    public static int Qmx_CreateUIAsyn(string res, bool zero_size, object? param)
    {
        var start = DateTime.Now;
        if (TryGetLive(ScreenName(res), out _))
            CompleteAsync(res, null, param, start);
        else
            UIRoutines.Start(LoadAsync(res, param, start));
        return 0;
    }

    private static IEnumerator LoadAsync(string res, object? param, DateTime start)
    {
        string message = "Get asset loader fail.";
        var request = Qmx_AssetBundlesManage._instance?.Qmx_GetAssetRequest(res, out message);
        if (request is null)
        {
            NotifyException(res, message, param);
            yield break;
        }
        while (!request.IsDone)
            yield return new WaitSeconds(0.01);
        if (request.asset is TemplateAsset template)
            CompleteAsync(res, template, param, start);
        else
            NotifyException(res, "Asset not found in bundles file.", param);
    }

    // A live entry is reused unchanged, so two requests in flight for one name give one instance.
    private static void CompleteAsync(string path, TemplateAsset? template, object? param, DateTime start)
    {
        string name = ScreenName(path);
        if (!TryGetLive(name, out var obj))
        {
            obj = template!.Instantiate(null);
            CacheScreen(path, obj);
        }
        var t = obj!.Transform;
        obj.SetActive(true);
        t.SetParent(gCanvas, false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        if (t is RectTransform rect)
            rect.SizeDelta = Vector2.Zero;
        obj.Name = name;
        RepairNewUI(t, "CreateUIAsynComplete");
        if (m_strNotifierLuaFunc.Length > 0)
            ScriptCallbacks.Call(m_strNotifierLuaFunc, path, "complete", CompletionDetail(name, start), param, t);
    }

    private static void NotifyException(string path, string message, object? param)
    {
        if (m_strNotifierLuaFunc.Length > 0)
            ScriptCallbacks.Call(m_strNotifierLuaFunc, path, "exception", message, param);
    }

    private static string CompletionDetail(string name, DateTime start)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteNumber("total-seconds", (DateTime.Now - start).TotalSeconds);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
