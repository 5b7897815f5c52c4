using System.Runtime.CompilerServices;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>
/// Loads a template the way the client will (component types and fields by the client's own
/// registry), so that unknown types, unknown fields and broken node references fail the build,
/// and records exactly which fields refer to assets, and as what type.
/// </summary>
public static class TemplateChecker
{
    private static readonly Lazy<bool> s_registered = new(() =>
    {
        // The shell's components register themselves when its assembly starts up.
        var shell = typeof(Qmx_AssetBundlesManage).Assembly;
        RuntimeHelpers.RunModuleConstructor(shell.ManifestModule.ModuleHandle);
        ComponentRegistry.RegisterAssembly(shell);
        return true;
    });

    /// <summary>The asset references of a template (object path and the type its field wants).</summary>
    public static List<(string Path, Type Type)> References(string file, byte[] json, string templateName)
    {
        _ = s_registered.Value;
        var recorder = new Recorder();
        try
        {
            Template.Parse(json, templateName, recorder);
        }
        catch (TemplateException e)
        {
            throw new BuildException($"{file}: {e.Message}");
        }
        return recorder.References;
    }

    /// <summary>Answers every asset request with a stand-in of the wanted type and notes the request.</summary>
    private sealed class Recorder : IAssetResolver
    {
        public List<(string, Type)> References { get; } = [];

        public Asset? Resolve(string objectPath, Type assetType)
        {
            References.Add((objectPath, assetType));
            if (assetType.IsAbstract || assetType.IsInterface)
                return assetType.IsAssignableFrom(typeof(TextAsset)) ? new TextAsset("stand-in", []) : null;
            return (Asset)RuntimeHelpers.GetUninitializedObject(assetType);
        }
    }
}
