/*
 * Checks the table side of the script API by running short Lua snippets and reading the resulting
 * objects, materials and meshes back in C#. The constructor puts the table root into a fresh stage
 * and calls Init3D; tests then hand objects to Lua as globals, call the API through Run, Eval or
 * Made, and compare with the templates TableContent writes. Destruction takes effect at the end of
 * a frame, so a test that removes objects has to step the stage before counting. The card counter
 * is static and outlives a test, so card names are checked relative to its current value.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Scripting;
using Qmx.Shell.Bundles;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>The table root, the objects made on it and the small table utilities, called from Lua.</summary>
public sealed class TableApiTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the world, the bundles and the
    /// Lua state exist by the time the template is loaded.
    /// </summary>
    private readonly TableStage _table = new();
    private readonly Transform _root;

    public TableApiTests()
    {
        // The root has to stand in the scene before Init3D runs, because Get3D is expected to hand
        // back this very transform.
        _root = ((TemplateAsset)Qmx_ResTools_888.Qmx_Load_888("table/Table3D")!).Instantiate(null).Transform;
        _table.Run("Qmx_GameAPI.Qmx_Init3D()");
    }

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Compared by reference in the tests, which shows that a material took this particular asset
    /// rather than another picture of the same size.
    /// </summary>
    private static Texture? Style(int i) => Qmx_ResTools_888.Qmx_Load_888<Texture>("table/style" + i);
    private static Material SharedOf(Transform t) => t.SceneObject.GetComponent<Renderer>()!.SharedMaterial!;
    /// <summary>
    /// Prefixes "return ", so the argument must be a single Lua expression. A nil result passes
    /// through as null and fails at its first use in the test.
    /// </summary>
    private SceneObject Made(string lua) => _table.Eval<SceneObject>("return " + lua)!;

    [Fact]
    public void The_table_root_is_the_object_named_3d_and_reads_absent_once_destroyed()
    {
        Assert.True(_table.Eval<bool>("return Qmx_GameAPI.Qmx_Hasinit3D()"));
        Assert.Same(_root, _table.Eval<Transform>("return Qmx_GameAPI.Qmx_Get3D()"));
        SceneObject.Destroy(_root.SceneObject);
        // The step carries the destruction through; the two lookups below are about the state
        // after it.
        _table.Step();
        Assert.False(_table.Eval<bool>("return Qmx_GameAPI.Qmx_Hasinit3D()"));
        Assert.True(_table.Eval<bool>("return Qmx_GameAPI.Qmx_Get3D() == nil"));
    }

    [Fact]
    public void Clearing_the_table_destroys_every_child_at_the_end_of_the_frame()
    {
        // The two children are "base" and "Skin" from the Table3D template. A child added there
        // changes this count and the one in the missing-template test.
        Assert.Equal(2, _root.ChildCount);
        _table.Run("Qmx_GameAPI.Qmx_Clear3D()");
        Assert.Equal(2, _root.ChildCount); // still there in this frame
        _table.Step();
        Assert.Equal(0, _root.ChildCount);
        Assert.True(SceneObject.IsAlive(_root));
    }

    /// <summary>
    /// What counts is the ratio of width to height: 1920 / 1080 and 1280 / 720 are 1.78 and give 30
    /// degrees, while 1024 / 768 is 1.33 and gives 38. The rows place the limit above 1.44 and no
    /// higher than 1.78.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 30f)]
    [InlineData(1280, 720, 30f)]
    [InlineData(1024, 768, 38f)]
    [InlineData(2048, 1536, 38f)]
    [InlineData(1440, 1000, 38f)] // 1.44, just below the line
    public void The_camera_view_widens_on_narrow_screens(int width, int height, float fov)
    {
        // The stage has no table camera of its own, so the test hangs one under "main". The next
        // test leaves it out to cover the absent case.
        var camera = new SceneObject("Camera", SceneObject.Find("main")!.Transform).AddComponent<Camera>();
        _table.World.Device.ScreenWidth = width;
        _table.World.Device.ScreenHeight = height;
        _table.Run("Qmx_GameAPI.Qmx_Set3DModle()");
        Assert.Equal(fov, camera.FieldOfView);
    }

    [Fact]
    public void Without_a_table_camera_the_view_call_does_nothing()
    {
        using var log = new LogLines();
        _table.Run("Qmx_GameAPI.Qmx_Set3DModle()");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_tile_made_on_the_table_stands_where_asked_and_shows_the_chosen_face_style()
    {
        // The saved "mjType" value is the index of the face style, so 1 here must lead to style1
        // on the tile made next.
        _table.Run("Qmx_GameAPI.Qmx_SaveInt('mjType', 1)");
        var tile = Made("Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { 1, 2, 3 })");
        Assert.Equal("Tile", tile.Name);
        Assert.Same(_root, tile.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), tile.Transform.LocalPosition);
        Assert.Same(Style(1), SharedOf(tile.Transform).MainTexture);

        // The Chip template stands at (3, 4, 5). Ending at zero therefore shows that a call
        // without a position resets the place instead of keeping the template's.
        var chip = Made("Qmx_GameAPI.Qmx_Create3D('table/', 'Chip')");
        Assert.Equal(Vector3.Zero, chip.Transform.LocalPosition);
        Assert.Same(_root, chip.Transform.Parent);
    }

    [Fact]
    public void Objects_made_under_a_parent_take_its_layer_and_only_the_ex_form_sets_the_face_style()
    {
        // Layer 5 differs from the root's layer 8, so a match below can only come from the seat.
        // The scale of 3 would show up if the new objects' local scale were adjusted to their
        // parent.
        var seat = new SceneObject("Seat", _root) { Layer = 5 };
        seat.Transform.LocalScale = new Vector3(3, 3, 3);
        _table.World.Prefs.SetInt("mjType", 2);
        _table.Lua.Host.SetGlobal("seat", seat.Transform);

        // Both tiles are built from the same tile material, so the plain one is checked while no
        // style has been applied yet. It stays on style 0 although the saved type is 2.
        var plain = Made("Qmx_GameAPI.Qmx_Createpre('table/', 'Tile', seat)");
        Assert.Same(Style(0), SharedOf(plain.Transform).MainTexture);
        var styled = Made("Qmx_GameAPI.Qmx_Create3DEx('table/', 'Tile', seat)");
        Assert.Same(Style(2), SharedOf(styled.Transform).MainTexture);
        foreach (var obj in new[] { plain, styled })
        {
            Assert.Same(seat.Transform, obj.Transform.Parent);
            Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
            Assert.Equal(Vector3.One, obj.Transform.LocalScale);
            Assert.Equal(5, obj.Layer);
            // The layer has to reach descendants too, not just the object that was made.
            Assert.Equal(5, obj.Transform.Find("Shadow")!.SceneObject.Layer);
        }
    }

    [Fact]
    public void Cards_of_the_plain_form_go_under_the_scripts_card_parent()
    {
        // The hand lies outside the table root, so finding the card under it proves that My_cards
        // decided the parent.
        var hand = new SceneObject("Hand");
        _table.Lua.Host.SetGlobal("hand", hand.Transform);
        _table.Run("Qmx_GameAPI.My_cards = hand");
        var card = Made("Qmx_GameAPI.Qmx_CreatePoker('table/', 'Card')");
        Assert.Same(hand.Transform, card.Transform.Parent);
        Assert.Equal("Card", card.Name);
        Assert.Same(hand.Transform, _table.Eval<Transform>("return Qmx_GameAPI.My_cards"));
    }

    /// <summary>
    /// Played wins over shown, and the name matters when neither is set. In that case King and Num
    /// cards get 0.7 before the ending is looked at: Pai_Num_Sft is 0.7 while Pai_Other_Sft is 1.
    /// The card templates have scale 2 and position (5, 6, 7), so a scale of 1 or a zero position
    /// is something the call has set; the last row is the one that keeps the template's place.
    /// </summary>
    public static TheoryData<string, bool, bool, Vector3, bool, bool> CardRows => new()
    {
        // template, played, shown, scale, counted name, placed at the origin
        { "Card", true, false, new Vector3(0.5f, 0.5f, 1), true, true },
        { "Pai_King_Wl", true, true, new Vector3(0.5f, 0.5f, 1), true, true },   // played is tested first
        { "Pai_Other_Sk", false, true, new Vector3(0.6f, 0.6f, 1), false, true }, // then shown
        { "Pai_Other_Sk", false, false, new Vector3(0.4f, 0.4f, 1), false, true },
        { "Pai_Other_Sft", false, false, Vector3.One, false, true },
        { "Pai_King_Wl", false, false, new Vector3(0.7f, 0.7f, 0.7f), false, true },
        { "Pai_Num_Sft", false, false, new Vector3(0.7f, 0.7f, 0.7f), false, true },
        { "Card", false, false, Vector3.One, true, false },
    };

    [Theory]
    [MemberData(nameof(CardRows))]
    public void Cards_are_sized_and_named_by_what_they_are(string template, bool played, bool shown, Vector3 scale, bool counted, bool atOrigin)
    {
        var row = new SceneObject("Row", _root) { Layer = 9 };
        _table.Lua.Host.SetGlobal("row", row.Transform);
        // The counter is static and keeps its value from earlier tests, so the expected number is
        // worked out from what it holds now.
        int before = Qmx_GameAPI.num;
        var card = Made($"Qmx_GameAPI.Qmx_CreatePoker_all('table/', '{template}', row, {Lua(played)}, {Lua(shown)})");
        // The counter moves on by one for a card that does not carry the number in its name as
        // well.
        Assert.Equal(before + 1, Qmx_GameAPI.num);
        Assert.Equal(scale, card.Transform.LocalScale);
        // With the counter at 4 before the call, a counted "Card" becomes "Card5", while an
        // uncounted one keeps the bare template name.
        Assert.Equal(counted ? template + (before + 1) : template, card.Name);
        Assert.Equal(atOrigin ? Vector3.Zero : new Vector3(5, 6, 7), card.Transform.LocalPosition);
        Assert.Equal(9, card.Layer);
        Assert.Equal(9, card.Transform.Find("Face")!.SceneObject.Layer);
    }

    [Fact]
    public void Played_cards_in_a_row_carry_consecutive_numbers()
    {
        _table.Lua.Host.SetGlobal("row", _root);
        var a = Made("Qmx_GameAPI.Qmx_CreatePoker_all('table/', 'Card', row, true, false)");
        var b = Made("Qmx_GameAPI.Qmx_CreatePoker_all('table/', 'Card', row, true, false)");
        // Cuts off the "Card" prefix and reads the rest as the number. The two names are compared
        // with each other because the starting number depends on which tests ran before.
        int n = int.Parse(a.Name["Card".Length..]);
        Assert.Equal("Card" + (n + 1), b.Name);
    }

    [Fact]
    public void A_missing_template_or_face_style_is_a_script_error_that_makes_nothing()
    {
        // Counted before the failing calls, so that an object left at the top of the scene is
        // noticed as well as one left under the table.
        int roots = _table.World.Scene.Roots.Count;
        var e = Assert.Throws<ScriptException>(() => _table.Run("Qmx_GameAPI.Qmx_Create3D('table/', 'Nothing', { 0, 0, 0 })"));
        Assert.Contains("can't load table template 'table/Nothing'", e.Message);
        // The styles are numbered 0 to 2, so 7 has no texture. The Tile template itself loads,
        // which makes this a failure at a later stage than the one above.
        _table.World.Prefs.SetInt("mjType", 7);
        e = Assert.Throws<ScriptException>(() => _table.Run("Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { 0, 0, 0 })"));
        Assert.Contains("no texture 7", e.Message);
        Assert.Equal(2, _root.ChildCount); // nothing was left on the table
        Assert.Equal(roots, _table.World.Scene.Roots.Count);
    }

    [Fact]
    public void Lookups_and_child_switches_work_on_the_tree()
    {
        var row = _table.Eval<SceneObject>("return Qmx_GameAPI.Qmx_FindObj('base/mjparent')")!;
        Assert.Same(_root.Find("base/mjparent")!.SceneObject, row);
        // The two-argument form searches below a given object, whereas the one-argument form
        // starts at the table root. Child 2 of the row is the one named "other".
        Assert.Same(row.Transform.GetChild(2).SceneObject, _table.Eval<SceneObject>("return Qmx_GameAPI.Qmx_FindObj(Qmx_GameAPI.Qmx_FindObj('base'), 'mjparent/other')"));
        Assert.True(_table.Eval<bool>("return Qmx_GameAPI.Qmx_FindObj('base/none') == nil"));
        Assert.Equal(3, _table.Eval<int>("return Qmx_GameAPI.Qmx_Getchildcount(Qmx_GameAPI.Qmx_FindObj('base/mjparent').Transform)"));

        _table.Lua.Host.SetGlobal("row", row);
        _table.Run("Qmx_GameAPI.Qmx_EnableChildN(row, 1)");
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => row.Transform.GetChild(i).SceneObject.ActiveSelf));
        // An index of -1 matches no child, which makes it the way to switch the whole row off.
        _table.Run("Qmx_GameAPI.Qmx_EnableChildN(row, -1)");
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(row.Transform.GetChild(i).SceneObject.ActiveSelf));
        _table.Run("Qmx_GameAPI.Qmx_ZhuangAni(row)");
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(row.Transform.GetChild(i).SceneObject.ActiveSelf));
        _table.Run("Qmx_GameAPI.Qmx_EnableChildN(nil, 0)"); // a missing object: nothing

        // The angles add up instead of replacing each other: 30 and then 15 give 45.
        _table.Run("Qmx_GameAPI.Qmx_AddAngles(row, { 0, 30, 0 })");
        _table.Run("Qmx_GameAPI.Qmx_AddAngles(row, { 0, 15, 0 })");
        Assert.Equal(45f, row.Transform.LocalEulerAngles.Y, 3);

        // Left to the end because it empties the row that the steps above rely on.
        _table.Run("Qmx_GameAPI.Qmx_DeleteMing(row.Transform)");
        _table.Step();
        Assert.Equal(0, row.Transform.ChildCount);
    }

    /// <summary>
    /// Types count from 0 and numbers from 1. For type 2, number 3 the left edge is (10 + 70 * 2) /
    /// 1024 = 0.146 and the lower edge is 1 - (100 + 100 * 2) / 1024 = 0.707.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(1, 9)]
    public void A_tile_face_comes_from_its_atlas_rectangle_on_its_own_mesh(int type, int n)
    {
        var tile = Made("Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { 0, 0, 0 })");
        var other = Made("Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { 2, 0, 0 })");
        var shared = other.GetComponent<MeshFilter>()!.Mesh!;
        // The clone keeps the old values even if the mesh's array were written in place; comparing
        // the array with itself would prove nothing.
        var sharedUv = (Vector2[])shared.Uv.Clone();
        _table.Lua.Host.SetGlobal("tile", tile);
        _table.Run($"Qmx_GameAPI.Qmx_SetPai(tile, {type}, {n})");

        var mesh = tile.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotSame(shared, mesh);
        float u = (TableContent.StartX + TableContent.InvalX * (n - 1)) / 1024f;
        // Pixel rows count down from the top of the atlas and v counts up from the bottom, hence
        // the subtraction. The result is the lower edge of the face, which reaches FaceHeight
        // upwards from there.
        float v = 1 - (TableContent.StartY + TableContent.InvalY * type) / 1024f;
        float sw = TableContent.FaceWidth / 1024f, sh = TableContent.FaceHeight / 1024f;
        Assert.Equal(new Vector2(u, v + sh), mesh.Uv[56]);
        Assert.Equal(new Vector2(u + sw, v + sh), mesh.Uv[57]);
        Assert.Equal(new Vector2(u + sw, v), mesh.Uv[58]);
        Assert.Equal(new Vector2(u, v), mesh.Uv[59]);
        Assert.Equal(sharedUv[..56], mesh.Uv[..56]);
        Assert.Equal(sharedUv, shared.Uv); // the other tiles keep their faces
        var uv = tile.GetComponent<TestUV>()!;
        // The selector holds the number in nx and the type in ny, the reverse of the argument
        // order of SetPai.
        Assert.Equal((n, type), (uv.nx, uv.ny));

        _table.Run("Qmx_GameAPI.Qmx_SetPai(tile, 0, 2)");
        Assert.Same(mesh, tile.GetComponent<MeshFilter>()!.Mesh); // one own copy, reused
        _table.Run("Qmx_GameAPI.Qmx_SetPai(nil, 0, 2)");
    }

    [Fact]
    public void Colour_goes_to_the_objects_own_material_and_materials_to_the_renderer()
    {
        var a = Made("Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { 0, 0, 0 })");
        var b = Made("Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { 2, 0, 0 })");
        _table.Lua.Host.SetGlobal("a", a);
        _table.Run("Qmx_GameAPI.Qmx_SetColor(a, 255, 128, 0)");
        Assert.Equal(Color.FromBytes(255, 128, 0), a.GetComponent<Renderer>()!.SharedMaterial!.Color);
        // Both tiles start from the same material, so b staying white shows that a was given its
        // own before the colour was set.
        Assert.Equal(Color.White, b.GetComponent<Renderer>()!.SharedMaterial!.Color);
        _table.Run("Qmx_GameAPI.Qmx_SetColor(nil, 1, 2, 3)");

        _table.Run("Qmx_GameAPI.Qmx_SetMaterial(a.Transform, 1, 2)");
        // The second argument picks from the root's material list, counted from 0, and the third
        // picks the face texture. The texture is set on the listed material itself, as the check
        // on gold shows.
        var gold = _root.SceneObject.GetComponent<SourceImageList>()!.mats[1]!;
        Assert.Same(gold, a.GetComponent<Renderer>()!.SharedMaterial);
        Assert.Same(Style(2), gold.MainTexture);
        // The root lists two materials, so index 5 is out of range and has to reach the script as
        // an error.
        Assert.Throws<ScriptException>(() => _table.Run("Qmx_GameAPI.Qmx_SetMaterial(a.Transform, 5, 0)"));
    }

    [Fact]
    public void Face_textures_reach_a_table_object_through_its_own_list()
    {
        // Skin carries an image list of its own with three styles. Index 2 gives style2, and index
        // 3 at the end of the test is one past the last.
        var skin = _root.Find("Skin")!;
        _table.Run("Qmx_GameAPI.Qmx_Set3DTexture('3d', 'Skin', 2)");
        Assert.Same(Style(2), SharedOf(skin).MainTexture);
        Assert.Same(Style(2), skin.SceneObject.GetComponent<SourceImageList>()!.mats[0]!.MainTexture); // the list's first material follows
        _table.Run("Qmx_GameAPI.Qmx_Set3DTexture('3d', 'Nowhere', 2)"); // nothing there: nothing done
        Assert.Throws<ScriptException>(() => _table.Run("Qmx_GameAPI.Qmx_Set3DTexture('3d', 'Skin', 3)"));
    }

    [Fact]
    public void Face_textures_reach_a_game_screens_seats_and_the_tile_row()
    {
        Qmx_UIAPI.Qmx_CreateUI("table/GameMj");
        var hand = Qmx_UIAPI.Qmx_FindCanvasChild("GameMj/Hand")!;
        var row = _root.Find("base/mjparent")!;
        // With a name other than '3d' the first two arguments are joined into the path of a
        // screen's hand. The call also restyles the children of the table's tile row that are
        // named "pai".
        _table.Run("Qmx_GameAPI.Qmx_Set3DTexture('GameMj', '/Hand', 1)");
        Assert.Same(Style(1), SharedOf(hand.Find("N1/pai_myself")!).MainTexture);
        Assert.Same(Style(1), SharedOf(hand.Find("N2/pai_myself")!).MainTexture);
        Assert.Same(Style(1), SharedOf(row.GetChild(0)).MainTexture);
        Assert.Same(Style(0), SharedOf(row.GetChild(2)).MainTexture); // not a "pai"

        // Opened after the successful call, so the message can only come from the failing one. The
        // row keeping style 1 shows that a missing screen leaves the table untouched.
        using var log = new LogLines();
        _table.Run("Qmx_GameAPI.Qmx_Set3DTexture('Lobby', '/Hand', 2)");
        Assert.Contains("not found parent!", log.Messages);
        Assert.Same(Style(1), SharedOf(row.GetChild(0)).MainTexture);
    }

    [Fact]
    public void A_squeeze_camera_card_shows_its_face_by_name()
    {
        var skin = _root.Find("Skin")!;
        _table.Lua.Host.SetGlobal("skin", skin);
        _table.Run("Qmx_GameAPI.Qmx_RubCamera_poker(skin, 'style2')");
        Assert.Same(Style(2), SharedOf(skin).MainTexture);
        // An unknown name clears the texture; the face shown before does not stay.
        _table.Run("Qmx_GameAPI.Qmx_RubCamera_poker(skin, 'nothing')");
        Assert.Null(SharedOf(skin).MainTexture);
        _table.Run("Qmx_GameAPI.Qmx_RubCamera_poker(nil, 'style2')");
    }

    [Fact]
    public void Card_strings_are_logged_and_checked()
    {
        using var log = new LogLines();
        _table.Run("Qmx_GameAPI.Qmx_CheckPoker('3,4,5')");
        Assert.Contains("3,4,5", log.Messages);
        // Both strings are lists of integers separated by commas. Negative numbers and empty
        // strings are accepted and give 0, while a part that is no number raises a script error.
        Assert.Equal(0, _table.Eval<int>("return Qmx_GameAPI.Qmx_UpdateOutCard('1,2,33', '-4')"));
        Assert.Equal(0, _table.Eval<int>("return Qmx_GameAPI.Qmx_UpdateOutCard('', '')"));
        var e = Assert.Throws<ScriptException>(() => _table.Run("Qmx_GameAPI.Qmx_UpdateOutCard('1,x', '2')"));
        Assert.Contains("not an integer", e.Message);
    }

    [Fact]
    public void Every_table_call_of_the_game_api_is_there_for_the_scripts_and_its_internals_are_not()
    {
        string[] calls =
        [
            "Qmx_Init3D", "Qmx_Get3D", "Qmx_Hasinit3D", "Qmx_Set3DModle", "Qmx_AnimSazhi", "Qmx_Clear3D", "Qmx_RubCamera_poker",
            "Qmx_Create3DEx", "Qmx_Createpre", "Qmx_Create3D", "Qmx_CreatePoker_all", "Qmx_DeleteMing", "Qmx_Getchildcount",
            "Qmx_CheckPoker", "Qmx_CreatePoker", "Qmx_ZhuangAni", "Qmx_DoMoveAni", "Qmx_DoMoveMoney", "Qmx_FlyGold", "Qmx_FindObj",
            "Qmx_SetPai", "Qmx_AddAngles", "Qmx_DoKill", "Qmx_DoMove", "Qmx_DoMove2", "Qmx_DoMove_Axis", "Qmx_DoMoveRect",
            "Qmx_DoScaleRect", "Qmx_DoScale", "Qmx_PlayBtnAnim", "Qmx_DoJump", "Qmx_DoRotate", "Qmx_DoRotate_Y", "Qmx_DoRotate_Z",
            "Qmx_DoRotateAdd", "Qmx_DoShake_Pos", "Qmx_DoShake_Rot", "Qmx_DoFade_Image", "Qmx_DoFade_Text", "Qmx_DoCameraNear",
            "Qmx_PlayAnim", "Qmx_PlayAnimIdle", "Qmx_PlayAnimtor", "Qmx_RubPoker", "Qmx_AnimSazhi3D", "Qmx_SetSazhi3D",
            "Qmx_AnimSazhi3DWithArr", "Qmx_SetSazhi3DWithArr", "Qmx_SetColor", "Qmx_Set3DTexture", "Qmx_SetMaterial",
            "Qmx_EnableChildN", "Qmx_UpdateOutCard",
        ];
        // Gathers the absent names first, so that a failure lists them together instead of
        // stopping at the first.
        var missing = calls.Where(c => !_table.Eval<bool>($"return type(Qmx_GameAPI.{c}) == 'function'")).ToArray();
        Assert.Empty(missing);
        // The counter can be reached from C#, as the card tests do, yet must read as nil from Lua.
        Assert.True(_table.Eval<bool>("return Qmx_GameAPI.t3d == nil and Qmx_GameAPI.num == nil and Qmx_GameAPI.CardPlacement == nil"));
    }

    /// <summary>
    /// C# would print True and False, which Lua reads as undefined globals, that is nil, so both
    /// would count as false.
    /// </summary>
    private static string Lua(bool b) => b ? "true" : "false";
}
