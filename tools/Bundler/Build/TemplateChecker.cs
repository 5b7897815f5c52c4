using System.Runtime.CompilerServices;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler.Build;

/// <summary>
/// Loads a template the way the client will (component types and fields by the client's own
/// registry), to warn of unknown types, unknown fields and broken node references at build time,
/// and to record exactly which fields refer to assets, and as what type.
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

    /// <summary>Makes sure the client's component types are in the registry (the shell's register as its assembly starts).</summary>
    public static void EnsureRegistered() => _ = s_registered.Value;

    /// <summary>
    /// The asset references of a template (object path and the type its field wants), or null with
    /// the load error when the client could not load it (content may ship such a template on
    /// purpose, so this is a warning of the build, not a failure).
    /// </summary>
    public static List<(string Path, Type Type)>? References(byte[] json, string templateName, out string? error)
    {
        var references = Load(json, templateName, out var fault);
        error = fault?.Message;
        return references;
    }

    /// <summary>As <see cref="References"/>, with the client's own load error (template, node and field).</summary>
    public static List<(string Path, Type Type)>? Load(byte[] json, string templateName, out TemplateException? error)
    {
        EnsureRegistered();
        var recorder = new Recorder();
        try
        {
            Template.Parse(json, templateName, recorder);
            error = null;
            return recorder.References;
        }
        catch (TemplateException e)
        {
            error = e;
            return null;
        }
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
