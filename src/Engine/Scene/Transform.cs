using System.Numerics;

namespace Qmx.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the tree of objects.
/// Euler angles are in degrees and apply Z first, then X, then Y (roll, pitch, yaw).
/// World values are cached and recomputed after any change above them.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order: Find and SiblingIndex depend on it.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private bool _worldDirty = true;

    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    internal List<Transform> ChildList => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets renderers cache.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The matrix below reads this property and not the field, so an override's position reaches
    /// the world values.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the stored quaternion at unit length, so it adds no scale to the
        // matrix.
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Engine.EulerAngles.ToQuaternion(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // System.Numerics multiplies row vectors, so the leftmost factor applies first:
                // scale, rotate, translate, then the parent. A child at x = 1 under an unrotated
                // root at x = 5 with scale 2 lands at 1 * 2 + 5 = 7.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(LocalPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, as with a scale of 0 on one axis, gives identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Built from the chain of rotations and not from the matrix, so scale has no effect on it.
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Engine.EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale this transform ends up with (exact without rotated, unevenly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses rotation only: a direction keeps its length and ignores position and scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => LocalPosition += delta;
    /// <summary>
    /// The new turn is the right-hand factor, so it applies about the object's own axes, before the
    /// existing rotation.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Engine.EulerAngles.ToQuaternion(eulerDegrees);

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends.
    /// </summary>
    public Transform GetChild(int index) =>
        (uint)index < (uint)_children.Count ? _children[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"\"{SceneObject.Name}\" has {_children.Count} children, no child {index}");

    /// <summary>A descendant by "a/b/c" path of child names (first match at each step), or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Scripts look paths up every round: walk the parts as spans rather than splitting into strings.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
                if (part.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the root ("main/Canvas/Panel").</summary>
    public string GetPath() => Parent is null ? SceneObject.Name : Parent.GetPath() + "/" + SceneObject.Name;

    /// <summary>
    /// Counts the transform itself as its own child; SetParent relies on that to refuse parenting
    /// an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        get => Parent is null ? SceneObject.World.Scene.RootIndex(SceneObject) : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null) { SceneObject.World.Scene.MoveRoot(SceneObject, value); return; }
            var list = Parent._children;
            list.Remove(this);
            // Clamped after the removal: with three siblings the list now holds two, so
            // int.MaxValue becomes 2 and appends.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Parent.ChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent \"{SceneObject.Name}\" under its own descendant \"{parent.SceneObject.Name}\"");
        if (parent is not null && parent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("Cannot parent across worlds");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before unlinking, because all three are computed through the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var oldParent = Parent;
        if (oldParent is null) SceneObject.World.Scene.RemoveRoot(SceneObject);
        else { oldParent._children.Remove(this); oldParent.ChildrenChanged(); }

        if (parent is null) { Parent = null; SceneObject.World.Scene.AddRoot(SceneObject); }
        else AttachTo(parent);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Dividing out the new parent's scale keeps the world scale: 6 under a parent of 2
            // stores 3. Rotation and Position are set next and convert through the new Parent, so
            // this must come after the relinking.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Rotation = rot;
            Position = pos;
        }
        // Also covers the case where local values are kept, since world values change with the
        // parent. The notifications follow last, so they see the finished tree.
        Invalidate();
        ParentChanged();
        SceneObject.World.Lifecycle.HierarchyMoved(SceneObject);
    }

    /// <summary>
    /// Does not unlink from an earlier parent or check for cycles; the caller must have done both.
    /// </summary>
    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        parent.ChildrenChanged();
        Invalidate();
    }

    /// <summary>
    /// Cuts only the link upwards; this transform's own children stay in its list.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent is null) SceneObject.World.Scene.RemoveRoot(SceneObject);
        else { Parent._children.Remove(this); Parent.ChildrenChanged(); }
        Parent = null;
    }

    /// <summary>Marks this transform and everything below it for recomputation.</summary>
    protected internal void Invalidate()
    {
        _worldDirty = true;
        Version++;
        SceneObject?.World.MarkVisibleChange();
        foreach (var child in _children) child.Invalidate();
    }

    /// <summary>Called when the list of children changed (layout groups listen).</summary>
    protected virtual void ChildrenChanged()
    {
        Version++;
        SceneObject?.World.MarkVisibleChange();
    }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void ParentChanged() { }

    /// <summary>
    /// A parent scale of 0 gives 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
