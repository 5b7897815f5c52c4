namespace Qmx.Engine;

/// <summary>
/// Anything the engine can destroy: scene objects, components and assets. A destroyed object
/// reads as absent through <see cref="SceneObject.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    /// <summary>Unique for the life of the process; never reused.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    public bool IsDestroyed { get; internal set; }
}
