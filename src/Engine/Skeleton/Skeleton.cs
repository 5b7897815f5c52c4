using System.Numerics;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// One posed instance of <see cref="SkeletonData"/>. Animations set local bone and slot values;
/// <see cref="UpdateWorldTransform"/> turns them into skeleton-space transforms for drawing.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
            bones[boneData.Index] = new Bone(boneData, boneData.Parent is { } p ? bones[p.Index] : null);
        Bones = bones;
        var slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots)
            slots[slotData.Index] = new Slot(slotData, bones[slotData.Bone.Index], this);
        Slots = slots;
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    /// <summary>Bones with every parent before its children.</summary>
    public IReadOnlyList<Bone> Bones { get; }
    /// <summary>Slots in drawing order, back to front.</summary>
    public IReadOnlyList<Slot> Slots { get; }

    /// <summary>Scale of the whole skeleton; a negative value mirrors it.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    /// <summary>Tint of the whole skeleton, multiplied into every slot.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) => Data.FindBone(name) is { } d ? Bones[d.Index] : null;
    public Slot? FindSlot(string name) => Data.FindSlot(name) is { } d ? Slots[d.Index] : null;

    public void SetToSetupPose()
    {
        foreach (var bone in Bones)
            bone.SetToSetupPose();
        foreach (var slot in Slots)
            slot.SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        foreach (var bone in Bones)
        {
            if (bone.Parent is { } parent)
                bone.UpdateWorldTransform(parent);
            else
                bone.UpdateWorldTransform(ScaleX, 0, 0, ScaleY, 0, 0);
        }
    }

    /// <summary>
    /// Appends one quad per visible attachment, in drawing order, with corners in skeleton space.
    /// Slots with nothing to show, or fully transparent, are left out.
    /// </summary>
    public void BuildQuads(List<SkeletonQuad> quads)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in Slots)
        {
            if (slot.Attachment is not { } attachment)
                continue;
            var color = Color * slot.Color * attachment.Color;
            if (color.A <= 0)
                continue;
            attachment.GetLocalCorners(corners);
            var bone = slot.Bone;
            quads.Add(new SkeletonQuad(slot, attachment, color,
                bone.LocalToWorld(corners[0]), bone.LocalToWorld(corners[1]),
                bone.LocalToWorld(corners[2]), bone.LocalToWorld(corners[3])));
        }
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The rectangle (min, max) that the visible attachments cover in skeleton space; empty when nothing shows.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds()
    {
        var quads = new List<SkeletonQuad>();
        BuildQuads(quads);
        if (quads.Count == 0)
            return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in quads)
        {
            foreach (var p in (ReadOnlySpan<Vector2>)[q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft])
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }
}

/// <summary>
/// One attachment ready to draw: its sprite stretched over four corners (skeleton space, counter-clockwise
/// from the bottom left of the sprite) and tinted by <see cref="Color"/>.
/// </summary>
public readonly record struct SkeletonQuad(
    Slot Slot, RegionAttachment Attachment, Color Color,
    Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft);
