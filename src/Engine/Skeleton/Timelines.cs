using System.Numerics;

namespace Qmx.Engine.Skeleton;

/// <summary>Keyed values of one property over an animation's time. Keys are sorted by time.</summary>
public abstract class Timeline
{
    protected Timeline(float[] times) => Times = times;

    public float[] Times { get; }
    public float LastTime => Times.Length == 0 ? 0 : Times[^1];

    /// <summary>Sets the property on the pose to its value at <paramref name="time"/> (animation seconds).</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The index of the last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        var times = Times;
        if (times.Length == 0 || time < times[0])
            return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A timeline whose keys blend with a curve between neighbours.</summary>
public abstract class CurveTimeline : Timeline
{
    protected CurveTimeline(float[] times, Curve[] curves) : base(times)
    {
        if (curves.Length != times.Length)
            throw new ArgumentException("one curve per key is needed", nameof(curves));
        Curves = curves;
    }

    public Curve[] Curves { get; }

    /// <summary>Key index and blend fraction towards the next key; index -1 means before the first key.</summary>
    protected (int Key, float Fraction) Locate(float time)
    {
        int key = KeyAt(time);
        if (key < 0 || key == Times.Length - 1)
            return (key, 0);
        float t0 = Times[key], t1 = Times[key + 1];
        float t = t1 > t0 ? (time - t0) / (t1 - t0) : 1;
        return (key, Curves[key].Evaluate(t));
    }
}

/// <summary>Bone rotation, in degrees added to the setup rotation.</summary>
public sealed class RotateTimeline : CurveTimeline
{
    public RotateTimeline(int boneIndex, float[] times, float[] angles, Curve[] curves) : base(times, curves)
    {
        BoneIndex = boneIndex;
        Angles = angles;
    }

    public int BoneIndex { get; }
    public float[] Angles { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, f) = Locate(time);
        if (key < 0)
            return;
        float angle = f == 0 ? Angles[key] : Angles[key] + (Angles[key + 1] - Angles[key]) * f;
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + angle;
    }
}

/// <summary>A two-component bone value keyed over time (translation, scale).</summary>
public abstract class BoneVectorTimeline : CurveTimeline
{
    protected BoneVectorTimeline(int boneIndex, float[] times, Vector2[] values, Curve[] curves) : base(times, curves)
    {
        BoneIndex = boneIndex;
        Values = values;
    }

    public int BoneIndex { get; }
    public Vector2[] Values { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, f) = Locate(time);
        if (key < 0)
            return;
        Set(skeleton.Bones[BoneIndex], f == 0 ? Values[key] : Vector2.Lerp(Values[key], Values[key + 1], f));
    }

    protected abstract void Set(Bone bone, Vector2 value);
}

/// <summary>Bone translation, added to the setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, Vector2[] values, Curve[] curves)
    : BoneVectorTimeline(boneIndex, times, values, curves)
{
    protected override void Set(Bone bone, Vector2 value)
    {
        bone.X = bone.Data.X + value.X;
        bone.Y = bone.Data.Y + value.Y;
    }
}

/// <summary>Bone scale, multiplied into the setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, Vector2[] values, Curve[] curves)
    : BoneVectorTimeline(boneIndex, times, values, curves)
{
    protected override void Set(Bone bone, Vector2 value)
    {
        bone.ScaleX = bone.Data.ScaleX * value.X;
        bone.ScaleY = bone.Data.ScaleY * value.Y;
    }
}

/// <summary>Which attachment a slot shows; switches at keys, never blends. A null name shows nothing.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int slotIndex, float[] times, string?[] names) : base(times)
    {
        SlotIndex = slotIndex;
        Names = names;
    }

    public int SlotIndex { get; }
    public string?[] Names { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        int key = KeyAt(time);
        if (key < 0)
            return;
        var slot = skeleton.Slots[SlotIndex];
        slot.Attachment = Names[key] is { } name ? skeleton.Data.FindAttachment(SlotIndex, name) : null;
    }
}

/// <summary>Slot colour (tint and alpha), blended component-wise.</summary>
public sealed class ColorTimeline : CurveTimeline
{
    public ColorTimeline(int slotIndex, float[] times, Color[] colors, Curve[] curves) : base(times, curves)
    {
        SlotIndex = slotIndex;
        Colors = colors;
    }

    public int SlotIndex { get; }
    public Color[] Colors { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, f) = Locate(time);
        if (key < 0)
            return;
        var a = Colors[key];
        var c = a;
        if (f != 0)
        {
            var b = Colors[key + 1];
            c = new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
        }
        skeleton.Slots[SlotIndex].Color = c;
    }
}

/// <summary>Events keyed at times of the animation. They do not pose anything; the animation state fires them.</summary>
public sealed class EventTimeline : Timeline
{
    public EventTimeline(float[] times, SkeletonEvent[] events) : base(times) => Events = events;

    public SkeletonEvent[] Events { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
    }
}
