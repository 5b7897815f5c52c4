using System.Diagnostics;
using System.Numerics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Qmx.Shell.Cards;
using Image = Qmx.Engine.UI.Image;

namespace Qmx.Bench.Cards;

/// <summary>
/// The card reveal effects. In a window: a whole frame with one page-curl card being dragged (the fold
/// geometry and the draw of both clips, the flap and its shadow) against the same card at rest, and their
/// ratio (goal at most 3). Headless, with the pointer moving through the event system: the bytes the card's
/// drag adds to a frame (goal 0) against the same frame over a card that takes no drag, and both whole
/// frames; the rebuild of the bending card's 20 × 28 grid and a frame of its bend. Figures:
/// page-curl-drag-frame-us, plain-card-frame-us, page-curl-vs-plain-ratio, card-drag-alloc-bytes,
/// drag-frame-alloc-bytes, pointer-frame-alloc-bytes, bend-mesh-update-us, bend-drag-update-us.
/// The window figures need a display (run under xvfb-run on a server).
/// </summary>
public sealed class CardsQuickSuite : IQuickSuite
{
    private const int Width = 1280, Height = 720;
    private const float W = 240, H = 336;

    public IEnumerable<Figure> Run()
    {
        var (drag, plain) = DrawFrames();
        yield return new Figure("page-curl-drag-frame-us", drag);
        yield return new Figure("plain-card-frame-us", plain);
        yield return new Figure("page-curl-vs-plain-ratio", drag / plain);
        double dragFrame = DragAllocation(dragCard: true), pointerFrame = DragAllocation(dragCard: false);
        yield return new Figure("card-drag-alloc-bytes", Math.Max(0, dragFrame - pointerFrame));
        yield return new Figure("drag-frame-alloc-bytes", dragFrame);
        yield return new Figure("pointer-frame-alloc-bytes", pointerFrame);
        var (build, bendFrame) = Bend();
        yield return new Figure("bend-mesh-update-us", build);
        yield return new Figure("bend-drag-update-us", bendFrame);
    }

    private static (double Drag, double Plain) DrawFrames()
    {
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var data = Path.Combine(Path.GetTempPath(), "qmx-bench-cards-" + Environment.ProcessId);
        try
        {
            using var host = DesktopHost.Open(
                new WindowSettings { Title = "card bench", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false },
                new WorldOptions { PreferencesPath = Path.Combine(data, "prefs.json") });
            var canvas = SceneObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            var poker = PageCurlCard(canvas.Transform);
            host.RunFrame(1.0 / 60);

            double plain = 0, drag = 0;
            float x = 0;
            // Alternate the two so drift in machine load hits both alike; best of several rounds each.
            for (int round = 0; round < 5; round++)
            {
                poker.ResetEffect();
                double p = Time(() => host.RunFrame(1.0 / 60));
                poker.DragPageToPoint(new Vector3(W / 2 - 5, 0, 0));
                double d = Time(() =>
                {
                    // A pointer sweeping across the card and back, never far enough to let the card go.
                    x = x > W / 2 - 10 ? -W / 2 + 10 : x + 3;
                    poker.UpdateFold(FlipMode.RightToLeft, new Vector3(x, 0, 0));
                    host.RunFrame(1.0 / 60);
                });
                plain = round == 0 ? p : Math.Min(plain, p);
                drag = round == 0 ? d : Math.Min(drag, d);
            }
            return (drag, plain);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Microseconds per frame over 120 frames after 30 to warm up.</summary>
    private static double Time(Action frame)
    {
        for (int i = 0; i < 30; i++)
            frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 120; i++)
            frame();
        return watch.Elapsed.TotalMicroseconds / 120;
    }

    /// <summary>A headless frame with the pointer dragging the card's right edge back and forth through the event system.</summary>
    private static double DragAllocation(bool dragCard)
    {
        using var world = World.CreateHeadless();
        world.Device.ScreenWidth = Width;
        world.Device.ScreenHeight = Height;
        var canvas = SceneObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var poker = PageCurlCard(canvas.Transform);
        world.Step(1.0 / 60);
        var input = world.ScriptedInput;
        // Without a drag the same pointer goes the same way over a card that takes no drags: what the frame costs anyway.
        poker.interactable = dragCard;
        var centre = new Vector2(Width / 2f, Height / 2f);
        input.Press(centre.X + W / 2 - 10, centre.Y);
        world.Step(1.0 / 60);
        if (poker.pageDragging != dragCard)
            throw new InvalidOperationException("the edge press did not start a drag");
        float x = W / 2 - 10;
        void Frame()
        {
            x = x < -W / 2 + 20 ? W / 2 - 10 : x - 4;
            input.Press(centre.X + x, centre.Y);
            world.Step(1.0 / 60);
        }
        for (int i = 0; i < 2000; i++)
            Frame();
        const int frames = 500;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (poker.pageDragging != dragCard)
            throw new InvalidOperationException("the drag ended during the measurement");
        return bytes / (double)frames;
    }

    private static (double Build, double Frame) Bend()
    {
        var mesh = CardBendMesh.Build(20, 28);
        double build = SteadyTiming.Best(15, () =>
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < 200; i++)
                CardBendMesh.Build(20, 28, mesh);
            return watch.Elapsed.TotalMicroseconds / 200;
        });

