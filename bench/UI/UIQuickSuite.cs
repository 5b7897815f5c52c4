/*
 * Generates a screen as JSON in a temporary folder, builds it into a bundle package and loads that
 * through the bundle manager of a headless world. Three timings of the same Qmx_CreateUI call
 * follow, differing in what is thrown away before the clock starts: cache and bundle, the cache
 * alone, or just the open screen. They share the static cache of Qmx_UIAPI and the loaded bundle,
 * so each one prepares its own starting state. Figures are yielded once all timings are done, and
 * the static state is cleared after the last.
 */
using System.Diagnostics;
using System.Text;
using Qmx.Bench.Harness;
using Qmx.Bundler.Build;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.UI;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Bench.UI;

/// <summary>
/// Screens through the UI API over a bundle built by the Bundler: creating a 300-node screen the first
/// time (template read out of the bundle, parsed and instantiated) against opening the cached one again
/// after it was closed, and a fresh instance of the already parsed template.
/// </summary>
public sealed class UIQuickSuite : IQuickSuite
{
    private const int Panels = 33;         // 1 root + 33 × (1 panel + 8 widgets) = 298, plus 2 labels = 300
    private const int Rounds = 200;
    private const int FirstCreateRounds = 30;

    public IEnumerable<Figure> Run()
    {
        // A fresh name for each run keeps two runs from sharing content or data folders.
        string root = Path.Combine(Path.GetTempPath(), "qmx-bench-ui-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            string package = BuildContent(root);
            using var device = new HeadlessDeviceFacts(Path.Combine(root, "data")) { PackagePath = package };
            using var world = World.CreateHeadless(new WorldOptions
            {
                Device = device,
                Configuration = new ShellConfiguration { Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = package }) },
            });
            var main = new SceneObject("main");
            var manager = main.AddComponent<Qmx_AssetBundlesManage>();
            bool ready = false;
            // The manifest copy is a routine that advances only while the world is stepped, so the
            // loop below drives it until Then sets the flag.
            main.AddComponent<Host>().StartRoutine(Then(manager.Qmx_PreCopyManifestFiles(), () => ready = true));
            while (!ready) world.Step(0.004);
            // The flag is reused for the bundle load; left true, the next loop would end before
            // the bundle arrived.
            ready = false;
            manager.Qmx_LoadAssetBundle(["ui"], (_, _) => ready = true);
            while (!ready) world.Step(0.004);

            var canvas = SceneObject.CreateUI("Canvas", main.Transform);
            canvas.AddComponent<Canvas>();
            // The canvas reference is static, so one left from an earlier world is dropped before
            // Qmx_Init runs against this one.
            Qmx_UIAPI.gCanvas = null;
            Qmx_UIAPI.Qmx_Init();

            var first = Qmx_UIAPI.Qmx_CreateUI("ui/screens/Big");
            // Passing true counts inactive nodes too, and the root is part of the count. The check
            // keeps the figures true to their names if the generated screen changes.
            int nodes = first.SceneObject.GetComponentsInChildren<Transform>(true).Length;
            if (nodes != 300)
                throw new InvalidOperationException($"the screen has {nodes} nodes, not 300");

            // The first creation of a screen: the bundle is loaded afresh before each round (not timed), so
            // the template is read and parsed out of it, then instantiated.
            double create = Best(FirstCreateRounds, () =>
            {
                // Both steps are needed: with the cache kept, the parsed template could be used
                // again and the reading and parsing would drop out of the timing.
                Qmx_UIAPI.Qmx_DeleteAllObjectCache();
                manager.Qmx_UnloadAssetBundle("ui");
                bool loaded = false;
                manager.Qmx_LoadAssetBundle(["ui"], (_, _) => loaded = true);
                while (!loaded) world.Step(0.004);
                var sw = Stopwatch.StartNew();
                var t = Qmx_UIAPI.Qmx_CreateUI("ui/screens/Big");
                // Read before the screen is destroyed, so tearing it down is not part of the
                // figure.
                double s = sw.Elapsed.TotalSeconds;
                SceneObject.DestroyImmediate(t.SceneObject);
                return s;
            });
            // A new instance of a template already parsed (the cache was emptied, the bundle kept).
            double instance = Best(Rounds, () =>
            {
                Qmx_UIAPI.Qmx_DeleteAllObjectCache();
                var sw = Stopwatch.StartNew();
                var t = Qmx_UIAPI.Qmx_CreateUI("ui/screens/Big");
                double s = sw.Elapsed.TotalSeconds;
                SceneObject.DestroyImmediate(t.SceneObject);
                return s;
            });
            // The last instance round destroyed its screen directly, so the cache is emptied and
            // one live screen created for the first reopen round to close.
            Qmx_UIAPI.Qmx_DeleteAllObjectCache();
            Qmx_UIAPI.Qmx_CreateUI("ui/screens/Big");
            double reopen = Best(Rounds, () =>
            {
                // Closing comes before the clock starts, so only the opening is timed. Unlike the
                // rounds above, the cache is left alone.
                Qmx_UIAPI.Qmx_DeleteUI("Big");
                var sw = Stopwatch.StartNew();
                Qmx_UIAPI.Qmx_CreateUI("ui/screens/Big");
                return sw.Elapsed.TotalSeconds;
            });

