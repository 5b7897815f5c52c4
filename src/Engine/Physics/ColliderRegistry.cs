using System.Numerics;
using System.Runtime.CompilerServices;

namespace Qmx.Engine.Physics;

/// <summary>The enabled colliders of a world and the nearest hit of a ray among them.</summary>
public sealed class ColliderRegistry
{
    private static readonly ConditionalWeakTable<World, ColliderRegistry> s_registries = new();
    private readonly List<Collider> _colliders = new();

    public static ColliderRegistry For(World world) => s_registries.GetValue(world, static _ => new ColliderRegistry());

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>The nearest collider hit by the ray on the given layers (one bit per layer), with its distance.</summary>
    public bool Raycast(Ray ray, out Collider? hit, out float distance, int layerMask = -1, float maxDistance = float.MaxValue)
    {
        hit = null;
        distance = maxDistance;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (c.Raycast(ray) is { } d && d <= distance) { distance = d; hit = c; }
        }
        return hit is not null;
    }
}
