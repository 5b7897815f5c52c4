/*
 * Drags the two squeeze cards through the event system: `Cuopai`, which is squeezed along one of
 * four directions, and `CuopaiEx`, which follows the angle of the drag. `OpenSqueeze` and
 * `OpenFree` open a card and name its script function; `Drag` presses at the centre, moves through
 * the offsets and may let go. The first offset is there only to make the event system begin the
 * drag, and the squeeze is measured from that point, so tests write targets as `begin` plus the
 * wanted distance. Results are read from the masks, the faces, the end pictures and the recorded
 * script calls.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Cards;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Cards;

/// <summary>The card table's four-edge and free-angle squeezes, dragged through the event system.</summary>
public sealed class SqueezeTests : IDisposable
{
    /// <summary>
    /// The card's size sets the limits: a squeeze stops at 240 sideways and at 336 up or down.
    /// </summary>
    private const float W = 240, H = 336;

    private readonly CardStage _stage = new();
    private readonly RecordingLua _lua = new("OnCardTableSqueezed");

    public void Dispose()
    {
        _lua.Dispose();
        _stage.Dispose();
    }

    private Cuopai OpenSqueeze(out Transform card)
    {
        card = _stage.Open("Squeeze");
        var squeeze = card.SceneObject.GetComponent<Cuopai>()!;
        squeeze.fun = "OnCardTableSqueezed";
        return squeeze;
    }

    /// <summary>Presses at the card's centre, moves by each offset in turn (one frame each) and lets go unless told not to.</summary>
    private void Drag(Transform card, bool release, params Vector2[] offsets)
    {
        // Offsets are counted from the card's centre, not from one another, so a later offset has
        // to include `begin` again.
        var at = CardStage.Screen(card, Vector2.Zero);
        _stage.Press(at);
        foreach (var o in offsets)
            _stage.Press(at + o);
        if (release)
            _stage.Release();
    }

    [Theory]
    [InlineData(10f, 0f, "null")]          // exactly 10 pixels decides nothing
    [InlineData(11f, 0f, "l_r")]
    [InlineData(-11f, 3f, "r_l")]
    [InlineData(0f, 11f, "b_t")]
    [InlineData(20f, 20f, "b_t")]          // a diagonal with equal x and y is vertical
    [InlineData(-20f, -20f, "t_b")]
    public void The_first_movement_past_ten_pixels_decides_the_edge(float x, float y, string mode)
    {
        var squeeze = OpenSqueeze(out var card);
        // The event system begins the drag once the pointer has gone its own 10 pixels; the squeeze measures from there.
        var begin = new Vector2(0, -12);
        // The opening move points down in each row, yet the edge found depends only on the
        // movement after it; the upward rows would fail if the opening move counted.
        Drag(card, release: false, begin, begin + new Vector2(x, y));
        Assert.Equal(mode, squeeze.mode);
        if (mode != "null")
        {
            // The back that shows is named after the side the drag heads for: "l_r" shows the
            // right one and "b_t" the bottom one is paired with upward movement, so check the
            // table rather than the wording.
            string back = mode switch { "l_r" => "pai_back_right", "r_l" => "pai_back_left", "b_t" => "pai_back_bottom", _ => "pai_back_top" };
            foreach (var name in new[] { "pai_back_bottom", "pai_back_top", "pai_back_right", "pai_back_left" })
                Assert.Equal(name == back, card.Find("BackMask/" + name)!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_squeeze_moves_the_face_and_the_masks_by_half_the_clamped_distance()
    {
        var squeeze = OpenSqueeze(out var card);
        var face = (RectTransform)card.Find("FaceClip/FaceLeft")!;
        var backMask = (RectTransform)card.Find("BackMask")!;
        var shade = (RectTransform)card.Find("FaceClip/FaceLeft/LeftShade")!;
        // The resting places are read before the drag, as the checks compare movement and not
        // absolute layout.
        var faceAt = face.AnchoredPosition;
        var maskMin = backMask.OffsetMin;
        var shadeMin = shade.OffsetMin;
        var begin = new Vector2(-12, 0);
        // The distance is the 100 along x; the 4 along y counts for nothing once the edge is
        // chosen. Face and mask move half of it, 50.
        Drag(card, release: false, begin, begin + new Vector2(100, 4));
        Assert.Equal("l_r", squeeze.mode);
        Assert.Equal(100, squeeze.dst, 2);
        Assert.Equal(faceAt.X + 50, face.AnchoredPosition.X, 2);
        Assert.Equal(maskMin.X + 50, backMask.OffsetMin.X, 2);
        // The shade is a child of the face, so its edge goes back by the 50 the face went forward.
        Assert.Equal(shadeMin.X - 50, shade.OffsetMin.X, 2);
        // Past the card's width the distance stops at the width.
        _stage.Press(CardStage.Screen(card, Vector2.Zero) + begin + new Vector2(400, 0));
        Assert.Equal(W, squeeze.dst, 2);
    }

    [Fact]
    public void Past_the_threshold_the_end_shows_the_masks_hide_and_the_script_gets_the_number()
    {
        var squeeze = OpenSqueeze(out var card);
        var begin = new Vector2(0, 12);
        // Pulls 0.7 × 336 + 5 = 240.2 downwards, five past the threshold of 235.2.
        Drag(card, release: true, begin, begin + new Vector2(0, -0.7f * H - 5));
        Assert.Equal("t_b", squeeze.mode);
        Assert.Equal(["OnCardTableSqueezed|1"], _lua.Calls);
        Assert.True(card.Find("EndTop")!.SceneObject.ActiveSelf);
        Assert.False(card.Find("BackMask")!.SceneObject.ActiveSelf);
        Assert.False(card.Find("ShadeMask")!.SceneObject.ActiveSelf);
        // A later drag on the revealed card starts nothing, chooses no edge and calls nobody.
        Drag(card, release: true, new Vector2(12, 0), new Vector2(300, 0));
        Assert.Single(_lua.Calls);
        Assert.Equal("t_b", squeeze.mode);
        // `ActiveSelf` is the node's own flag, so it still tells which back was chosen although
        // the mask above it is hidden.
        Assert.True(card.Find("BackMask/pai_back_top")!.SceneObject.ActiveSelf);
        // Shown again, the card is back at rest.
        card.SceneObject.SetActive(false);
        card.SceneObject.SetActive(true);
        Assert.True(card.Find("BackMask")!.SceneObject.ActiveSelf);
        Assert.False(card.Find("EndTop")!.SceneObject.ActiveSelf);
        Assert.Equal("null", squeeze.mode);
        Assert.Equal(Vector2.Zero, ((RectTransform)card.Find("BackMask")!).OffsetMax);
    }

    [Theory]
    [InlineData(235f, false)]   // 0.7 of the 336 high card is 235.2
    [InlineData(236f, true)]
    public void The_face_is_shown_once_the_squeeze_passes_its_share_of_the_card(float distance, bool shown)
    {
        var squeeze = OpenSqueeze(out var card);
        var begin = new Vector2(0, -12);
        Drag(card, release: true, begin, begin + new Vector2(0, distance));
        Assert.Equal(distance, squeeze.dst, 2);
        Assert.Equal(shown, card.Find("EndBottom")!.SceneObject.ActiveSelf);
        Assert.Equal(shown ? ["OnCardTableSqueezed|1"] : [], _lua.Calls);
    }

    [Fact]
    public void Short_of_the_threshold_the_card_stays_where_the_drag_left_it_and_a_horizontal_end_plays()
    {
        var squeeze = OpenSqueeze(out var card);
        var begin = new Vector2(12, 0);
        // Moves 120 to the left, short of success, so the mask stays shifted by half of that, 60.
        Drag(card, release: true, begin, begin + new Vector2(-0.5f * W, 0));
        Assert.Empty(_lua.Calls);
        Assert.Equal(-0.25f * W, ((RectTransform)card.Find("BackMask")!).OffsetMax.X, 2);
        // The next drag carries on in the direction already chosen.
        Drag(card, release: true, begin, begin + new Vector2(-0.75f * W, 0));
        Assert.Equal(["OnCardTableSqueezed|1"], _lua.Calls);
        var end = card.Find("EndRight")!;
        Assert.True(end.SceneObject.ActiveSelf);
        // A sideways end carries a `RevealPulse`, which has to start when the end picture is
        // shown.
        Assert.True(end.SceneObject.GetComponent<RevealPulse>()!.IsPlaying);
    }

    [Fact]
    public void A_squeeze_let_go_short_keeps_its_progress_and_the_next_grab_carries_on_from_there()
    {
        var squeeze = OpenSqueeze(out var card);
        var face = (RectTransform)card.Find("FaceClip/FaceBottom")!;
        var faceAt = face.AnchoredPosition;
        var begin = new Vector2(0, -12);
        // Progress adds up over the grabs: 100.8 after the first, 201.6 after the second and 252
        // after the third, and only the last is above 235.2.
        Drag(card, release: true, begin, begin + new Vector2(0, 0.3f * H));
        Assert.Equal(0.3f * H, squeeze.dst, 2);
        // The second grab starts where the first left off: nothing jumps back when it begins.
        Drag(card, release: false, begin, begin + new Vector2(0, 1));
        Assert.Equal(0.3f * H + 1, squeeze.dst, 2);
        Assert.Equal(faceAt.Y + (0.3f * H + 1) / 2, face.AnchoredPosition.Y, 2);
        // The pointer is still down from the second drag, so this press extends that same grab
        // from 1 to 100.8.
        _stage.Press(CardStage.Screen(card, Vector2.Zero) + begin + new Vector2(0, 0.3f * H));
        _stage.Release();
        Assert.Equal(0.6f * H, squeeze.dst, 2);
        Assert.Empty(_lua.Calls);
        // A third, shorter one takes it past its share of the card.
        Drag(card, release: true, begin, begin + new Vector2(0, 0.15f * H));
        Assert.Equal(["OnCardTableSqueezed|1"], _lua.Calls);
        Assert.True(card.Find("EndBottom")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_offset_one_a_squeeze_can_never_succeed()
    {
        var squeeze = OpenSqueeze(out var card);
        // `offset` is the share of the card to be passed. At 1 the threshold equals the limit of
        // the distance, 336, and reaching it is not enough: it has to be exceeded.
        squeeze.offset = 1;
        var begin = new Vector2(0, -12);
        Drag(card, release: true, begin, begin + new Vector2(0, 2000));
        Assert.Equal(H, squeeze.dst, 2);
        Assert.Empty(_lua.Calls);
    }

    private CuopaiEx OpenFree(out Transform card)
    {
        card = _stage.Open("Free");
        var free = card.SceneObject.GetComponent<CuopaiEx>()!;
        free.fun = "OnCardTableSqueezed";
        return free;
    }

    [Fact]
    public void A_horizontal_free_squeeze_keeps_the_masks_upright_and_moves_them_along_x_only()
    {
        var free = OpenFree(out var card);
        // The numbers fit together: 240 + 2 × 90 and 336 + 2 × 42 both give 420, so the spaces are
        // the margins of the card inside a square mask.
        Assert.Equal(420, free.maskWidth);
        Assert.Equal(90, free.spaceX);
        Assert.Equal(42, free.spaceY);
        var begin = new Vector2(12, 0);
        Drag(card, release: false, begin, begin + new Vector2(60, 0));
        Assert.Equal(0, free.rot);
        var move = (RectTransform)card.Find("BackMask/Move")!;
        // The mask starts from its margin: 60 dragged plus the space of 90 gives 150.
        Assert.Equal(new Vector2(60 + 90, 0), move.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, move.LocalRotation);
        // The back stays where it lay while its mask moves; the face comes in from beyond the mask's far side.
        var back = (RectTransform)card.Find("BackMask/Move/Back")!;
        // The back is a child of the moving mask, so it has to be shifted the other way to keep
        // its place on the screen.
        Assert.Equal(CardStage.Screen(card, Vector2.Zero), new Vector2(back.Position.X, back.Position.Y));
        var face = (RectTransform)card.Find("FaceMask/Move/Face")!;
        Assert.Equal(-(back.AnchoredPosition.X + 420), face.AnchoredPosition.X, 2);
        // Dragged far, the distance stops at half the mask width.
        _stage.Press(CardStage.Screen(card, Vector2.Zero) + begin + new Vector2(500, 0));
        // The limit is 420 / 2 = 210; the drag alone would give 500 plus the margin.
        Assert.Equal(210, free.dstX, 2);
    }

    [Fact]
    public void A_diagonal_free_squeeze_turns_both_masks_by_its_angle()
    {
        var free = OpenFree(out var card);
        var begin = new Vector2(9, 9);
        Drag(card, release: false, begin, begin + new Vector2(50, 50));
        Assert.Equal(45, free.rot, 3);
        // At 45 degrees the margin is the same along both axes, and it is added to the 50 dragged
        // just as the 90 is in the horizontal case.
        var spacing = free.Spacing(45);
        Assert.Equal(spacing.X, spacing.Y, 3);
        Assert.Equal(50 + spacing.X, free.dstX, 3);
        foreach (var path in new[] { "BackMask/Move", "FaceMask/Move" })
        {
            float z = Engine.EulerAngles.FromQuaternion(card.Find(path)!.LocalRotation).Z;
            Assert.Equal(45, z, 2);
        }
        // The back's parent is turned by 45 degrees, so a world rotation of zero means the back is
        // turned against it and still looks upright.
        Assert.Equal(0, Engine.EulerAngles.FromQuaternion(card.Find("BackMask/Move/Back")!.Rotation).Z, 2);
    }

    [Fact]
    public void A_free_squeeze_past_its_threshold_shows_the_end_of_its_main_direction_and_every_end_resets_the_pose()
    {
        var free = OpenFree(out var card);
        var begin = new Vector2(0, 12);
        // The drag is mostly upward, 200 against 10, so the vertical part picks the end picture.
        // The script gets 2 here, where `Cuopai` sends 1.
        Drag(card, release: true, begin, begin + new Vector2(10, 200));
        Assert.Equal(["OnCardTableSqueezed|2"], _lua.Calls);
        Assert.True(card.Find("EndBottom")!.SceneObject.ActiveSelf);
        Assert.False(card.Find("BackMask")!.SceneObject.ActiveSelf);
        // The pose is cleared when the drag ends, even on success; `Cuopai` by contrast keeps its
        // distance after a short release.
        Assert.Equal(Vector2.Zero, ((RectTransform)card.Find("BackMask/Move")!).AnchoredPosition);
        Assert.Equal(0, free.dstX);
        Assert.False(free.isRun);
    }

    [Fact]
    public void With_offset_one_a_free_squeeze_can_never_succeed()
    {
        var free = OpenFree(out var card);
        free.offset = 1;
        var begin = new Vector2(12, 0);
        // The distance is cut to its limit however far the pointer goes, so with a share of 1 even
        // 900 pixels do not pass the threshold.
        Drag(card, release: true, begin, begin + new Vector2(900, 0));
        Assert.Empty(_lua.Calls);
    }
}
