using System.Text;
using Qmx.Bundler.Build;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;

namespace Qmx.TestSupport;

/// <summary>
/// Content built by the real Bundler into a temporary package, and a headless world that loads it
/// through the real bundle manager. Typical use:
/// <code>
/// using var kit = new BundleTestKit().AddSampleContent();
/// kit.Build();
/// kit.Boot();                                  // world, "main" with the bundle manager, manifest loaded
/// kit.LoadAndWait("luabase", "loading");       // one task, stepped until it completes
/// var main = Qmx_ResTools_888.Qmx_Load_888("Main.lua") as TextAsset;
/// </code>
/// </summary>
public sealed class BundleTestKit : IDisposable
{
    private HeadlessDeviceFacts? _device;

    public BundleTestKit(CipherSettings? settings = null)
    {
        Settings = settings ?? CipherSettings.Default;
        Root = Path.Combine(Path.GetTempPath(), "qmx-kit-" + Guid.NewGuid().ToString("N")[..12]);
        Content = Path.Combine(Root, "content");
        Package = Path.Combine(Root, "package", "StreamingAssets");
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Package);
        Directory.CreateDirectory(Data);
    }

    public CipherSettings Settings { get; }
    public string Root { get; }

    /// <summary>The content folder the Bundler reads.</summary>
    public string Content { get; }

    /// <summary>The package's streaming assets folder (the Bundler's output).</summary>
    public string Package { get; }

    /// <summary>The persistent data directory.</summary>
    public string Data { get; }

    /// <summary>"StreamingAssets" under the persistent data directory (wins over the package).</summary>
    public string WritableContent => Path.Combine(Data, ContentLocations.ContentFolderName);

    public World? World { get; private set; }
    public SceneObject? Main { get; private set; }
    public Qmx_AssetBundlesManage? Manager { get; private set; }
    public BuildResult? LastBuild { get; private set; }

    // ---- content ----

    public BundleTestKit Bundle(string name, string json = "{}") => Write(name + "/bundle.json", json);

    public BundleTestKit Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public BundleTestKit Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>Copies tests/SampleContent into the content folder.</summary>
    public BundleTestKit AddSampleContent()
    {
        string sample = SampleContentFolder;
        foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Content, Path.GetRelativePath(sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return this;
    }

    /// <summary>Builds the content folder into the package with the real Bundler.</summary>
    public BuildResult Build() => LastBuild = new ContentBuilder(Settings).Build(Content, Package);

    /// <summary>Where a bundle's file lies in the package.</summary>
    public string PackagedFile(string bundle) => Path.Combine(Package, BundleFileNames.RelativePath(bundle, Settings));

    /// <summary>Where a bundle's file lies in the writable content directory.</summary>
    public string StoredFile(string bundle) => Path.Combine(WritableContent, BundleFileNames.RelativePath(bundle, Settings));

    // ---- the world ----

    /// <summary>
    /// Makes a headless world over the kit's folders, the scene object "main" with the bundle
    /// manager, the desktop native side over the package, and (by default) loads the manifest.
    /// </summary>
    public BundleTestKit Boot(bool loadManifest = true)
    {
        if (World is not null) throw new InvalidOperationException("already booted");
        _device = new HeadlessDeviceFacts(Data) { PackagePath = Package };
        // The new world's own cipher settings; it follows its own device's folders from the start.
        World = World.CreateHeadless(new WorldOptions
        {
            Device = _device,
            Configuration = new ShellConfiguration { Cipher = Settings, Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = Package }) },
        });
        Directory.CreateDirectory(WritableContent);
        Main = new SceneObject("main");
        Manager = Main.AddComponent<Qmx_AssetBundlesManage>();
        if (loadManifest)
        {
            var done = false;
            Main.AddComponent<RoutineHost>().StartRoutine(Wrap(Manager.Qmx_PreCopyManifestFiles(), () => done = true));
            StepUntil(() => done);
        }
        return this;
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    /// <summary>Steps one frame of <paramref name="seconds"/>.</summary>
    public void Step(double seconds = 1.0 / 60) => Need(World).Step(seconds);

    /// <summary>
    /// Steps frames until the condition holds. Background reads finish on real threads, so it yields
    /// the processor between frames; fails after a generous real-time bound.
    /// </summary>
    public void StepUntil(Func<bool> condition, double seconds = 1.0 / 60, int timeoutMs = 20000)
    {
        var started = Environment.TickCount64;
        while (!condition())
        {
            if (Environment.TickCount64 - started > timeoutMs)
                throw new TimeoutException("condition not met within the time bound");
            Step(seconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts one task for the requests and steps until it completes; returns its id (0 when nothing started).</summary>
    public int LoadAndWait(params string[] requests)
    {
        bool done = false;
        int id = Need(Manager).Qmx_LoadAssetBundle(requests, (_, _) => done = true);
        if (id != 0)
            StepUntil(() => done);
        return id;
    }

    private static T Need<T>(T? value) where T : class => value ?? throw new InvalidOperationException("Boot() first");

    public void Dispose()
    {
        if (Main is not null && !Main.IsDestroyed)
            SceneObject.Destroy(Main);
        World?.Dispose();
        _device?.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>tests/SampleContent, found above the running test binaries.</summary>
    public static string SampleContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "tests", "SampleContent")))
                    return Path.Combine(dir.FullName, "tests", "SampleContent");
            throw new DirectoryNotFoundException("tests/SampleContent not found above the test binaries");
        }
    }

    /// <summary>A component that only hosts routines a test starts.</summary>
    public sealed class RoutineHost : Component { }
}
