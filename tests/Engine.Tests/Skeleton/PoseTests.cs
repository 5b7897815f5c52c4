/*
 * Checks the posing side of the skeleton: bone world transforms, the quads built from slots, and
 * the timelines that animations apply at a given time. Each test starts from a skeleton in its
 * setup pose, changes bones or applies an animation, and compares the result with values worked
 * out from the arm fixture. Changes to bones reach world positions only through
 * UpdateWorldTransform, which the tests therefore call before reading them or building quads.
 */
using System.Numerics;
using Qmx.Engine.Skeleton;

namespace Qmx.Engine.Tests.Skeleton;

public class PoseTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_bones_follow_their_parents_rotation_translation_and_scale()
    {
        var skeleton = new Engine.Skeleton.Skeleton(SkeletonFixtures.ArmData());
        var upper = skeleton.FindBone("upper")!;
        var lower = skeleton.FindBone("lower")!;
        // A new skeleton already has its world transforms: 10 for the upper bone plus 100 along
        // it.
        Near(new(110, 0), new(lower.WorldX, lower.WorldY));

        upper.Rotation = 90;
        upper.ScaleX = 2;
        skeleton.UpdateWorldTransform();
        // The parent's scale stretches the child's offset to 200 and its rotation points it
        // upwards from (10, 0).
        Near(new(10, 200), new(lower.WorldX, lower.WorldY));
        Assert.Equal(90, lower.WorldRotation, 3);

        skeleton.ScaleX = -1; // mirrored
        skeleton.UpdateWorldTransform();
        Near(new(-10, 200), new(lower.WorldX, lower.WorldY));
    }

    [Fact]
    public void Quads_take_the_attachment_offset_the_bone_transform_and_the_tints()
    {
        var skeleton = new Engine.Skeleton.Skeleton(SkeletonFixtures.ArmData());
        skeleton.FindBone("upper")!.Rotation = 90;
        skeleton.UpdateWorldTransform();
        skeleton.Color = new Color(1, 1, 1, 0.5f);

        var quads = new List<SkeletonQuad>();
        skeleton.BuildQuads(quads);

        Assert.Equal(["body", "hand"], quads.Select(q => q.Slot.Data.Name));
        // The box centre is at (10, 105). Turned by 90 degrees, its width of 20 runs along y, from
        // 95 to 115, and its height of 10 along x, so the corner named bottom-left ends up on the
        // right.
        var hand = quads[1];
        // The 20 × 10 box sits 5 units along the lower bone, which now points up from (10, 100).
        Near(new(15, 95), hand.BottomLeft);
        Near(new(15, 115), hand.BottomRight);
        Near(new(5, 115), hand.TopRight);
        Near(new(5, 95), hand.TopLeft);
        Assert.Equal(new Color(1, 1, 1, 0.5f), hand.Color);
        // The slot's alpha of 128/255 is multiplied by the skeleton's 0.5.
        Assert.Equal(new Color(1, 0, 0, 64 / 255f), quads[0].Color);

        // The bounds join both quads: the 40 × 40 body centred on the root gives three of the
        // sides, and the hand's top at 115 gives the fourth.
        Assert.Equal((new Vector2(-20, -20), new Vector2(20, 115)), skeleton.Bounds()!.Value);
    }

    [Fact]
    public void Hidden_or_transparent_slots_give_no_quad()
    {
        var skeleton = new Engine.Skeleton.Skeleton(SkeletonFixtures.ArmData());
        skeleton.FindSlot("hand")!.Attachment = null;
        skeleton.FindSlot("body")!.Color = new Color(1, 1, 1, 0);
        var quads = new List<SkeletonQuad>();
        skeleton.BuildQuads(quads);
        Assert.Empty(quads);
        // With no visible quad there is no box to report, so the result is null and not an empty
        // one.
        Assert.Null(skeleton.Bounds());
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 45f, 0f, 0f)]     // rotation is linear; translation is stepped until the last key
    [InlineData(0.99f, 89.1f, 0f, 0f)]
    [InlineData(1.0f, 90f, 10f, 20f)]
    [InlineData(5.0f, 90f, 10f, 20f)]   // past the end holds the last key
    public void Bone_timelines_blend_between_keys_by_their_curves(float time, float angle, float dx, float dy)
    {
        var data = SkeletonFixtures.ArmData();
        var skeleton = new Engine.Skeleton.Skeleton(data);
        data.FindAnimation("swing")!.Apply(skeleton, time);
        var upper = skeleton.FindBone("upper")!;
        Assert.Equal(angle, upper.Rotation, 2);
        // Timeline values are added to the setup pose, in which the bone sits at x = 10.
        Assert.Equal((10 + dx, dy), (upper.X, upper.Y));
    }

    [Fact]
    public void A_bezier_curve_eases_in_and_out()
    {
        var data = SkeletonFixtures.ArmData();
        var skeleton = new Engine.Skeleton.Skeleton(data);
        var grow = data.FindAnimation("grow")!;
        var lower = skeleton.FindBone("lower")!;

        grow.Apply(skeleton, 1); // half way in time, symmetric ease: half way in value
        Assert.Equal(2, lower.ScaleX, 2);
        grow.Apply(skeleton, 0.2f); // a tenth of the time: well under a tenth of the value
        // A straight line would give 1 + 2 × 0.1 = 1.2, so the limit of 1.1 proves that the curve
        // is used. The mirrored check at 1.8 s rules out the linear 2.8 in the same way.
        Assert.InRange(lower.ScaleX, 1.0f, 1.1f);
        grow.Apply(skeleton, 1.8f);
        Assert.InRange(lower.ScaleX, 2.9f, 3.0f);
    }

    [Theory]
    [InlineData(0.25f, "open", 0.75f)]
    [InlineData(0.5f, "fist", 0.5f)]
    [InlineData(0.8f, null, 0.2f)]
    public void Slot_timelines_switch_attachments_and_blend_colours(float time, string? attachment, float level)
    {
        var data = SkeletonFixtures.ArmData();
        var skeleton = new Engine.Skeleton.Skeleton(data);
        data.FindAnimation("swing")!.Apply(skeleton, time);
        // A key counts from its own time on: at exactly 0.5 the slot already shows "fist", and
        // after the key at 0.75 it shows nothing.
        Assert.Equal(attachment, skeleton.FindSlot("hand")!.Attachment?.Name);
        var c = skeleton.FindSlot("body")!.Color;
        // All colour channels fall from 1 to 0 over one second, so the level is 1 minus the time.
        Assert.Equal(level, c.R, 3);
        Assert.Equal(level, c.A, 3);
    }

    /// <summary>
    /// Swing lasts 1 s, so later track times are held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(2.0f, 1.0f)]
    public void A_played_through_animation_holds_its_last_frame(float trackTime, float shown) =>
        Assert.Equal(shown, SkeletonFixtures.ArmData().FindAnimation("swing")!.TimeAt(trackTime, loop: false), 4);

    /// <summary>
    /// A plain remainder would turn 2.0 into 0; the end of a cycle has to give 1 instead, while
    /// 1.25 wraps to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(2.0f, 1.0f)] // the end of a cycle shows the last frame
    public void A_loop_wraps_its_time(float trackTime, float shown) =>
        Assert.Equal(shown, SkeletonFixtures.ArmData().FindAnimation("swing")!.TimeAt(trackTime, loop: true), 4);
}
