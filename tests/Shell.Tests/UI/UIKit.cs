/*
 * Builds small test bundles, boots them in a headless world and leaves Qmx_UIAPI ready for use.
 * The constructor fixes the order: content is written, built, booted and loaded, then the canvas
 * is made and the API initialised. The fixed sprite names link the picture, its sheet and the list
 * templates, so tests can predict which sprite an index gives. The bundle kit owns the world, and
 * disposing this class only passes on to it.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;
using Qmx.TestSupport;
using SkiaSharp;

namespace Qmx.Shell.Tests.UI;

/// <summary>
/// Screen templates and pictures built by the real Bundler, loaded by the real bundle manager into a
/// headless world with the boot scene's "main/Canvas", and the UI API initialised on it.
/// </summary>
public sealed class UIKit : IDisposable
{
    public UIKit(Action<BundleTestKit>? extraContent = null, params string[] bundles)
    {
        Bundles = new BundleTestKit();
        AddStandardContent(Bundles);
        // Extra content has to be written before Build; it comes after the standard files, while
        // the "UI" bundle is the last one declared.
        extraContent?.Invoke(Bundles);
        Bundles.Build();
        Bundles.Boot();
        // Naming bundles replaces the default three rather than adding to them.
        Bundles.LoadAndWait(bundles.Length > 0 ? bundles : ["hall", "res", "UI"]);
        // The canvas needs the booted scene's main node as parent, and has to exist before
        // Qmx_Init, after which gCanvas is this transform.
        CanvasObject = SceneObject.CreateUI("Canvas", Bundles.Main!.Transform);
        CanvasObject.AddComponent<Canvas>();
        Qmx_UIAPI.Qmx_Init();
    }

    public BundleTestKit Bundles { get; }
    public SceneObject CanvasObject { get; }
    public Transform Canvas => CanvasObject.Transform;
    public World World => Bundles.World!;

    /// <summary>One frame of 1/50 s (one fixed step).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Bundles.Step(0.02);
    }

    public void Dispose() => Bundles.Dispose();

    // Sprite names of the card picture, 8 × 8 pixels each, row by row.
    public static readonly string[] CardSprites =
    [
        "A", "10", "J", "Q", "K", "heart", "heart_s", "spade",
        "spade_s", "joker", "colour_11_1", "colour_11_2", "colour_12_1", "colour_12_2", "colour_13_1", "colour_13_2",
        "lai", "pi", "p1s01", "p4b01", "p4s01", "p2s01", "p3s01", "p9x01",
        "d0", "d1", "d2", "d3", "d4", "d5", "d6", "d7",
        "d8", "d9", "em0", "em1", "em2", "head0", "head1", "star",
    ];

    private static void AddStandardContent(BundleTestKit kit)
    {
        kit.Bundle("res");
        kit.Write("res/faces.png", Png(64, 40));
        // Sprite i sits in column i % 8 and row i / 8 of an 8-wide grid. For example, em0 has
        // index 34, so its rect starts at x = 16, y = 32. The 40 names fill the 64 × 40 picture
        // exactly.
        kit.Write("res/faces.sheet.json", "{ \"sprites\": [" + string.Join(", ",
            CardSprites.Select((name, i) => $"{{ \"name\": \"{name}\", \"rect\": [{i % 8 * 8}, {i / 8 * 8}, 8, 8] }}")) + "] }");
        // The filter drops the digits, emotions and heads, which have lists of their own; card,
        // suit, marker and tile names stay, and so does "star".
        kit.Write("res/cards.json", ListTemplate("cards", CardSprites.Where(n => !n.StartsWith('d') && !n.StartsWith("em") && !n.StartsWith("head"))));
        kit.Write("res/emotions.json", ListTemplate("emotions", ["em0", "em1", "em2"]));
        // The null leaves a gap at index 1, so head1 is reached with index 2.
        kit.Write("res/headimgs.json", ListTemplate("headimgs", ["head0", null, "head1"]));
        kit.Write("res/rubPokers.json", ListTemplate("rubPokersList", ["A", "K"]));
        // Here the index in the list equals the digit shown.
        kit.Write("res/digits.json", ListTemplate("digits", Enumerable.Range(0, 10).Select(d => "d" + d)));

        kit.Bundle("hall");
        kit.Write("hall/ui/HallMain.json", """
            { "name": "HallMain", "rect": { "sizeDelta": [1280, 720] },
              "children": [
                { "name": "Title", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "content": "hall" } ] },
                { "name": "Avatar", "rect": { "sizeDelta": [80, 80] }, "components": [ { "type": "Image" } ] } ] }
            """);
        // This and the next template share a file name in different folders; the text "a" or "b"
        // tells which one was loaded.
        kit.Write("hall/a/X.json", """{ "name": "XA", "children": [ { "name": "Which", "components": [ { "type": "Text", "content": "a" } ] } ] }""");
        kit.Write("hall/b/X.json", """{ "name": "XB", "children": [ { "name": "Which", "components": [ { "type": "Text", "content": "b" } ] } ] }""");
        // The root's name differs from the file's name, so a lookup by one does not match the
        // other.
        kit.Write("hall/ui/Waiting.json", """{ "name": "watting1", "rect": { "sizeDelta": [100, 100] } }""");
        // The list grows by cell height 100 plus spacing 10 per item, plus top padding 20; tests
        // work out their expected heights from these.
        kit.Write("hall/ui/Records.json", """
            { "name": "Records", "rect": { "sizeDelta": [800, 600] },
              "children": [ { "name": "List", "rect": { "sizeDelta": [800, 10] },
                              "components": [ { "type": "GridLayoutGroup", "cellSize": [780, 100], "spacing": [0, 10], "padding": { "top": 20 } } ] } ] }
            """);
        kit.Write("hall/items/RecordItem.json", """{ "name": "RecordItem", "rect": { "sizeDelta": [780, 100] }, "components": [ { "type": "Image" } ] }""");
        kit.Write("hall/fx/Glow.json", """{ "name": "Glow", "rect": { "sizeDelta": [50, 50] }, "components": [ { "type": "Image" } ] }""");
        kit.Bundle("UI");
        kit.Write("UI/dialogs/Popup.json", """{ "name": "PopupRoot", "rect": { "sizeDelta": [300, 200], "scale": [2, 2, 1] } }""");
    }

    /// <summary>
    /// A null name becomes a JSON null, which keeps its place in the list; other names get the
    /// "res/faces/" prefix.
    /// </summary>
    public static string ListTemplate(string name, IEnumerable<string?> sprites) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "ImageList", "items": [{{string.Join(", ", sprites.Select(s => s is null ? "null" : $"\"res/faces/{s}\""))}}] } ] }""";

    /// <summary>A PNG in one colour, made with SkiaSharp.</summary>
    public static byte[] Png(int width, int height, SKColor? color = null)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color ?? new SKColor(200, 80, 40));
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    /// <summary>
    /// The cast throws for a node without a RectTransform, so use it on UI nodes only.
    /// </summary>
    public static Vector2 SizeDelta(Transform t) => ((RectTransform)t).SizeDelta;
}
