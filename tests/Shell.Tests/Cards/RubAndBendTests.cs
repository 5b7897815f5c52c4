/*
 * Checks two cards that follow the pointer frame by frame: `RubPoker`, rubbed by an upward swipe,
 * and `Qmx_CreatCard`, a mesh bent through material parameters. `OpenRub` and `OpenBend` open the
 * card and name its Lua notifier; presses then set the progress, and steps of the stage let turns
 * and flips play out. Each press runs one frame of 0.02 s, so frame counts stand for times and
 * distances are shares of the 1280 × 720 screen. A finished card ignores the pointer until
 * `ReadyToRub` or the script's begin call arms it again.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Shell.Cards;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Cards;

/// <summary>
/// The rubbed card and the bending card of the card table: both read the pointer every frame, on a
/// 1280 × 720 screen stepped at 50 frames a second.
/// </summary>
public sealed class RubAndBendTests : IDisposable
{
    private readonly CardStage _stage = new();
    private readonly RecordingLua _lua = new("OnRubbed", "OnBent");

    public void Dispose()
    {
        _lua.Dispose();
        _stage.Dispose();
    }

    private RubPoker OpenRub()
    {
        var card = _stage.Open("Rub");
        var rub = card.SceneObject.GetComponent<RubPoker>()!;
        rub.FunName = "OnRubbed";
        return rub;
    }

    private RubCardAnimator Animator(RubPoker rub) => rub.SceneObject.GetComponent<RubCardAnimator>()!;

    /// <summary>
    /// Makes steps + 1 presses, both ends included, and leaves the pointer down. A following swipe
    /// that starts at the last height therefore continues the same rub.
    /// </summary>
    private void Swipe(float x, float fromY, float toY, int steps)
    {
        for (int i = 0; i <= steps; i++)
            _stage.Press(new Vector2(x, fromY + (toY - fromY) * i / steps));
    }

    [Fact]
    public void A_swipe_from_the_middle_drives_the_rub_by_its_height_and_turns_the_card_at_four_fifths()
    {
        var rub = OpenRub();
        var animator = Animator(rub);
        Assert.True(animator.Playback);
        // Progress is (y - 50) / 600, so y = 290 gives 0.4.
        Swipe(640, 100, 290, 10);       // 240 of the 600 pixels between the bounds: 0.4
        Assert.True(rub.beginSlider);
        Assert.Equal((290 - 50) / 600f, animator.NormalizedTime, 3);
        Assert.False(rub.isTurned);
        Swipe(640, 290, 530, 10);       // 480 = 80 % of the span
        Assert.True(rub.isTurned);
        Assert.Equal(RubCardAnimator.TurnState, animator.State);
        Assert.Empty(_lua.Calls);
        // The script hears of the turn only once it has played: not yet at 0.28 s, but by 0.32 s.
        _stage.Step(14);                // 0.28 s
        Assert.Empty(_lua.Calls);
        _stage.Step(2);
        Assert.Equal(["OnRubbed"], _lua.Calls);
        // Turned: more swipes change nothing until the card is made ready again.
        _stage.Release();
        Swipe(640, 100, 600, 10);
        _stage.Step(20);
        Assert.Single(_lua.Calls);
    }

    [Fact]
    public void A_swipe_that_starts_left_of_the_bound_never_begins_a_rub()
    {
        var rub = OpenRub();
        // The swipe ends at y = 650, the full span, so its height would have turned the card; only
        // the starting x keeps it from beginning.
        Swipe(200, 100, 650, 12);       // 200 / 1280 is below 250 / 1280
        Assert.False(rub.beginSlider);
        Assert.False(rub.isTurned);
    }

    [Fact]
    public void Left_alone_the_rub_finishes_by_itself_after_three_idle_seconds_and_three_more()
    {
        var rub = OpenRub();
        _stage.Step(149);               // 2.98 s idle
        Assert.Equal(0, rub.sliderTime);
        // Brings the idle time to 151 frames, or 3.02 s, just over the three-second wait.
        _stage.Step(2);
        Assert.True(rub.sliderTime > 0);
        // The automatic rub takes about three seconds itself, so the card is turned after 301
        // frames, or 6.02 s, in all.
        _stage.Step(150);               // three more seconds of automatic rubbing
        Assert.True(rub.isTurned);
        _stage.Step(16);
        Assert.Equal(["OnRubbed"], _lua.Calls);
    }

    [Fact]
    public void The_automatic_rub_starts_at_once_and_a_new_rub_waits_its_own_three_seconds()
    {
        var rub = OpenRub();
        // With this set the idle wait is skipped: 152 frames, or 3.04 s, are enough for the whole
        // rub instead of about six seconds.
        rub.IsAuToCuoPai = true;
        _stage.Step(152);
        Assert.True(rub.isTurned);
        _stage.Step(16);
        Assert.Equal(["OnRubbed"], _lua.Calls);

        // Made ready again: the idle time of the first rub does not count for the second.
        rub.IsAuToCuoPai = false;
        rub.ReadyToRub("");
        Assert.False(rub.isTurned);
        Assert.Equal(RubCardAnimator.RubState, Animator(rub).State);
        // Two seconds are less than the wait. Had idle time been carried over from the first rub,
        // `sliderTime` would already have moved.
        _stage.Step(100);
        Assert.False(rub.isTurned);
        Assert.Equal(0, rub.sliderTime);
    }

    private Qmx_CreatCard OpenBend()
    {
        // The component sits on the "Mesh" child, not on the root that the stage opens.
        var card = _stage.Open("Bend").Find("Mesh")!.SceneObject.GetComponent<Qmx_CreatCard>()!;
        card.m_strNotifierLuaFunc = "OnBent";
        return card;
    }

    private float Param(Qmx_CreatCard card, string name) => card.m_Material!.GetFloat(name);

    [Fact]
    public void The_card_is_a_grid_of_its_size_with_its_own_material_and_the_named_parameters()
    {
        var card = OpenBend();
        var mesh = card.CardMesh!;
        // A grid of 20 × 28 points has 19 × 27 = 513 cells, and two triangles per cell give 3078
        // indices.
        Assert.Equal(20 * 28, mesh.VertexCount);
        Assert.Equal(19 * 27 * 6, mesh.Triangles.Length);
        Assert.Equal(10, card.m_MaxX, 4);
        Assert.Equal(14, card.m_MaxZ, 4);   // 28 / 20 of the width, a floating-point ratio
        Assert.Same(mesh, card.SceneObject.GetComponent<MeshFilter>()!.Mesh);
        var material = card.m_Material!;
        Assert.Same(material, card.SceneObject.GetComponent<Engine.UI.MeshGraphic>()!.Material);
        // The card must hold its own material: bending writes parameters into it, and writing to
        // the loaded one would bend whatever else draws with it.
        Assert.NotSame(Qmx.Shell.Bundles.Qmx_ResTools_888.Qmx_Load_888("hall/cardtable_bend.mat"), material);
        Assert.Equal(0.7f, Param(card, CardBend.Radius));
        Assert.Equal(1f, Param(card, CardBend.PosHeight));
        Assert.Equal(10, Param(card, CardBend.PosXMax), 4);
        Assert.Equal(14, Param(card, CardBend.PosZMax), 4);
        Assert.Same(card.t, material.MainTexture);
        Assert.Same(card.t2, material.GetTexture(CardBend.SecTex));
    }

    [Theory]
    [InlineData(2, 2, 4, 6)]
    [InlineData(3, 2, 6, 12)]
    [InlineData(1, 0, 4, 6)]          // a grid too small for a cell is made 2 × 2
    public void Grids_have_a_vertex_per_point_and_two_triangles_per_cell(int x, int y, int vertices, int indices)
    {
        var mesh = CardBendMesh.Build(x, y);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Triangles.Length);
        Assert.All(mesh.Vertices, v => Assert.Equal(0, v.Y));
        // The last vertex is the far corner, so its texture coordinate of (1, 1) shows that the
        // picture spans the whole grid.
        Assert.Equal(new Vector2(1, 1), mesh.Uv[^1]);
    }

    [Fact]
    public void Half_the_screen_to_the_right_reaches_the_end_value_and_flips_to_the_final_face()
    {
        // The bend is 10 × the distance as a share of the screen width: 128 / 1280 gives 1, and
        // 640 / 1280 gives 5, which is cut to the end value 3 and starts the flip.
        var card = OpenBend();
        _stage.Press(new Vector2(200, 360));
        _stage.Press(new Vector2(200 + 128, 360));      // a tenth of the width
        Assert.Equal(1, Param(card, CardBend.PosX), 3);
        _stage.Press(new Vector2(200 + 640, 362));      // half the width: 5, clamped to 3
        Assert.True(card.m_End);
        Assert.Equal(0, Param(card, CardBend.PosX));   // the flip starts from a flat card
        _stage.Step(5);                                  // 0.1 s of the 0.5 s blend
        float lerp = Param(card, CardBend.Lerp);
        Assert.InRange(lerp, 0.2f, 0.5f);
        _stage.Release();                                // letting go does not stop the flip
        // With the five frames before, this makes 0.6 s, past the 0.5 s blend.
        _stage.Step(25);
        Assert.Equal(["OnBent"], _lua.Calls);
        // At the end the final face becomes the main texture and the blend goes back to zero, so
        // the card shows it without blending.
        Assert.Equal(0, Param(card, CardBend.Lerp));
        Assert.Same(card.t3, card.m_Material!.MainTexture);
        // Finished: presses bend nothing until the next Begin.
        _stage.Press(new Vector2(200, 360));
        _stage.Press(new Vector2(600, 360));
        Assert.Equal(0, Param(card, CardBend.PosX));
        _stage.Release();
    }

    /// <summary>
    /// Sideways the bend is 10 × the share of the width; up and down it is 10 × the share of the
    /// height, divided by 1.5. The three rows come to 2, below the end value 3, so the release
    /// flattens the card instead of flipping it.
    /// </summary>
    [Theory]
    [InlineData(0f, 216f, CardBend.PosZ, 2f)]       // 0.3 of the height up: 10 × 0.3 / 1.5
    [InlineData(0f, -216f, CardBend.Pos_Z, 2f)]
    [InlineData(-256f, 0f, CardBend.Pos_X, 2f)]     // 0.2 of the width to the left
    public void A_bend_short_of_its_end_value_springs_back_flat_on_release(float dx, float dy, string parameter, float value)
    {
        var card = OpenBend();
        _stage.Press(new Vector2(640, 360));
        _stage.Press(new Vector2(640 + dx, 360 + dy));
        Assert.Equal(value, Param(card, parameter), 3);
        // The four directions have a parameter each, and a straight pull may touch only its own.
        foreach (var other in new[] { CardBend.PosX, CardBend.Pos_X, CardBend.PosZ, CardBend.Pos_Z }.Where(p => p != parameter))
            Assert.Equal(0, Param(card, other));
        _stage.Release();
        Assert.Equal(0, Param(card, parameter));
        Assert.False(card.m_End);
        Assert.False(card.m_MouseStartMove);
        // Waits 0.8 s, longer than a flip lasts, so the missing call is not merely late.
        _stage.Step(40);
        Assert.Empty(_lua.Calls);
    }

    [Fact]
    public void Begin_from_the_scripts_sets_the_faces_the_grid_and_the_end_values_and_stops_a_flip_in_progress()
    {
        var card = OpenBend();
        _stage.Press(new Vector2(200, 360));
        // A pull of 700 pixels is far beyond the end value, so a flip is running when the script
        // begins again.
        _stage.Press(new Vector2(900, 360));
        Assert.True(card.m_End);
        // Loaded here as well as in the script: the identity checks below hold because the loader
        // returns the same texture for the same path.
        var back = Qmx_UIAPI.Qmx_LoadTexture("preloadres/cardtable/card_back", null)!;
        var face = Qmx_UIAPI.Qmx_LoadTexture("preloadres/cardtable/card_ah", null)!;
        _lua.Host.DoString("""
            local card = Qmx_UIAPI.Qmx_FindCanvasChild("cardtable/BendCard/Mesh")
            local back = Qmx_UIAPI.Qmx_LoadTexture("preloadres/cardtable/card_back", nil)
            local face = Qmx_UIAPI.Qmx_LoadTexture("preloadres/cardtable/card_ah", nil)
            Qmx_UIAPI.Qmx_BeginRubCard(card, back, face, face, "OnBent", 12, 16, 1.5, 2.5, 0.2)
            """);
        Assert.False(card.m_End);
        Assert.Same(back, card.t);
        Assert.Same(face, card.t3);
        Assert.Equal((12, 16, 1.5f, 2.5f, 0.2f), (card.sizeX, card.sizeY, card.endScaleX, card.endScaleY, card.endTime));
        Assert.Same(back, card.m_Material!.MainTexture);
        // The pointer is still down from the first pull and has to go up before a new bend can be
        // measured.
        _stage.Release();
        _stage.Step(40);
        Assert.Empty(_lua.Calls);       // the stopped flip never reports
        // The new end value: 0.15 of the width gives 1.5.
        _stage.Press(new Vector2(200, 360));
        _stage.Press(new Vector2(200 + 192, 360));
        Assert.True(card.m_End);
        // Twelve frames are 0.24 s, enough for the new `endTime` of 0.2 s.
        _stage.Step(12);
        Assert.Equal(["OnBent"], _lua.Calls);
    }
}
