using Qmx.Engine.Templates;

namespace Qmx.Fuzz;

/// <summary>
/// A JSON template from a bundle, read with the shell's components known as the client knows them.
/// Anything it cannot load is a <see cref="TemplateException"/> naming the template, node and field.
/// </summary>
internal sealed class TemplateTarget : IFuzzTarget
{
    public TemplateTarget() => ComponentRegistry.RegisterAssembly(typeof(Qmx.Shell.Bundles.BundleArchive).Assembly);


    public void Run(byte[] input)
    {
        try
        {
            var template = Template.Parse(input, "fuzz");
            if (template.NodeCount < 1)
                throw new FuzzFinding($"a template of {template.NodeCount} nodes");
        }
        catch (TemplateException)
        {
        }
    }
}
