/*
 * Builds a small content package, starts a host with it on the shared window and checks pixels of
 * a table screen created through Qmx_UIAPI. BuildContent writes the sprites, skeleton and screen
 * template under _root. The test copies the manifests, loads both bundles, sets up the canvas and
 * the static API, and then creates and fills the screen; each step needs the one before. ColourOf
 * links the two ends: it paints the sprites and gives the colours expected on screen. Dispose
 * removes the folder.
 */
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.Skeleton;
using Qmx.Engine.UI;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Engine.Raylib.Tests.Skeleton;

/// <summary>
/// A table screen made by the UI API from a bundle built by the Bundler, filled through the API (a card
/// face, a sprite-digit number) with a skeleton posed by its animation, drawn in the real window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TableScreenDrawingTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Layout y runs up from the bottom and picture y runs down from the top, so a point at layout
    /// height y is read at H - y.
    /// </summary>
    private const int H = WindowFixture.Height;
    /// <summary>
    /// The random part keeps runs from sharing a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-table-" + Guid.NewGuid().ToString("N")[..10]);

    // Each sprite is an 8 × 8 cell of its own colour in one picture.
    private static readonly string[] Sprites = ["J", "heart", "heart_s", "colour_11_2", "d0", "d1", "d5", "bar", "back"];

    /// <summary>
    /// The name must be in Sprites. Multiplication and remainder come before the addition, so each
    /// channel lies in 30 to 229 and fits a byte. For "heart", index 1, the colour is (127, 83,
    /// 181).
    /// </summary>
    private static (byte R, byte G, byte B) ColourOf(string sprite)
    {
        int i = Array.IndexOf(Sprites, sprite);
        return ((byte)(30 + i * 97 % 200), (byte)(30 + i * 53 % 200), (byte)(30 + i * 151 % 200));
    }

    public void Dispose()
    {
        // A folder that is missing or still in use raises IOException, which must not turn a
        // finished test into a failure.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_card_face_a_digit_number_and_a_skeleton_frame_show_on_a_screen_from_a_template()
    {
        string package = BuildContent();
        var shot = fixture.Thread.Invoke(() =>
        {
            using var device = new HeadlessDeviceFacts(Path.Combine(_root, "data")) { PackagePath = package };
            using var host = DesktopHost.Attach(fixture.Window, new WorldOptions
            {
                Device = device,
                PreferencesPath = Path.Combine(_root, "prefs.json"),
                Configuration = new ShellConfiguration { Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = package }) },
            });
            // The API keeps its state in static members that outlive a host, so objects cached by
            // an earlier world are cleared first.
            Qmx_UIAPI.Qmx_DeleteAllObjectCache();
            var main = new SceneObject("main");
            var manager = main.AddComponent<Qmx_AssetBundlesManage>();
            bool ready = false;
            // The copy is a routine that needs frames to advance, so Then sets the flag at its end
            // while RunUntil keeps the host running.
            main.AddComponent<Host>().StartRoutine(Then(manager.Qmx_PreCopyManifestFiles(), () => ready = true));
            SceneKit.RunUntil(host, () => ready);
            // The flag is used again and must be cleared before the load starts; otherwise the
            // next wait would end at once, or a callback made during the call would be lost.
            ready = false;
            // The template and skeleton in hall name sprites from res, so both bundles are loaded
            // before the screen is created.
            manager.Qmx_LoadAssetBundle(["res", "hall"], (_, _) => ready = true);
            SceneKit.RunUntil(host, () => ready);

            var canvas = SceneObject.CreateUI("Canvas", main.Transform);
            canvas.AddComponent<Canvas>();
            // The static canvas and image list are emptied before Qmx_Init, so values from an
            // earlier world do not carry over. The new canvas already exists at this point.
            Qmx_UIAPI.gCanvas = null;
            Qmx_UIAPI.imgList = null;
            Qmx_UIAPI.Qmx_Init();

            var table = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Table");
            Qmx_UIAPI.Qmx_SetPokerImage(table.Find("Card"), "J", "heart", "heart_s", "res/", false, 11, 2);
            Qmx_UIAPI.Qmx_SetArtNumber(table.Find("Score"), 105);
            // Past the end of the one-second turn: the bar points straight up and shows its back.
            for (int i = 0; i < 80; i++)
                host.RunFrame(1.0 / 60);
            // 80 frames of 1/60 s make about 1.33 s, beyond the last key at 1 s. The animation
            // does not loop, so the arm stays at its final 90 degrees.
            Assert.Equal(90, table.Find("Coin")!.SceneObject.GetComponent<CanvasSkeleton>()!.Skeleton!.FindBone("arm")!.Rotation, 1);
            return host.RunFrameAndCapture(1.0 / 60);
        });

        PictureAssert.MatchesReference(shot, "table-card-number-skeleton");
        // Each probe comes from adding up the template's offsets. The rank starts at (20 + 5, 150
        // + 85) = (25, 235) and measures 20 by 30, so its centre is (35, 250).
        shot.AssertColor(35, H - 250, ColourOf("J"));            // rank, top left of the card
        // This point lies inside both "big" and "jqk", so it also shows that the initially
        // inactive face picture was switched on and is drawn on top.
        shot.AssertColor(62, H - 215, ColourOf("colour_11_2"));   // the jack's face picture
        shot.AssertColor(30, H - 220, ColourOf("heart_s"));      // small suit
        // D0 starts at x = 150 + 100 = 250 and is 40 wide, which puts its centre at 270. The
        // number 105 fills D0, D1 and D2 with 5, 0 and 1.
        shot.AssertColor(270, H - 100, ColourOf("d5"));          // units first, rightmost
        shot.AssertColor(220, H - 100, ColourOf("d0"));
        shot.AssertColor(170, H - 100, ColourOf("d1"));
        // The bar is centred 40 along the arm and is 60 long, so it covers 10 to 70 from the
        // origin at (350, 150). Turned upright it spans y 160 to 220; lying flat it spanned x 360
        // to 420.
        shot.AssertColor(350, H - 200, ColourOf("back"));        // the turned bar above the skeleton's origin
        shot.AssertColor(390, H - 150, (0, 0, 0));               // where it lay before turning: empty now
    }

    private string BuildContent()
    {
        var files = new TestContent(_root);

        // The picture is one strip of nine cells, 72 by 8 pixels, with four bytes per pixel.
        var picture = new byte[Sprites.Length * 8 * 8 * 4];
        int width = Sprites.Length * 8;
        for (int s = 0; s < Sprites.Length; s++)
        {
            var (r, g, b) = ColourOf(Sprites[s]);
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                {
                    // Rows run across the whole strip, so the cell offset is added within each
                    // row: sprite 1 at x = 0, y = 0 starts at byte (0 + 8 + 0) * 4 = 32.
                    int i = (y * width + s * 8 + x) * 4;
                    (picture[i], picture[i + 1], picture[i + 2], picture[i + 3]) = (r, g, b, 255);
                }
        }
        files.Write("res/bundle.json", "{}");
        files.Write("res/faces.png", ImageCodec.EncodePng(new PixelImage(width, 8, picture)));
        // The cells fill the full height of the picture, so their rectangles differ in x alone:
        // "heart" is [8, 0, 8, 8].
        files.Write("res/faces.sheet.json", "{ \"sprites\": [" + string.Join(", ", Sprites.Select((n, i) => $"{{ \"name\": \"{n}\", \"rect\": [{i * 8}, 0, 8, 8] }}")) + "] }");
        files.Write("res/cards.json", """{ "name": "cards", "components": [ { "type": "ImageList", "items": [ "res/faces/J", "res/faces/heart", "res/faces/heart_s", "res/faces/colour_11_2" ] } ] }""");

        files.Write("hall/bundle.json", "{}");
        // Two tracks run together: the arm turns from 0 to 90 degrees in one second, and the slot
        // swaps front for back at 0.5 s. The two sprites differ in colour, so one pixel can prove
        // both the turn and the swap.
        files.Write("hall/fx/coin.skeleton.json", """
            { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
              "slots": [ { "name": "bar", "bone": "arm", "attachment": "front" } ],
              "attachments": { "bar": { "front": { "sprite": "res/faces/bar", "x": 40, "width": 60, "height": 20 },
                                        "back": { "sprite": "res/faces/back", "x": 40, "width": 60, "height": 20 } } },
              "animations": { "turn": {
                "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
                "slots": { "bar": { "attachment": [ { "time": 0, "name": "front" }, { "time": 0.5, "name": "back" } ] } } } } }
            """);
        // Anchors and pivot at the bottom left make anchoredPosition the offset from the parent's
        // bottom left corner, which the probe sums rely on.
        const string Corner = "\"anchorMin\": [0, 0], \"anchorMax\": [0, 0], \"pivot\": [0, 0]";
        // The digit list is indexed by value, so 0, 1 and 5 have their own sprites and the unused
        // digits repeat d0. The imgs entry lists D0 first, for the units, although D0 stands
        // rightmost. Double braces insert Corner, and single ones stay as JSON.
        files.Write("hall/ui/Table.json", $$"""
            { "name": "Table", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "children": [
                { "name": "Card", "rect": { {{Corner}}, "anchoredPosition": [20, 150], "sizeDelta": [80, 120] },
                  "children": [ { "name": "Bg", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Image", "color": "#F0F0F0FF" } ],
                    "children": [
                      { "name": "number", "rect": { {{Corner}}, "anchoredPosition": [5, 85], "sizeDelta": [20, 30] }, "components": [ { "type": "Image" } ] },
                      { "name": "small", "rect": { {{Corner}}, "anchoredPosition": [3, 63], "sizeDelta": [14, 14] }, "components": [ { "type": "Image" } ] },
                      { "name": "big", "rect": { {{Corner}}, "anchoredPosition": [30, 30], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" } ] },
                      { "name": "jqk", "active": false, "rect": { {{Corner}}, "anchoredPosition": [30, 10], "sizeDelta": [45, 70] }, "components": [ { "type": "Image" } ] } ] } ] },
                { "name": "Score", "rect": { {{Corner}}, "anchoredPosition": [150, 80], "sizeDelta": [150, 40] },
                  "components": [ { "type": "ImageList", "items": [ "res/faces/d0", "res/faces/d1", "res/faces/d0", "res/faces/d0", "res/faces/d0",
                                                                    "res/faces/d5", "res/faces/d0", "res/faces/d0", "res/faces/d0", "res/faces/d0" ] },
                                  { "type": "ArtNumber", "res": "Score", "imgs": [ "Score/D0", "Score/D1", "Score/D2" ] } ],
                  "children": [
                    { "name": "D2", "rect": { {{Corner}}, "anchoredPosition": [0, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" } ] },
                    { "name": "D1", "rect": { {{Corner}}, "anchoredPosition": [50, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" } ] },
                    { "name": "D0", "rect": { {{Corner}}, "anchoredPosition": [100, 0], "sizeDelta": [40, 40] }, "components": [ { "type": "Image" } ] } ] },
                { "name": "Coin", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [350, 150], "sizeDelta": [100, 100] },
                  "components": [ { "type": "CanvasSkeleton", "skeletonData": "hall/fx/coin.skeleton", "startingAnimation": "turn", "startingLoop": false } ] } ] }
            """);
        return files.Build();
    }

    /// <summary>
    /// The inner routine is yielded first, so the action runs once the scheduler has finished it
    /// and resumes this one.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    /// <summary>
    /// An empty component is enough here, since it serves just to start the routine.
    /// </summary>
    private sealed class Host : Component { }
}
