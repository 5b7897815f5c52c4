/*
 * Builds small table scenes in the shared window, captures a frame of each and checks it by
 * sampled pixels and, except for the camera-mask scene, against a reference picture. Each test
 * passes a body to `WithHost`, which runs it on the window's thread in a fresh world and disposes
 * that world when the body returns. So the body must project its sample points with `Shown` while
 * the camera still lives, and hand back plain pixels and numbers. The assertions then run on the
 * test's own thread. `Wheel` and `SectorPicture` build the largest scene and share one angle rule,
 * which must change in both together.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Components;
using Image = Qmx.Engine.UI.Image;

namespace Qmx.Engine.Raylib.Tests.Table;

/// <summary>The game table drawn in the real window: tiles with atlas faces, a hand of cards, dice on each face, the prize wheel.</summary>
[Collection(WindowCollection.Name)]
public sealed class TableDrawingTests(WindowFixture fixture)
{
    private const int W = WindowFixture.Width, H = WindowFixture.Height;

    /// <summary>Where a world point shows in a screenshot (x from the left, y from the top).</summary>
    private static (int X, int Y) Shown(Camera camera, Vector3 world)
    {
        // Screen points count y upwards from the bottom and screenshots count rows downwards,
        // hence the flip: with H = 320, a point at s.Y = 300 lands on row 20. Nothing clamps the
        // result, so a point outside the view gives an index outside the picture.
        var s = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

    [Fact]
    public void A_row_of_tiles_shows_the_faces_their_selectors_pick_from_the_atlas()
    {
        var (shot, centres) = fixture.WithHost(host =>
        {
            // The background is left to the helper's default, (0.12, 0.25, 0.18), which is the
            // (31, 64, 46) expected in the corner at the end.
            var camera = TableScenes.Camera(new Vector3(0, 3.5f, -9), new Vector3(20, 0, 0));
            var material = new Material("Table/Tile") { MainTexture = TableScenes.FaceAtlas() };
            var mesh = TableScenes.TileMesh();
            var row = new SceneObject("Row");
            var tiles = new List<Transform>();
            for (int i = 0; i < 8; i++)
            {
                var tile = TableScenes.Tile(row.Transform, mesh, material);
                // Centres run from −3.85 to 3.85 in steps of 1.1, which leaves a gap of 0.1
                // between tiles one unit wide.
                tile.Transform.LocalPosition = new Vector3((i - 3.5f) * 1.1f, 0, 0);
                // Every tile is given the same mesh and material, so the faces can differ only
                // through this call. It takes the type, then the number counted from 1: i = 4 asks
                // for type 1, number 5.
                tile.GetComponent<TestUV>()!.SetPai(i % 3, i + 1);
                tiles.Add(tile.Transform);
            }
            // The felt: a world canvas lying flat under the tiles, seen in perspective by the table camera.
            var felt = SceneObject.CreateUI("Felt");
            var feltCanvas = felt.AddComponent<Canvas>();
            feltCanvas.RenderMode = RenderMode.WorldSpace;
            // At the scale of 0.02 below, this is 11.2 × 4.8 world units, wider than the 8.7 units
            // the row of tiles takes up.
            felt.RectTransform!.SizeDelta = new Vector2(560, 240);
            felt.RectTransform.LocalScale = new Vector3(0.02f, 0.02f, 0.02f);
            // Tiles are 1.3 high and centred on y = 0, so their undersides are at −0.65 and the
            // felt lies 0.01 beneath them. Raising it to that height would put the two surfaces in
            // one plane.
            felt.RectTransform.Position = new Vector3(0, -0.66f, 1);
            felt.RectTransform.EulerAngles = new Vector3(90, 0, 0);
            felt.AddComponent<Image>().Sprite = Sprite.Create(SceneKit.FramedPicture(), "felt");
            var picture = host.RunFrameAndCapture(1.0 / 60);
            // The middle of each face (its bars are centred): a bar for odd numbers, the cream between bars for even ones.
            var middles = tiles.Select(t => Shown(camera, t.TransformPoint(new Vector3(0, 0, -0.36f)))).ToArray();
            return (picture, middles);
        });
        PictureAssert.MatchesReference(shot, "table-tile-row");
        for (int i = 0; i < 5; i++) // the faces with few bars leave room around their middles
        {
            var (x, y) = centres[i];
            var c = TableScenes.TypeColours[i % 3];
            // `Bar` puts bar k at k · 80 / (n + 1), so an odd n has one at the middle, 40. For n =
            // 1 that gives type 0's red, (216, 38, 38). For n = 4 the nearest bars are at 32 and
            // 48, each reaching 3 px, and the middle stays cream.
            var expected = (i + 1) % 2 == 1 ? ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255)) : (247, 242, 217);
            shot.AssertColor(x, y, expected, tolerance: 40);
        }
        shot.AssertColor(5, 5, (31, 64, 46), tolerance: 6); // the camera's clear colour
    }

    [Fact]
    public void A_hand_of_cards_fans_out_from_one_point_the_later_cards_in_front()
    {
        var shot = fixture.WithHost(host =>
        {
            TableScenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, fov: 36, background: new Color(0.1f, 0.35f, 0.2f, 1));
            var hand = new SceneObject("Hand");
            // The hand is lowered by the same 2.6 that each card is raised from its pivot, so the
            // unturned middle card is centred on the view. Change both together.
            hand.Transform.Position = new Vector3(0, -2.6f, 0);
            Color[] marks = [new(0.8f, 0.1f, 0.1f, 1), new(0.1f, 0.1f, 0.1f, 1), new(0.8f, 0.1f, 0.1f, 1), new(0.1f, 0.1f, 0.1f, 1), new(0.9f, 0.6f, 0.1f, 1)];
            for (int i = 0; i < 5; i++)
            {
                var pivot = new SceneObject("Slot" + i, hand.Transform);
                // Only the empty pivot turns, and the card hangs off it at a distance, so the
                // cards swing round the hand's origin instead of their own centres. The angles are
                // 24, 12, 0, −12 and −24.
                pivot.Transform.LocalEulerAngles = new Vector3(0, 0, 24 - 12 * i);
                var card = new SceneObject("Card" + i, pivot.Transform);
                // The camera looks from z = −10, so a lower z is nearer: each card lies 0.05 in
                // front of the one before, and overlaps are settled by depth.
                card.Transform.LocalPosition = new Vector3(0, 2.6f, -0.05f * i);
                card.Transform.LocalScale = new Vector3(2, 3, 1);
                card.AddComponent<MeshFilter>().Shape = BuiltinShape.Quad;
                card.AddComponent<MeshRenderer>().SharedMaterial = new Material("Table/Card") { MainTexture = TableScenes.CardFace(marks[i]) };
            }
            return host.RunFrameAndCapture(1.0 / 60);
        });
        PictureAssert.MatchesReference(shot, "table-card-fan");
        // This point is above the fan and must show the plain background: 0.1, 0.35 and 0.2 times
        // 255.
        shot.AssertColor(W / 2, 20, (26, 89, 51), tolerance: 6);
    }

    [Fact]
    public void Dice_settled_on_one_to_six_show_those_faces_on_top()
    {
        var (shot, tops) = fixture.WithHost(host =>
        {
            var camera = TableScenes.Camera(new Vector3(0, 9, -4.5f), new Vector3(63, 0, 0), fov: 45);
            var mesh = TableScenes.DieMesh(out var pips);
            var material = new Material("Table/Die") { MainTexture = pips };
            var row = new SceneObject("Dice");
            var dice = row.AddComponent<AnimSaiZhi>();
            for (int i = 0; i < 6; i++)
            {
                var die = new SceneObject("Die" + i, row.Transform);
                die.Transform.LocalPosition = new Vector3((i - 2.5f) * 1.6f, 0, 0);
                // Every die starts at a different tilt that is not a settled pose, so the right
                // faces can come up only if the settle really turns the dice.
                die.Transform.EulerAngles = new Vector3(37 * i, 11 * i, 5);
                die.AddComponent<MeshFilter>().Mesh = mesh;
                die.AddComponent<MeshRenderer>().SharedMaterial = material;
                die.AddComponent<DieSpin>().Enabled = false;
            }
            // Die i is to show i + 1. The pixel checks below count on values being handed out in
            // child order, as they read the dice back with `GetChild(i)`.
            dice.SetSaiWithArr([1, 2, 3, 4, 5, 6]);
            // Eight frames of 0.02 s make 0.16 s, past the end of the settle, so the captured
            // frame shows dice at rest.
            for (int f = 0; f < 8; f++) host.RunFrame(1.0 / 50); // the settle takes a tenth of a second
            var picture = host.RunFrameAndCapture(1.0 / 50);
            // The dice are unit cubes, so half a unit above the centre is the middle of the top
            // face whichever side ended up there.
            return (picture, Enumerable.Range(0, 6).Select(i => Shown(camera, row.Transform.GetChild(i).Position + new Vector3(0, 0.5f, 0))).ToArray());
        });
        PictureAssert.MatchesReference(shot, "table-dice-faces");
        // The top's centre holds a pip on the odd faces and nothing on the even ones.
        for (int i = 0; i < 6; i++)
            shot.AssertColor(tops[i].X, tops[i].Y, (i + 1) % 2 == 1 ? (204, 26, 26) : (255, 255, 255), tolerance: 60);
    }

    /// <summary>
    /// Each case pairs the result passed to `StartClick` with the index of the one highlight
    /// expected to be lit, which is also the sector at rest under the pointer.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(10, 0)]
    public void The_prize_wheel_rests_on_its_sector_under_the_pointer_with_that_highlight_lit(int result, int sector)
    {
        var (shot, lit, rests) = fixture.WithHost(host =>
        {
            using var lua = new LuaHost(); // on the window's thread, where the world runs
            // The script counts calls of `showLuckResult`, so the test can tell a callback that
            // never came (0) from one that came twice (2). The count must be read before the body
            // returns, because `using` disposes the Lua host there.
            lua.DoString("rests = 0  function showLuckResult() rests = rests + 1 end");
            // The wheel is 10 units away, so the view is 2 · 10 · tan 20° = 7.28 units high and
            // 320 px give about 44 px a unit. The last pixel check depends on this distance and
            // field of view.
            var camera = TableScenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, fov: 40, background: new Color(0.2f, 0.1f, 0.25f, 1));
            var wheel = Wheel(out var lucky, out var highlights);
            // A banner on a canvas in front of the camera, drawn through it.
            var bannerCanvas = SceneObject.CreateUI("Banner").AddComponent<Canvas>();
            bannerCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
            bannerCanvas.WorldCamera = camera;
            bannerCanvas.PlaneDistance = 5;
            bannerCanvas.SortingOrder = 1;
            // `Node` measures from the bottom left, so y = H − 30 puts the strip in the top 30
            // rows of the screenshot, where row 10 is sampled.
            var strip = SceneKit.Node("Strip", bannerCanvas.Transform, 0, H - 30, W, 30);
            strip.Add<Image>().Color = new Color(0.95f, 0.8f, 0.2f, 1);
            var caption = SceneKit.Node("Caption", strip, 10, 0, 300, 30).Add<Qmx.Engine.UI.Text>();
            caption.Content = "Lucky wheel 幸运转盘";
            caption.FontSize = 22;
            caption.Color = new Color(0.3f, 0.1f, 0.1f, 1);

            lucky.StartClick(result);
            // The limit of 600 frames, 12 s of world time, keeps a wheel that never stops from
            // hanging the run.
            for (int f = 0; f < 600 && lucky.IsSpinning; f++) host.RunFrame(1.0 / 50);
            var picture = host.RunFrameAndCapture(1.0 / 50);
            // Lists the indices of all active highlights, not just the first, so a second one left
            // lit fails the comparison with a single sector.
            return (picture, Enumerable.Range(0, 12).Where(i => highlights[i].SceneObject.ActiveSelf).ToArray(), lua.Evaluate<int>("return rests"));
        });
        Assert.Equal(1, rests);
        Assert.Equal([sector], lit);
        PictureAssert.MatchesReference(shot, $"table-wheel-{result}");
        shot.AssertColor(W / 2, 10, (242, 204, 51), tolerance: 8); // the banner across the top
        shot.AssertColor(W / 2, H / 2 - 88, (255, 255, 255), tolerance: 40); // the lit highlight under the pointer, 2 units up at 44 px a unit
    }

    [Fact]
    public void Cameras_draw_in_depth_order_only_the_layers_of_their_culling_masks()
    {
        var (shot, at) = fixture.WithHost(host =>
        {
            var table = TableScenes.Camera(new Vector3(0, 0, -10), Vector3.Zero, fov: 40, background: new Color(0.1f, 0.1f, 0.3f, 1));
            table.CullingMask = 1 << 8;
            var overlay = new SceneObject("Overlay camera").AddComponent<Camera>();
            // Position and field of view repeat the table camera's, so both project alike and
            // `Shown(table, …)` also finds the green box that only the overlay draws.
            overlay.Transform.Position = new Vector3(0, 0, -10);
            overlay.FieldOfView = 40;
            overlay.Depth = 1;
            overlay.ClearFlags = CameraClearFlags.Depth; // keeps the table's picture, draws over it
            overlay.CullingMask = 1 << 9;

            SceneObject Box(string name, int layer, Vector3 position, Color colour)
            {
                var box = new SceneObject(name) { Layer = layer };
                box.Transform.Position = position;
                box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
                box.AddComponent<MeshFilter>().Shape = BuiltinShape.Box;
                box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Table/Plain") { Color = colour };
                return box;
            }
            var red = Box("Red", 8, new Vector3(-2, 0, 0), new Color(0.9f, 0.1f, 0.1f, 1));
            // Green is farther away, but the overlay draws it after clearing depth, so in the
            // picture it covers red where the two overlap.
            var green = Box("Green", 9, new Vector3(-1.8f, 0, 3), new Color(0.1f, 0.8f, 0.1f, 1)); // behind the red one, partly covered by it
            var hidden = Box("Hidden", 10, new Vector3(2, 0, 0), new Color(0.9f, 0.9f, 0.1f, 1));

            // World canvases follow the same masks: one on the table's layer shows, one on a layer nobody draws does not.
            RectTransform Board(string name, int layer, Vector3 position)
            {
                var obj = SceneObject.CreateUI(name);
                obj.Layer = layer;
                var canvas = obj.AddComponent<Canvas>();
                canvas.RenderMode = RenderMode.WorldSpace;
                canvas.WorldCamera = table;
                var rt = obj.RectTransform!;
                rt.SizeDelta = new Vector2(50, 50);
                rt.LocalScale = new Vector3(0.02f, 0.02f, 0.02f);
                rt.Position = position;
                obj.AddComponent<Image>().Color = Color.White;
                return rt;
            }
            // The view reaches 3.64 units above and below the centre at this distance, so both
            // boards at ±2.5 are inside it. The second can be missing only because of its layer.
            var shown = Board("Shown", 8, new Vector3(0, 2.5f, 0));
            var unseen = Board("Unseen", 10, new Vector3(0, -2.5f, 0));

            var picture = host.RunFrameAndCapture(1.0 / 60);
            // A point's x over its distance from the camera gives its place across the view. Red's
            // front face spans −0.30 to −0.14 and green's −0.21 to −0.09. The first three samples
            // fall at −2.5 / 9.25 = −0.27, −1.2 / 12.25 = −0.10 and −1.57 / 9.25 = −0.17: red
            // only, green only, and both.
            return (picture, new[]
            {
                Shown(table, red.Transform.Position + new Vector3(-0.5f, 0, -0.75f)),  // red alone
                Shown(table, new Vector3(-1.2f, 0, 2.25f)),                           // green alone
                Shown(table, new Vector3(-1.57f, 0, -0.75f)),                         // where the nearer red hides green
                Shown(table, hidden.Transform.Position),
                Shown(table, shown.Position),
                Shown(table, unseen.Position),
            });
        });
        shot.AssertColor(at[0].X, at[0].Y, (230, 26, 26), tolerance: 30);
        shot.AssertColor(at[1].X, at[1].Y, (26, 204, 26), tolerance: 30);
        shot.AssertColor(at[2].X, at[2].Y, (26, 204, 26), tolerance: 30); // the later camera cleared depth: it draws over
        shot.AssertColor(at[3].X, at[3].Y, (26, 26, 77), tolerance: 8);   // on a layer neither camera draws
        shot.AssertColor(at[4].X, at[4].Y, (255, 255, 255), tolerance: 8);
        shot.AssertColor(at[5].X, at[5].Y, (26, 26, 77), tolerance: 8);
    }

    /// <summary>
    /// A wheel on a world-space canvas facing the camera: a disc of twelve coloured sectors that turns,
    /// with a highlight on each sector's rim and a pointer above it. Sector i rests under the pointer
    /// when the disc has turned 1 + 30 i degrees.
    /// </summary>
    private static SceneObject Wheel(out AnimLucky lucky, out Transform[] highlights)
    {
        var board = SceneObject.CreateUI("Wheel");
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = board.RectTransform!;
        rt.SizeDelta = new Vector2(300, 300);
        rt.LocalScale = new Vector3(0.02f, 0.02f, 0.02f);
        board.AddComponent<Image>().Color = new Color(0.3f, 0.2f, 0.1f, 1);
        var disc = SceneObject.CreateUI("Disc", board.Transform);
        disc.RectTransform!.SizeDelta = new Vector2(260, 260);
        disc.AddComponent<Image>().Sprite = Sprite.Create(SectorPicture(), "sectors");
        highlights = new Transform[12];
        var bgs = new SceneObject?[12];
        for (int i = 0; i < 12; i++)
        {
            // Sector 0 starts at 89° and sector 2 at 29°, so turns of 1° and 61° bring them to
            // 90°, straight up. `SectorPicture` centres its colours on the same angles.
            float angle = (90 - 1 - 30 * i) * MathF.PI / 180;
            var light = SceneObject.CreateUI("L" + i, disc.Transform);
            light.RectTransform!.SizeDelta = new Vector2(22, 22);
            // A radius of 100 at the canvas scale of 0.02 is the 2 world units at which the wheel
            // test samples the lit highlight.
            light.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 100;
            light.AddComponent<Image>().Color = Color.White;
            // All start dark, so any highlight found active afterwards was switched on by the
            // spin.
            light.SetActive(false);
            highlights[i] = light.Transform;
            // `AnimLucky` gets this array while the test reads `highlights`; both must keep the
            // same order for a lit index to mean a sector.
            bgs[i] = light;
        }
        // The pointer is a child of the board, not of the disc, so it stays put while the disc and
        // its highlights turn.
        var pointer = SceneObject.CreateUI("Pointer", board.Transform);
        pointer.RectTransform!.SizeDelta = new Vector2(10, 24);
        pointer.RectTransform.AnchoredPosition = new Vector2(0, 140);
        pointer.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 1);
        var label = SceneObject.CreateUI("Label", board.Transform);
        label.RectTransform!.SizeDelta = new Vector2(280, 24);
        label.RectTransform.AnchoredPosition = new Vector2(0, -138);
        var text = label.AddComponent<Qmx.Engine.UI.Text>();
        text.Content = "prize 奖品";
        text.FontSize = 20;
        text.Alignment = Qmx.Engine.Text.TextAnchor.MiddleCenter;
        text.Color = Color.White;
        lucky = board.AddComponent<AnimLucky>();
        lucky.zhuanObj = disc.Transform;
        lucky.bgList = bgs;
        return board;
    }

    // Twelve sectors of alternating hues; sector i centred on the polar angle 89 - 30 i degrees of the disc.
    private static Texture SectorPicture()
    {
        const int size = 128;
        var t = new Texture(size, size) { Name = "sectors" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Offsets are taken from pixel centres, with dy positive towards the top: pixel
                // (0, 0) becomes (−63.5, 63.5).
                float dx = x - size / 2f + 0.5f, dy = size / 2f - y - 0.5f;
                if (dx * dx + dy * dy > size * size / 4f) { t.SetPixel(x, y, Color.Clear); continue; }
                float polar = MathF.Atan2(dy, dx) * 180 / MathF.PI;
                // Adding 15 moves the sector borders half a sector away from the centres: polar 89
                // gives 15 / 30, sector 0, and 74 gives 30 / 30, sector 1. C#'s % keeps the sign,
                // so 360 is added and the remainder taken again: polar 180 gives −76, then 284,
                // sector 9.
                int sector = (int)MathF.Floor(((89 + 15 - polar) % 360 + 360) % 360 / 30);
                float k = sector / 12f;
                // k shifts the shade within the even and the odd family, so no two sectors share a
                // colour and a wheel resting on the wrong one looks different.
                t.SetPixel(x, y, sector % 2 == 0 ? new Color(0.2f + 0.6f * k, 0.3f, 0.8f - 0.5f * k, 1) : new Color(0.9f, 0.5f + 0.4f * k, 0.2f, 1));
            }
        t.Apply();
        return t;
    }
}
