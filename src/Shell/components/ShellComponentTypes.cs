using System.Runtime.CompilerServices;
using Qmx.Engine.Templates;

namespace Qmx.Shell.Components;

/// <summary>Makes every public component type of the shell creatable by templates, under its class name.</summary>
internal static class ShellComponentTypes
{
#pragma warning disable CA2255 // registering before any template is read is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(ShellComponentTypes).Assembly);
        ComponentRegistry.Register<LogComponent>(LogComponent.TemplateName); // "Log" is the logger's name in code
    }
}
