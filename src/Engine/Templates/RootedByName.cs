namespace Qmx.Engine.Templates;

/// <summary>
/// Templates, copies and messages reach component types, their members and their methods by name at
/// run time. A native (ahead-of-time) build of the client keeps the project's own assemblies whole
/// (the client project roots them), so those lookups find everything they can name; the places that
/// look things up by name say so with this reason instead of each trimming warning.
/// </summary>
public static class RootedByName
{
    public const string Why = "The project's assemblies are rooted whole in a native build: every component, member and method named by a template or a message is kept.";
}
