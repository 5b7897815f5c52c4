namespace Qmx.Engine;

/// <summary>
/// The services of code that runs with no world current (a script host on its own, tools, tests of a
/// single part): they stay with the flow of work and the tasks and threads it starts. A world never
/// starts from them; it has its own from its configuration.
/// </summary>
internal static class OutsideAnyWorld
{
    private static readonly AsyncLocal<WorldServices?> s_services = new();

    /// <summary>This flow's services, or null when it never needed any.</summary>
    public static WorldServices? ServicesIfAny => s_services.Value;

    /// <summary>This flow's services, made on first use.</summary>
    public static WorldServices Services => s_services.Value ??= new WorldServices();
}
