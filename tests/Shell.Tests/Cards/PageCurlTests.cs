/*
 * Drives the `Poker` page-curl card with scripted pointer presses and checks where the fold, the
 * flap and their clips land, when a pull springs back or flips, and what the Lua script hears of
 * it. The constructor opens the "Peel" card and arms it with `Init`, so tests start from a card at
 * rest. Points are written in card coordinates with the origin at the centre: `At` turns them into
 * screen points for `Drag`, while `Local` and `Box` bring node positions back for comparison.
 * `Drag` leaves the pointer down, so a test decides itself whether to release. Steps of the stage
 * then run the closing animation, whose script call appears in `_lua.Calls`.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Cards;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Cards;

/// <summary>The page-curl card of the card table, pressed on its edges and dragged with scripted pointer input.</summary>
public sealed class PageCurlTests : IDisposable
{
    /// <summary>
    /// The card is 240 × 336 with its origin at the centre, so its edges stand at x = ±120 (R) and
    /// y = ±168 (T).
    /// </summary>
    private const float W = 240, H = 336, R = W / 2, T = H / 2;

    private readonly CardStage _stage = new();
    /// <summary>
    /// Both notifier names are registered, so a call to the wrong one would show up in `Calls` as
    /// well.
    /// </summary>
    private readonly RecordingLua _lua = new("OnPeeled", "OnOther");
    private readonly Transform _card;
    private readonly Poker _poker;

    /// <summary>
    /// xUnit makes a new instance for each test, so one test's finished card never reaches the
    /// next. The notifier name is static on `Poker` and would outlive the instance; the `Init`
    /// below sets it again.
    /// </summary>
    public PageCurlTests()
    {
        _card = _stage.Open("Peel");
        _poker = _card.SceneObject.GetComponent<Poker>()!;
        _poker.timeScale = 1000; // the fold follows the pointer exactly
        // The sprites are the card's own, handed back to it; what changes here is the notifier
        // name.
        _poker.Init(_poker.pokerBack, _poker.pokerFront, _poker.pokerFinish, "OnPeeled");
    }

    public void Dispose()
    {
        // Disposal runs against the order of creation: the Lua recorder goes while the stage still
        // stands.
        _lua.Dispose();
        _stage.Dispose();
    }

    private Vector2 At(float x, float y) => CardStage.Screen(_card, new Vector2(x, y));

    /// <summary>
    /// A transform's position is its pivot, so an edge has to be worked out from the node's
    /// rectangle or taken from `Box`.
    /// </summary>
    private Vector3 Local(Component c) => _card.InverseTransformPoint(c.Transform.Position);

    /// <summary>A node's corners in the card's coordinates: lower left and upper right.</summary>
    private (Vector2 Min, Vector2 Max) Box(RectTransform node)
    {
        var corners = node.GetWorldCorners();
        // The extremes start inverted so that the first corner replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = _card.InverseTransformPoint(c);
            // Rounding to three decimals removes float noise from the transforms. The drag test
            // compares these extents as tuples with exact equality, and would fail on noise
            // without it.
            min = Vector2.Min(min, new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3)));
            max = Vector2.Max(max, new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3)));
        }
        return (min, max);
    }

    /// <summary>
    /// The tolerance holds for x and y separately, and z is ignored.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance,
            $"expected ({expected.X}, {expected.Y}), got ({actual.X}, {actual.Y})");
    }

    /// <summary>
    /// The first press has to land near an edge to grab it; the callers use 10 units inside. The
    /// second moves the held pointer in a single frame, and nothing here lets go.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _stage.Press(At(from.X, from.Y));
        _stage.Press(At(to.X, to.Y));
    }

    [Fact]
    public void The_anchor_points_are_the_panels_corners_edges_and_thresholds()
    {
        Near(new(R, -T), _poker.ebr);
        Near(new(-R, -T), _poker.ebl);
        Near(new(R, 0), _poker.mr);
        Near(new(0, T), _poker.tm);
        Near(new(0, -T), _poker.bm);
        // The four threshold points are named after the edge being pulled, not the side they stand
        // on. `topPoint` lies at y = -100.8, which a pull from the top must pass to flip, and
        // `RightPoint` at x = -60 serves a pull from the right in the same way.
        Near(new(0, 0.6f * T), _poker.bttomPoint);
        Near(new(0, -0.6f * T), _poker.topPoint);
        Near(new(-0.5f * R, 0), _poker.RightPoint);
        Near(new(0.5f * R, 0), _poker.leftPoint);
        Assert.Equal(new Vector2(W, W), _poker.Shadow!.RectTransform.SizeDelta);
        Assert.False(_poker.Left!.SceneObject.ActiveSelf);
        Assert.Same(_poker.pokerBack, _poker.RightNext!.Sprite);
    }

    // For each edge: the drag (from x, y to x, y in panel coordinates), then the expected drive coordinate of c
    // and the centres of the clip, the flap and the uncovered area's clip along the fold's axis, and the
    // shadow's turn. Across the axis every centre stays on the middle line.
    public static TheoryData<FlipMode, float[], float[]> Drags => new()
    {
        // Right edge pulled to x = 20: d = R - 20 = 100, so the fold stands at x = 70.
        { FlipMode.RightToLeft, [R - 10, 0, 20, 30], [20, -(R - 20) / 2, R + 20, 2 * R - (R - 20) / 2, 0] },
        { FlipMode.LeftToRight, [-R + 10, 0, -30, 0], [-30, MathF.Abs(-R + 30) / 2, -R - 30, -2 * R - (-R + 30) / 2, 180] },
        { FlipMode.TopToBottom, [0, T - 10, 10, 40], [40, -(T - 40) / 2, T + 40, 2 * T - (T - 40) / 2, 90] },
        { FlipMode.BottomToTop, [0, -T + 10, -15, -20], [-20, MathF.Abs(-T + 20) / 2, -T - 20, -2 * T - (-T + 20) / 2, -90] },
    };

    /// <summary>
    /// Worked for the top edge pulled to y = 40: the clip's centre is -(168 - 40) / 2 = -64, so its
    /// upper edge is -64 + 168 = 104, which is also (168 + 40) / 2. The next clip's centre is 336 -
    /// 64 = 272 and its lower edge 272 - 168 = 104, so the two clips meet at the fold. The flap's
    /// centre is 208 and its lower edge 40, the drive point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_from_each_edge_places_the_fold_the_flap_and_the_uncovered_area(FlipMode mode, float[] drag, float[] expected)
    {
        Drag(new(drag[0], drag[1]), new(drag[2], drag[3]));
        Assert.True(_poker.pageDragging);
        Assert.Equal(mode, _poker.mode);
        bool horizontal = mode is FlipMode.RightToLeft or FlipMode.LeftToRight;
        // Puts a value on the drag's axis and zero on the other, so each `Near` below also proves
        // that sideways pointer movement, such as the 30 in the first row, shifts nothing.
        Vector2 Along(float v) => horizontal ? new(v, 0) : new(0, v);
        Assert.Equal(expected[0], horizontal ? _poker.c.X : _poker.c.Y, 2);
        Near(Along(expected[1]), Local(_poker.ClippingPlane!));
        Near(Along(expected[2]), Local(_poker.Right!));
        Near(Along(expected[3]), Local(_poker.NextPageClip!));
        // The back and the uncovered picture have not moved; each sits in its clip; the flap shows the face.
        Near(Vector2.Zero, Local(_poker.Left!));
        Near(Vector2.Zero, Local(_poker.RightNext!));
        Assert.Same(_poker.ClippingPlane!.Transform, _poker.Left!.Transform.Parent);
        Assert.Equal(0, _poker.Left.Transform.SiblingIndex);
        Assert.Same(_poker.NextPageClip!.Transform, _poker.RightNext!.Transform.Parent);
        Assert.Same(_poker.Right!.Transform, _poker.Shadow!.Transform.Parent);
        Assert.True(_poker.Right.SceneObject.ActiveSelf);
        Assert.Same(_poker.pokerFront, _poker.Right.Sprite);
        // During a drag the uncovered area shows `background`; at rest the same image holds
        // `pokerBack`.
        Assert.Same(_poker.background, _poker.RightNext.Sprite);
        // The fold line: the clip's inner edge lies halfway between the pulled edge and the drive point; the
        // uncovered area's clip starts there; the flap's outer edge is the drive point itself.
        var (clipMin, clipMax) = Box(_poker.ClippingPlane!.RectTransform);
        var (nextMin, nextMax) = Box(_poker.NextPageClip!.RectTransform);
        var (flapMin, flapMax) = Box(_poker.Right.RectTransform);
        float drive = expected[0];
        // Opposite edges mirror each other, so minimum and maximum swap roles. With the left edge
        // pulled to -30 the fold is at (-120 - 30) / 2 = -75: the clip begins there, the uncovered
        // area ends there, and the flap's right edge is at -30.
        switch (mode)
        {
            case FlipMode.RightToLeft:
                Assert.Equal((R + drive) / 2, clipMax.X, 2);
                Assert.Equal((R + drive) / 2, nextMin.X, 2);
                Assert.Equal(drive, flapMin.X, 2);
                break;
            case FlipMode.LeftToRight:
                Assert.Equal((-R + drive) / 2, clipMin.X, 2);
                Assert.Equal((-R + drive) / 2, nextMax.X, 2);
                Assert.Equal(drive, flapMax.X, 2);
                break;
            case FlipMode.TopToBottom:
                Assert.Equal((T + drive) / 2, clipMax.Y, 2);
                Assert.Equal((T + drive) / 2, nextMin.Y, 2);
                Assert.Equal(drive, flapMin.Y, 2);
                break;
            default:
                Assert.Equal((-T + drive) / 2, clipMin.Y, 2);
                Assert.Equal((-T + drive) / 2, nextMax.Y, 2);
                Assert.Equal(drive, flapMax.Y, 2);
                break;
        }
        // Every clip spans the whole card across the fold's axis.
        Assert.Equal(horizontal ? (-T, T) : (-R, R), horizontal ? (clipMin.Y, clipMax.Y) : (clipMin.X, clipMax.X));
        // The turn is taken relative to the clip, so a rotation of the card or the clip itself
        // would not count.
        var turn = Quaternion.Inverse(_poker.ClippingPlane!.Transform.Rotation) * _poker.Shadow.Transform.Rotation;
        float z = Engine.EulerAngles.FromQuaternion(turn).Z;
        // An angle of -90 may read as 270, so large values are folded back by 360. The limit is
        // 180.5 and not 180 because the left-edge case expects 180, and a reading a hair above it
        // must not become -180.
        Assert.Equal(expected[4], z > 180.5f ? z - 360 : z, 1);
    }

    [Fact]
    public void For_a_right_edge_drag_the_fold_line_lies_halfway_between_the_edge_and_the_pointer()
    {
        Drag(new(R - 10, 0), new(0, 0));
        var clip = _poker.ClippingPlane!.RectTransform;
        var next = _poker.NextPageClip!.RectTransform;
        // Pivot plus the rectangle's own extent gives the edge without going through world
        // corners. With the pointer at 0 the fold is at 120 / 2 = 60.
        float clipRight = Local(_poker.ClippingPlane).X + clip.Rect.XMax;
        float nextLeft = Local(_poker.NextPageClip).X + next.Rect.XMin;
        Assert.Equal(R / 2, clipRight, 2);  // the back shows left of the fold
        Assert.Equal(R / 2, nextLeft, 2);   // the table shows right of it
        float flapLeft = Local(_poker.Right!).X + _poker.Right!.RectTransform.Rect.XMin;
        Assert.Equal(0, flapLeft, 2);       // the flap reaches back to the pointer
    }

    [Fact]
    public void Released_short_of_the_threshold_the_card_springs_back_to_its_corner_and_tells_nobody()
    {
        // The target is x = -50, ten units short of the flip threshold at -60.
        Drag(new(R - 10, 0), new(-R / 2 + 10, 0));   // just right of -w/4
        _stage.Release();
        Assert.False(_poker.pageDragging);
        // Five of the six steps towards the bottom right corner, 0.025 s apart, then the reset.
        float start = _poker.c.X;
        var seen = new List<float>();
        // Twelve frames of 0.02 s make 0.24 s, enough for six steps of 0.025 s. Each position is
        // read before its frame is stepped, so the first entry is the place of release.
        for (int i = 0; i < 12; i++)
        {
            seen.Add(_poker.c.X);
            _stage.Step();
        }
        // Equal neighbours are allowed, since a frame is shorter than an animation step and some
        // frames move nothing. The last assertion of the test rules out a fold that never moved at
        // all.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the fold only moves back towards the edge");
        Assert.True(_poker.interactable);
        Assert.False(_poker.Left!.SceneObject.ActiveSelf);
        Assert.False(_poker.Right!.SceneObject.ActiveSelf);
        Assert.Same(_poker.pokerBack, _poker.RightNext!.Sprite);
        // The reset also takes the image out of the clip it was moved into for the drag and back
        // under the card.
        Assert.Same(_card, _poker.RightNext.Transform.Parent);
        Assert.Empty(_lua.Calls);
        Assert.True(start < seen[^1]);
    }

    [Fact]
    public void Released_past_the_threshold_the_card_flips_and_calls_the_script_once()
    {
        // The target x = -70 is ten units past the threshold at -60.
        Drag(new(R - 10, 0), new(-R / 2 - 10, 0));
        _stage.Release();
        // Input is shut off at the release itself, before the flip has played, so a second grab
        // cannot interrupt it.
        Assert.False(_poker.interactable);
        // Five frames are 0.1 s, which covers the two forward steps of 0.025 s.
        _stage.Step(5);
        Assert.Equal(["OnPeeled"], _lua.Calls);
        Assert.Same(_poker.pokerFinish, _poker.RightNext!.Sprite);
        Assert.False(_poker.Left!.SceneObject.ActiveSelf);
        Assert.False(_poker.Shadow!.SceneObject.ActiveSelf);
        // Finished: edge presses and releases are ignored until the next Init.
        Drag(new(R - 10, 0), new(-R, 0));
        _stage.Release();
        _stage.Step(5);
        Assert.Equal(["OnPeeled"], _lua.Calls);
        Assert.False(_poker.pageDragging);
    }

    [Fact]
    public void Pulled_past_the_opposite_edge_a_right_edge_drag_flips_without_a_release()
    {
        // The pointer goes to x = -125, beyond the left edge at -120, and that alone ends the
        // drag.
        Drag(new(R - 10, 0), new(-R - 5, 0));
        Assert.False(_poker.pageDragging);
        _stage.Step(5);
        Assert.Equal(["OnPeeled"], _lua.Calls);
        // The late release must not report the same flip a second time.
        _stage.Release();
        Assert.Equal(["OnPeeled"], _lua.Calls);
    }

    [Fact]
    public void A_top_edge_drag_stops_at_the_bottom_edge_and_never_flips_by_itself()
    {
        // The pointer goes to y = -248, but the drive point is held at the bottom edge, -168, so
        // it cannot pass it and set off the automatic flip.
        Drag(new(0, T - 10), new(0, -T - 80));
        Assert.True(_poker.pageDragging);
        Assert.Equal(-T, _poker.c.Y, 2);
        // Ten more frames with the pointer held show that waiting at the limit does not flip the
        // card either.
        _stage.Step(10);
        Assert.Empty(_lua.Calls);
        _stage.Release();
        _stage.Step(5);
        Assert.Equal(["OnPeeled"], _lua.Calls);   // below -0.6 T it flips once let go
    }

    [Fact]
    public void A_bottom_edge_drag_can_rise_past_the_top_edge_and_then_flips_by_itself()
    {
        // At y = 163 the pull is far past the threshold yet still inside the card, so the drag
        // goes on. Only the next press, at 178 and so above the edge at 168, ends it.
        Drag(new(0, -T + 10), new(0, T - 5));
        Assert.True(_poker.pageDragging);
        Assert.Equal(T - 5, _poker.c.Y, 2);
        _stage.Press(At(0, T + 10));
        Assert.False(_poker.pageDragging);
        _stage.Step(5);
        Assert.Equal(["OnPeeled"], _lua.Calls);
    }

    [Fact]
    public void The_follow_point_closes_five_sixths_of_the_way_each_frame_at_rate_50()
    {
        // Replaces the constructor's 1000, at which the fold reaches the pointer within one frame
        // and no partial step could be seen.
        _poker.timeScale = 50;
        _stage.Press(At(R - 10, 0));
        float before = _poker.f.X;
        // The input is set directly and the world stepped by exactly 1/60 s, because
        // `_stage.Press` would run a frame of the stage's own length. The share covered is rate ×
        // frame time = 50 / 60; from 110 towards 0 the point would land near 18.3.
        World.Current!.ScriptedInput.Press(At(0, 0).X, At(0, 0).Y);
        _stage.World.Step(1.0 / 60);
        Assert.Equal(before + (0 - before) * (50f / 60f), _poker.f.X, 2);
    }

    [Fact]
    public void The_release_animation_takes_six_steps_back_and_two_forward_counted_in_single_precision()
    {
        // The count is a truncated quotient, so its precision matters: a result just below 6 loses
        // a whole step, as the last assertion shows.
        Assert.Equal(6, Poker.StepCount(Poker.SpringBackDuration));
        Assert.Equal(2, Poker.StepCount(Poker.ForwardDuration));
        Assert.Equal(5, (int)(0.15 / 0.025)); // what double precision would give
    }

    [Fact]
    public void Two_cards_share_the_latest_notifier_and_an_empty_name_flips_silently()
    {
        // The name is read from the type, not from the card: a later `Init` replaces it for
        // whichever card flips next.
        _poker.Init(_poker.pokerBack, _poker.pokerFront, _poker.pokerFinish, "OnOther");
        Assert.Equal("OnOther", Poker.m_strNotifierLuaFunc);
        // An empty name silences only the script call; the flip still runs through to the
        // finishing sprite.
        _poker.Init(_poker.pokerBack, _poker.pokerFront, _poker.pokerFinish, "");
        Drag(new(R - 10, 0), new(-R - 5, 0));
        _stage.Step(5);
        Assert.Empty(_lua.Calls);
        Assert.Same(_poker.pokerFinish, _poker.RightNext!.Sprite);
    }

    [Fact]
    public void The_scripts_set_the_card_up_with_sprites_of_the_rubbing_list_and_hear_of_the_flip()
    {
        // The Lua variables are globals, which lets the later `Evaluate` still read `missing`.
        // `StartRubCard` with a nil card must pass without an error, and the second call then sets
        // the name that counts.
        _lua.Host.DoString("""
            Qmx_UIAPI.SetRubPoker("hall/")
            back = Qmx_UIAPI.GetRubPoker("card_back", "elsewhere/")   -- the loaded list serves every folder
            face = Qmx_UIAPI.GetRubPoker("card_qd", "hall/")
            missing = Qmx_UIAPI.GetRubPoker("card_joker", "hall/")
            Qmx_UIAPI.StartRubCard(nil, back, face, face, "OnOther")
            Qmx_UIAPI.StartRubCard(Qmx_UIAPI.Qmx_FindCanvasChild("cardtable/PeelCard"), back, face, face, "OnPeeled")
            """);
        Assert.True(_lua.Host.Evaluate<bool>("return missing == nil"));
        var list = Qmx.Shell.ScriptApi.UI.Qmx_UIAPI.rubPokerList!;
        Assert.Equal("rubPokers", list.Name);
        Assert.Same(list.Get("card_back"), _poker.pokerBack);
        Assert.Same(list.Get("card_qd"), _poker.pokerFront);
        Assert.NotNull(_poker.pokerFront);
        Assert.Same(_poker.pokerFront, _poker.pokerFinish);
        Assert.Equal("OnPeeled", Poker.m_strNotifierLuaFunc);
        // Goes from the left edge to x = 125, past the right edge at 120, so this flip needs no
        // release.
        Drag(new(-R + 10, 0), new(R + 5, 0));
        _stage.Step(5);
        Assert.Equal(["OnPeeled"], _lua.Calls);
        Assert.Same(list.Get("card_qd"), _poker.RightNext!.Sprite);
    }
}
