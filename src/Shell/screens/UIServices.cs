using Qmx.Engine;
using Qmx.Shell.Bundles;
using Qmx.Shell.Locale.TextRepair;
using Qmx.Shell.Widgets;

namespace Qmx.Shell.Screens;

/// <summary>
/// The UI side of one world: the root canvas and every service the screens, widgets and the legacy text
/// repair need, made together and wired to each other once. A fresh world starts with fresh ones and
/// two worlds never share them.
/// </summary>
public sealed class UIServices
{
    public RootCanvas Canvas { get; } = new();
    public UIRoutineRunner Routines { get; } = new();
    public ScreenCache Cache { get; } = new();
    public LegacyTextRepairService TextRepair { get; }
    public ScreenFactory Factory { get; }
    public AsyncScreenLoader AsyncLoader { get; }
    public ScreenCloser Closer { get; }
    public UIOptions Options { get; }
    public SpriteLists SpriteLists { get; } = new();
    public NetImages NetImages { get; } = new();
    public ImageOperations Images { get; }
    public CardFaces CardFaces { get; }
    public TextWidgets Texts { get; }
    public ScrollListOperations ScrollLists { get; }
    public MarqueeOperations Marquees { get; }
    public EffectSpawner Effects { get; }

    private UIServices()
    {
        TextRepair = new LegacyTextRepairService(Canvas, Routines);
        Factory = new ScreenFactory(Canvas, Cache, TextRepair);
        AsyncLoader = new AsyncScreenLoader(Canvas, Cache, TextRepair, Routines);
        Closer = new ScreenCloser(Canvas, Cache, Factory);
        Options = new UIOptions(TextRepair, AsyncLoader);
        Images = new ImageOperations(SpriteLists, NetImages);
        CardFaces = new CardFaces(SpriteLists, Images);
        Texts = new TextWidgets(TextRepair);
        ScrollLists = new ScrollListOperations(Canvas);
        Marquees = new MarqueeOperations(Canvas, Factory);
        Effects = new EffectSpawner(Factory, SpriteLists);
        Cache.ListenTo(Qmx_AssetBundlesManage._instance);
    }

    /// <summary>The UI services of the current world (or of this flow of work when no world is current), made on first use.</summary>
    public static UIServices Current => WorldServices.Current.GetOrAdd(static () => new UIServices());

    /// <summary>The UI services of <paramref name="world"/>, made on first use.</summary>
    public static UIServices Of(World world) => world.Services.GetOrAdd(static () => new UIServices());

    /// <summary>
    /// Binds the root canvas "main/Canvas" (once) and gives it the URL image loader, logs the start once,
    /// and starts the text repair's watcher when the repair is on.
    /// </summary>
    public void Init()
    {
        if (!SceneObject.IsAlive(Canvas.Root) && SceneObject.Find(RootCanvas.ScenePath) is { } canvas)
        {
            Canvas.Root = canvas.Transform;
            NetImages.AttachTo(canvas);
        }
        Canvas.LogBootOnce();
        Cache.ListenTo(Qmx_AssetBundlesManage._instance);
        TextRepair.Watcher.TryStart();
    }
}