            yield return new Figure("screen-300-nodes-create-us", create * 1e6);
            yield return new Figure("screen-300-nodes-instance-us", instance * 1e6);
            yield return new Figure("screen-300-nodes-reopen-us", reopen * 1e6);
            // Both are in seconds, so the units cancel: 3 ms to create against 0.1 ms to reopen
            // gives 30.
            yield return new Figure("screen-create-vs-reopen-ratio", create / reopen);

            Qmx_UIAPI.Qmx_DeleteAllObjectCache();
            Qmx_UIAPI.gCanvas = null;
            manager.Qmx_UnloadAllAssetBundles();
        }
        finally
        {
            // The world and device are declared inside the try block, so they are disposed before
            // their folder is deleted. A file still in use leaves the folder behind without
            // failing the run.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    // A screen like the hall's: panels of pictures, labels and a button, 300 nodes in all.
    private static string BuildContent(string root)
    {
        // The folder name ui under content is also the bundle's name when loading and the start of
        // the path given to Qmx_CreateUI.
        string content = Path.Combine(root, "content");
        string package = Path.Combine(root, "package", "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(content, "ui", "screens"));
        File.WriteAllText(Path.Combine(content, "ui", "bundle.json"), "{}");
        var json = new StringBuilder("""{ "name": "Big", "rect": { "sizeDelta": [1280, 720] }, "children": [""");
        json.Append("""{ "name": "Title", "components": [ { "type": "Text", "content": "hall", "fontSize": 30 } ] },""");
        json.Append("""{ "name": "Version", "components": [ { "type": "Text", "content": "1.0" } ] }""");
        for (int p = 0; p < Panels; p++)
        {
            // The leading comma is right for every panel, the first included, because the two
            // labels are already in the array. With the $$ prefix, single braces are plain JSON
            // and double ones insert values: panel 3 sits at x = 30.
            json.Append($$""", { "name": "Panel{{p}}", "rect": { "anchoredPosition": [{{p * 10}}, 0], "sizeDelta": [300, 200] }, "components": [ { "type": "Image" } ], "children": [""");
            for (int w = 0; w < 8; w++)
            {
                if (w > 0) json.Append(',');
                // Widgets 0 to 7 cycle through the kinds, giving icons 0, 3 and 6, labels 1, 4 and
                // 7, and buttons 2 and 5. Each is a single node, which the node count relies on.
                int kind = w % 3;
                json.Append(kind switch
                {
                    0 => $$"""{ "name": "Icon{{w}}", "rect": { "sizeDelta": [64, 64] }, "components": [ { "type": "Image" } ] }""",
                    1 => $$"""{ "name": "Label{{w}}", "rect": { "sizeDelta": [200, 40] }, "components": [ { "type": "Text", "content": "label {{w}}" } ] }""",
                    _ => $$"""{ "name": "Button{{w}}", "rect": { "sizeDelta": [120, 50] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }""",
                });
            }
            json.Append("] }");
        }
        json.Append("] }");
        File.WriteAllText(Path.Combine(content, "ui", "screens", "Big.json"), json.ToString());
        new ContentBuilder(CipherSettings.Default).Build(content, package);
        return package;
    }

    /// <summary>
    /// The delegate returns its own seconds instead of being timed from outside, so each round can
    /// do its preparation and clean-up off the clock.
    /// </summary>
    private static double Best(int rounds, Func<double> timed) => SteadyTiming.Best(rounds, timed);

    /// <summary>
    /// Yielding the inner routine makes the runner finish it before coming back here, so the action
    /// runs only once it has ended.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    /// <summary>
    /// Adds no behaviour of its own; it is there as a component to start the routine on.
    /// </summary>
    private sealed class Host : Component { }
}
