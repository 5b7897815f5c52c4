using Qmx.Engine;
using Qmx.Scripting;

namespace Qmx.Shell.Game;

/// <summary>Starting the client over in the same process, and letting go of what it no longer holds.</summary>
public static class ClientRestart
{
    /// <summary>Clears the started flag and loads scene 0 again, which boots the whole client anew.</summary>
    public static void Restart(World world)
    {
        ScriptCallbacks.StartFlag = false;
        world.Scene.Load(0);
    }

    /// <summary>Lets go of every loaded asset nothing refers to any more, then collects all garbage.</summary>
    public static void ReleaseUnused()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
