using System.Collections.Concurrent;
using Qmx.Engine;
using Qmx.Engine.Platform;
using Qmx.Engine.UI;
using Qmx.Shell.Bundles;
using Qmx.Shell.Components;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Boot;

/// <summary>The loading bar while the script bundles load: mark + smallest percent x 20.</summary>
public sealed class BootProgressTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly Qmx_ResTools_888 _boot;
    private readonly Slider _slider;
    private readonly OnSliderChange _handler;

    public BootProgressTests()
    {
        var main = new SceneObject("main");
        var canvas = SceneObject.CreateUI("Canvas", main.Transform);
        var loading = SceneObject.CreateUI("Loading", canvas.Transform);
        var bar = SceneObject.CreateUI("Slider", loading.Transform);
        _slider = bar.AddComponent<Slider>();
        _slider.MaxValue = 100;
        _handler = bar.AddComponent<OnSliderChange>();
        _handler.fun = "NoSuchFunction"; // a plain call would fail loudly if the program's change reached it
        _boot = main.AddComponent<Qmx_ResTools_888>();
        _world.Step(1.0 / 60);
    }

    public void Dispose() => _world.Dispose();

    private static List<Qmx_Progress> Percents(params float[] percents) =>
        percents.Select((p, i) => new Qmx_Progress { key = "b" + i, percent = p }).ToList();

    /// <summary>
    /// First row: the smaller percent is 0.5, so the bar gets 40 + 0.5 x 20 = 50; the 0.9 has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(40f, new[] { 0.5f, 0.9f }, 50f)]
    [InlineData(40f, new[] { 1f, 1f, 1f }, 60f)]
    [InlineData(0f, new[] { 0.25f }, 5f)]
    public void The_bar_shows_the_mark_plus_the_slowest_bundle(float mark, float[] percents, float expected)
    {
        _boot.m_progress_mark = mark;
        _boot.OnScriptBundlesProgress(1, Percents(percents), null);
        Assert.Equal(expected, _slider.Value, 3);
        Assert.False(_handler.setValue);
    }

    [Fact]
    public void A_value_of_exactly_zero_is_not_applied()
    {
        // The computed value would be 0 + 0 x 20 = 0, so a 7 that survives shows that the zero was
        // skipped.
        _slider.Value = 7;
        _boot.m_progress_mark = 0;
        _boot.OnScriptBundlesProgress(1, Percents(0f, 0.5f), null);
        Assert.Equal(7f, _slider.Value);
    }

    /// <summary>
    /// With no entries the smallest percent counts as 1, which gives 10 + 1 x 20 = 30.
    /// </summary>
    [Fact]
    public void An_empty_list_counts_as_finished()
    {
        _boot.m_progress_mark = 10;
        _boot.OnScriptBundlesProgress(1, Percents(), null);
        Assert.Equal(30f, _slider.Value);
    }

    [Fact]
    public void Without_a_slider_progress_is_skipped_silently()
    {
        // A loading screen with a tip and no bar: every progress report of the script bundles (one
        // at least, when they finish) finds no slider.
        using var kit = BootContent.Kit("""
            { "name": "loading", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
              "children": [ { "name": "Tip", "components": [ { "type": "Text" }, { "type": "LanguageText", "key": "100001" } ] } ] }
            """);
        kit.Build();
        kit.Boot(loadManifest: false);
        ((HeadlessDeviceFacts)kit.World!.Device).SystemLanguage = "en";
        SceneObject.CreateUI("Canvas", kit.Main!.Transform);
        var boot = kit.Main.AddComponent<Qmx_ResTools_888>();
        var receiver = kit.Main.AddComponent<BootReceiver>();

        // The boot's steps and progress reports run on this thread; other tests' lines from outside
        // any world would reach this listener too, on their own threads.
        int thread = Environment.CurrentManagedThreadId;
        var errors = new ConcurrentQueue<string>();
        using (Log.Subscribe(e =>
        {
            if (e.Level >= LogLevel.Error && Environment.CurrentManagedThreadId == thread)
                errors.Enqueue(e.Message);
        }))
        {
            boot.InitResClient(nameof(BootReceiver.OnResReady));
            kit.StepUntil(() => boot.Stage == BootStage.Done || boot.Failed || !errors.IsEmpty);
        }

        Assert.Empty(errors);
        Assert.Equal(BootStage.Done, boot.Stage);
        Assert.False(boot.Failed);
        Assert.True(receiver.Ready);
        var canvas = kit.World.Scene.Find(Qmx_ResTools_888.CanvasPath)!.Transform;
        Assert.NotNull(canvas.Find(Qmx_ResTools_888.LoadingName)); // the loading screen was shown,
        Assert.Null(canvas.Find(Qmx_ResTools_888.SliderPath));      // without a bar
    }

    /// <summary>Hears the boot's completion message.</summary>
    public sealed class BootReceiver : Component
    {
        public bool Ready { get; private set; }

        public void OnResReady() => Ready = true;
    }
}
