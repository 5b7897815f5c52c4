using Qmx.Engine;
using Qmx.Engine.Physics;

namespace Qmx.Shell.Components;

/// <summary>A debugging reporter: logs the pointer events of its object's collider, and 2D collisions, by the object's name.</summary>
public sealed class TestCollider : Component, IMouseHandler
{
    public const string ColliderPath = "Games/Collider";
    public const string HitWord = "碰撞到";

    /// <summary>The scene's collider object, found before the first frame.</summary>
    public Transform? collTrans;

    protected override void Start() => collTrans = SceneObject.Find(ColliderPath)?.Transform;

    public void OnMouseDown()
    {
        Log.Info(Name + "OnMouseDown");
        Log.Info("OnMouseDown");
    }

    public void OnMouseDrag() => Log.Info(Name + "OnMouseDrag");
    public void OnMouseEnter() => Log.Info(Name + "OnMouseEnter");
    public void OnMouseUp() => Log.Info(Name + "OnMouseUp");
    public void OnMouseExit() => Log.Info(Name + "OnMouseExit");
    public void OnMouseOver() => Log.Info(Name + "OnMouseOver");

    /// <summary>A 2D collision with <paramref name="other"/> began.</summary>
    public void OnCollisionEnter2D(SceneObject other) => Log.Info(Name + HitWord + other.Name);
}
