/*
 * Checks that a UI template loaded from a bundle becomes a TemplateAsset with its sprites
 * resolved, and that a missing sprite makes the load fail. A BundleTestKit packs the content with
 * Build, starts a world with Boot and loads bundles with LoadAndWait; after that the static
 * resource lookup finds assets by path.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Bundles;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Bundles;

public class TemplateLoadTests
{
    [Fact]
    public void A_template_loads_once_with_its_dependency_assets_and_instantiates()
    {
        using var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        kit.Boot();
        kit.LoadAndWait("loading", "games/ddz");

        var template = Assert.IsType<TemplateAsset>(Qmx_ResTools_888.Qmx_Load_888("loading/loading"));
        // The path works with or without its extension, and both forms must give the same
        // instance, so the template is parsed into one shared asset.
        Assert.Same(template, Qmx_ResTools_888.Qmx_Load_888("loading/loading.json"));
        var canvas = new SceneObject("Canvas");
        var screen = template.Instantiate(canvas.Transform);
        Assert.Equal("loading", screen.Name);
        // "preloadres" was not asked for in LoadAndWait, so finding its sprite here shows that it
        // came in as a dependency.
        Assert.Same(Qmx_ResTools_888.Qmx_Load_888("preloadres/bg"), screen.GetComponent<Image>()!.Sprite);
        Assert.Equal("loading...", screen.Transform.Find("Tip")!.SceneObject.GetComponent<Text>()!.Content);

        var table = Assert.IsType<TemplateAsset>(Qmx_ResTools_888.Qmx_Load_888("games/ddz/table"));
        Assert.Equal("A", table.Instantiate().GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_template_whose_assets_are_not_loaded_is_a_logged_load_error_naming_it()
    {
        using var kit = new BundleTestKit();
        // A real 2 × 2 PNG is encoded so that the later load of "pics" yields a usable sprite.
        using (var bitmap = new SkiaSharp.SKBitmap(2, 2))
        using (var image = SkiaSharp.SKImage.FromBitmap(bitmap))
            kit.Bundle("pics").Write("pics/x.png", image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray());
        kit.Bundle("ui").Write("ui/bad.json", """{ "name": "bad", "components": [ { "type": "Image", "sprite": "pics/x" } ] }""");
        kit.Build();
        // The manifest can be removed only between Build, which writes it, and Boot, which would
        // read it.
        File.Delete(kit.PackagedFile(BundleFileNames.ManifestBundleName)); // so "pics" is not loaded with "ui"
        kit.Boot();
        kit.LoadAndWait("ui");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>(); // heard on other threads too
        // Subscribing after the bundle load limits the queue to errors raised by the asset load
        // below and whatever follows it.
        using var _ = Log.Subscribe(e => { if (e.Level == LogLevel.Error) errors.Enqueue(e.Message); });
        Assert.Null(Qmx_ResTools_888.Qmx_Load_888("ui/bad"));
        // The message has to name both the template and the sprite it lacks, or the log would not
        // tell which file to mend.
        Assert.Contains(errors, e => e.Contains("bad") && e.Contains("pics/x"));

        // The earlier null must not be remembered: with "pics" loaded, the same path now succeeds.
        kit.LoadAndWait("pics");
        Assert.IsType<TemplateAsset>(Qmx_ResTools_888.Qmx_Load_888("ui/bad")); // loads once its assets are there
    }
}
