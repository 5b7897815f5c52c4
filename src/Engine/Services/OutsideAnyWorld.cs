using System.Runtime.CompilerServices;

namespace Qmx.Engine;

/// <summary>
/// The services of code that runs with no world current (a script host on its own, tools, tests of a
/// single part): they stay with the flow of work and the tasks and threads it starts. A world never
/// starts from them; it has its own from its configuration.
/// </summary>
internal static class OutsideAnyWorld
{
    private static readonly AsyncLocal<WorldServices?> s_services = new();

    // Read last on this thread, for the execution context it was read in (as the current world is).
    [ThreadStatic] private static ExecutionContext? t_readIn;
    [ThreadStatic] private static WorldServices? t_read;

    /// <summary>This flow's services, or null when it never needed any.</summary>
    public static WorldServices? ServicesIfAny
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var context = ExecutionContext.Capture();
            if (context is not null && ReferenceEquals(context, t_readIn))
                return t_read;
            var services = s_services.Value;
            t_readIn = context;
            t_read = services;
            return services;
        }
    }

    /// <summary>This flow's services, made on first use.</summary>
    public static WorldServices Services => ServicesIfAny ?? (s_services.Value = new WorldServices());
}
