using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Scripting;

namespace Qmx.Shell.Bundles;

// The static load-by-key front door of the resource bootstrap: the rest of the shell and the
// script loader load objects through it.
public sealed partial class Qmx_ResTools_888 : Component
{
    public const string AssetBundleMode = "AssetBundle";

    private sealed record LoadMode(string Value);

    /// <summary>The load mode of the current world; the boot sets it to "AssetBundle".</summary>
    public static string m_sLoadMode
    {
        get => WorldServices.Current.Get<LoadMode>()?.Value ?? AssetBundleMode;
        set => WorldServices.Current.Set(value is null ? null : new LoadMode(value));
    }

    public static string Qmx_GetLoadMode_888() => AssetBundleMode;

    /// <summary>One object by object path, or null.</summary>
    public static Asset? Qmx_Load_888(string path)
    {
        Verbose.Print($"ResTools: Load object [{path}]");
        return m_sLoadMode == AssetBundleMode && Qmx_AssetBundlesManage._instance is { } manager
            ? manager.Qmx_LoadObjectFromBundle(path) : null;
    }

    /// <summary>As <see cref="Qmx_Load_888(string)"/>; the type is not consulted.</summary>
    public static Asset? Qmx_Load_888(string path, Type? assetType) => Qmx_Load_888(path);

    /// <summary>A localized object of type T (tables, sprites, animation data), or null.</summary>
    [ScriptHidden]
    public static T? Qmx_LoadLocale_888<T>(string path, Type? assetType) where T : Asset =>
        !string.IsNullOrEmpty(path) && m_sLoadMode == AssetBundleMode && Qmx_AssetBundlesManage._instance is { } manager
            ? manager.Qmx_LoadLocaleObjectFromBundle<T>(path) : null;

    /// <summary>
    /// What the script loader asks for a module it found nowhere else: ".lua" is appended unless
    /// present, the front door loads it, and the bytes of the text asset it returns are the module;
    /// anything else counts as not found (null). Install as the script host's module loader.
    /// </summary>
    [ScriptHidden]
    public static byte[]? LoadScriptModule(string name) =>
        Qmx_Load_888(name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua") is TextAsset script ? script.Bytes : null;

    /// <summary>Typed load for shell code (the front door itself ignores types).</summary>
    [ScriptHidden]
    public static T? Qmx_Load_888<T>(string path) where T : Asset
    {
        Verbose.Print($"ResTools: Load object [{path}]");
        return m_sLoadMode == AssetBundleMode && Qmx_AssetBundlesManage._instance is { } manager
            ? manager.Qmx_LoadObjectFromBundle(path, typeof(T)) as T : null;
    }
}
