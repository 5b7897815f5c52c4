/*
 * Times loading 50 generated bundles through the bundle manager against reading the built files as
 * raw bytes, and reports both times and their ratio. BuildContent writes source folders under a
 * temporary root and builds them into a package, which both measurements then share. Each goes
 * through Best, which hands the repeats to SteadyTiming. LoadAll sets up a new headless world per
 * call and steps it by hand, since the manager's work advances with those steps.
 */
using System.Diagnostics;
using Qmx.Bench.Harness;
using Qmx.Bundler.Build;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.Bench.Bundles;

/// <summary>
/// Loading 50 enciphered bundles of about 1 MB (with dependencies, through the bundle manager of a
/// headless world) against reading the same files into memory, in the same run.
/// </summary>
public sealed class BundleLoadQuickSuite : IQuickSuite
{
    private const int Bundles = 50;
    private const int BundleBytes = 1 << 20;

    public IEnumerable<Figure> Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "qmx-bench-load-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var (package, files, requests) = BuildContent(root);
            // The baseline reads the files as fast as plain code can: all at once on the thread pool,
            // as the loader does.
            double read = Best(5, () =>
            {
                long total = 0;
                // The lambdas run on several threads and share total, so the sum has to be
                // interlocked.
                Parallel.ForEach(files, f => Interlocked.Add(ref total, File.ReadAllBytes(f).Length));
                if (total < (long)Bundles * BundleBytes) throw new InvalidOperationException("short read");
            });
            // LoadAll returns a double, so this lambda binds to the Func overload and LoadAll's
            // own seconds count, not the whole call's duration.
            double load = Best(5, () => LoadAll(root, package, requests));
            // Only the load task is timed: world set-up and the manifest read are outside it.
            yield return new Figure("load-50-bundles-ms", load * 1000);
            yield return new Figure("read-50-bundles-ms", read * 1000);
            yield return new Figure("load-50-bundles-vs-read-ratio", load / read);
        }
        finally
        {
            // Runs when the caller finishes or disposes the enumeration, so the package outlives
            // both measurements.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static (string Package, List<string> Files, string[] Requests) BuildContent(string root)
    {
        string content = Path.Combine(root, "content");
        string package = Path.Combine(root, "package", "StreamingAssets");
        // The fixed seed gives the same payloads on every run, and random bytes leave compression
        // nothing to gain.
        var rng = new Random(7);
        var requests = new List<string>();
        for (int i = 0; i < Bundles; i++)
        {
            string name = $"b{i:00}";
            string dir = Path.Combine(content, name);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "bundle.json"), "{}");
            var payload = new byte[BundleBytes];
            rng.NextBytes(payload);
            File.WriteAllBytes(Path.Combine(dir, "sound.ogg"), payload);
            // Every bundle but the first of each ten refers to that first one: a dependency.
            string baseName = $"b{i / 10 * 10:00}";
            if (baseName != name)
                File.WriteAllText(Path.Combine(dir, "screen.json"),
                    $$"""{ "name": "s", "components": [ { "type": "AudioSource", "clip": "{{baseName}}/sound" } ] }""");
            requests.Add(name);
        }
        var result = new ContentBuilder(CipherSettings.Default).Build(content, package);
        // The build result holds paths relative to the package folder.
        var files = result.Files.Values.Select(f => Path.Combine(package, f)).ToList();
        return (package, files, requests.ToArray());
    }

    private static double LoadAll(string root, string package, string[] requests)
    {
        // A new data folder per call keeps one repeat from finding files that an earlier one left
        // there.
        string data = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N")[..6]);
        using var device = new HeadlessDeviceFacts(data) { PackagePath = package };
        using var world = World.CreateHeadless(new WorldOptions
        {
            Device = device,
            Configuration = new ShellConfiguration { Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = package }) },
        });
        var main = new SceneObject("main");
        var manager = main.AddComponent<Qmx_AssetBundlesManage>();
        bool manifest = false;
        main.AddComponent<Host>().StartRoutine(Then(manager.Qmx_PreCopyManifestFiles(), () => manifest = true));
        while (!manifest) world.Step(0.004);

        bool done = false;
        // The clock starts before the request and stops after the step in which the callback
        // fired. Steps follow each other without sleeping; 0.004 is only the time the world is
        // told has passed.
        var sw = Stopwatch.StartNew();
        manager.Qmx_LoadAssetBundle(requests, (_, _) => done = true);
        while (!done) world.Step(0.004);
        double seconds = sw.Elapsed.TotalSeconds;
        // The callback's arguments are ignored, so success is checked by name, after the time is
        // taken.
        if (requests.Any(r => !manager.Qmx_IsAssetBundleLoaded(r)))
            throw new InvalidOperationException("a bundle did not load");
        manager.Qmx_UnloadAllAssetBundles();
        return seconds;
    }

    /// <summary>
    /// Runs inner to its end as a nested routine, then calls after; LoadAll learns this way that
    /// the manifest is ready.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    /// <summary>
    /// The lambda returns a value, so this calls the Func overload, not itself.
    /// </summary>
    private static double Best(int runs, Action action) => Best(runs, () =>
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    });

    private static double Best(int runs, Func<double> timed) => SteadyTiming.Best(runs, timed);

    /// <summary>
    /// Empty component that gives LoadAll something to start its routine on.
    /// </summary>
    private sealed class Host : Component { }
}
