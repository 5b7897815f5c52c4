using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Scripting;
using Qmx.Engine.Imaging;

namespace Qmx.Shell.Bundles;

/// <summary>The scripts' door to the bundle manager; every operation is neutral when there is none.</summary>
[ScriptFacing]
public static class Qmx_AssetBundlesManageAPIv2
{
    private static Qmx_AssetBundlesManage? Manager => Qmx_AssetBundlesManage._instance;

    public static int Qmx_SetOption(string option, string value)
    {
        Manager?.Qmx_SetOption(option, value);
        return 0;
    }

    public static int Qmx_SetOption(string option, int value) => 0;

    public static int Qmx_SetOption(string option, double value) => 0;

    public static string Qmx_GetLoadMode() => Manager is { } m ? m.Qmx_GetLoadMode() : "File";

    /// <summary>Starts a load task; the parameter comes back as the fourth argument of every notification. Always 0.</summary>
    public static int Qmx_LoadAssetBundle(string[] bundleFiles, double progressFreq, object? param)
    {
        Manager?.Qmx_LoadAssetBundle(bundleFiles, null, param, (float)progressFreq, null, param, null, param);
        return 0;
    }

    public static int Qmx_CancelLoadingTask(int taskId, object? param)
    {
        Manager?.Qmx_CancelLoadingTask(taskId, param, null, param);
        return 0;
    }

    public static bool Qmx_IsAssetBundleLoaded(string key) => Manager?.Qmx_IsAssetBundleLoaded(key) ?? false;

    public static void Qmx_UnloadDependFile(string name) => Manager?.Qmx_UnloadDependFile(name);

    public static int Qmx_UnloadAssetBundle(string key) => Manager?.Qmx_UnloadAssetBundle(key) ?? 0;

    public static int Qmx_UnloadAssetBundle2(string key) => Manager?.Qmx_UnloadAssetBundle2(key) ?? 0;

    public static void Qmx_UnloadAllAssetBundles() => Manager?.Qmx_UnloadAllAssetBundles();

    /// <summary>The schema's bytes; an empty buffer when not found.</summary>
    public static byte[] Qmx_LoadPBFile(string fileName) => Manager?.Qmx_LoadPBFile(fileName) ?? [];

    /// <summary>A WebP picture decoded into a texture with mipmaps and linear colour, or null (also for no name).</summary>
    public static Texture? Qmx_LoadWebp(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            // A server answer without a picture's name is a missing picture, not a script error.
            Log.Warning("ABM: Qmx_LoadWebp: no picture name given");
            return null;
        }
        if (Manager?.Qmx_LoadWebpFile(fileName) is not { } bytes)
            return null;
        PixelImage picture;
        try
        {
            picture = ImageCodec.Decode(bytes, fileName, acceptTruncated: false);
        }
        catch (ImageDecodeException e)
        {
            Log.Error("Error  Webp Load Error : " + e.Error);
            return null;
        }
        var texture = Texture.FromRgba(picture.Width, picture.Height, picture.Rgba, Path.GetFileNameWithoutExtension(fileName));
        texture.MipMaps = true;
        return texture;
    }
}