        using var world = World.CreateHeadless();
        world.Device.ScreenWidth = Width;
        world.Device.ScreenHeight = Height;
        var canvas = SceneObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        var node = SceneObject.CreateUI("Bend", canvas.Transform);
        node.AddComponent<MeshGraphic>().Material = new Material(new Shader("bench/bend"));
        var card = node.AddComponent<Qmx_CreatCard>();
        world.Step(1.0 / 60);
        var input = world.ScriptedInput;
        input.Press(300, 360);
        world.Step(1.0 / 60);
        float x = 300;
        // The component's own work in a frame of a bend (pointer moving, parameters written): the frame minus an idle one.
        double Frames(bool moving) => SteadyTiming.Best(10, () =>
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < 200; i++)
            {
                if (moving)
                {
                    x = x > 400 ? 300 : x + 1;
                    input.Press(x, 360);
                }
                world.Step(1.0 / 60);
            }
            return watch.Elapsed.TotalMicroseconds / 200;
        });
        double bending = Frames(moving: true);
        if (card.m_End || card.m_Material!.GetFloat(CardBend.PosX) <= 0)
            throw new InvalidOperationException("the card did not bend");
        return (build, bending);
    }

    /// <summary>A page-curl card as the card table lays it out: panel, the two clips, back, flap, shadow and the uncovered area.</summary>
    private static Poker PageCurlCard(Transform canvas)
    {
        var back = Picture("card_back");
        var face = Picture("card_ks");
        var shade = Picture("lifted_shade");
        var shadow = Picture("fold_shadow");
        var panel = Node("Card", canvas, W, H);
        Image Part(string name, Transform parent, float w, float h, Sprite? sprite, bool mask = false, bool active = true)
        {
            var rt = Node(name, parent, w, h);
            var image = rt.SceneObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            if (sprite is null)
                image.Color = new Qmx.Engine.Color(1, 1, 1, 0);
            if (mask)
                rt.SceneObject.AddComponent<RectMask>();
            rt.SceneObject.SetActive(active);
            return image;
        }
        var next = Part("NextPageClip", panel, W, H, null, mask: true);
        var rest = Part("RightNext", panel, W, H, back);
        var clip = Part("ClippingPlane", panel, W, H, null, mask: true);
        var left = Part("Left", clip.Transform, W, H, back, active: false);
        var right = Part("Right", clip.Transform, W, H, face, active: false);
        var fold = Part("Shadow", right.Transform, W, W, shadow, active: false);
        var edge = Node("EdgeRight", panel, 56, H - 112);
        edge.AnchoredPosition = new Vector2(W / 2 - 28, 0);
        edge.SceneObject.AddComponent<Image>().Color = new Qmx.Engine.Color(1, 1, 1, 0);
        var poker = panel.SceneObject.AddComponent<Poker>();
        (poker.PokerPanel, poker.ClippingPlane, poker.NextPageClip, poker.RightNext, poker.Left, poker.Right, poker.Shadow) =
            (panel, clip, next, rest, left, right, fold);
        (poker.pokerBack, poker.pokerFront, poker.pokerFinish, poker.background) = (back, face, face, shade);
        var zone = edge.SceneObject.AddComponent<PokerEdge>();
        zone.poker = poker;
        zone.side = PokerSide.Right;
        return poker;
    }

    private static RectTransform Node(string name, Transform parent, float w, float h)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A picture of the demo hall's card table, read from content/.</summary>
    private static Sprite Picture(string name)
    {
        string path = Path.Combine(ContentFolder(), "preloadres", "cardtable", name + ".png");
        var picture = ImageCodec.Decode(File.ReadAllBytes(path), name);
        return Sprite.Create(Texture.FromRgba(picture.Width, picture.Height, picture.Rgba, name), name);
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above the benchmark");
    }
}
