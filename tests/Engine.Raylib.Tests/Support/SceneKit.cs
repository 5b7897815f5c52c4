using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Tests.Support;

/// <summary>Small builders for visual test scenes: a canvas, placed nodes, generated pictures.</summary>
public static class SceneKit
{
    /// <summary>Runs frames on the window until <paramref name="condition"/> holds (bundles loading, say), 20 s at most.</summary>
    public static void RunUntil(DesktopHost host, Func<bool> condition)
    {
        var started = Environment.TickCount64;
        while (!condition())
        {
            if (Environment.TickCount64 - started > 20000)
                throw new TimeoutException("bundles did not load");
            host.RunFrame(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="body"/> with a fresh world on the shared window (on the GL thread).</summary>
    public static T WithHost<T>(this WindowFixture fixture, Func<DesktopHost, T> body) => fixture.Thread.Invoke(() =>
    {
        var data = Path.Combine(Path.GetTempPath(), "qmx-raylib-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var host = DesktopHost.Attach(fixture.Window, new WorldOptions { PreferencesPath = Path.Combine(data, "prefs.json") });
        try
        {
            return body(host);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    });

    public static void WithHost(this WindowFixture fixture, Action<DesktopHost> body) => fixture.WithHost(h => { body(h); return 0; });

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI node with its bottom-left corner at (x, y) pixels from the parent's bottom-left corner.</summary>
    public static RectTransform Node(string name, Transform parent, float x, float y, float width, float height)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Add<T>(this RectTransform node) where T : Component, new() => node.SceneObject.AddComponent<T>();

    /// <summary>A plain coloured image placed as <see cref="Node"/> places it.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        var image = Node(name, parent, x, y, w, h).Add<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A picture with a 6 px dark frame, a lighter inside and a diagonal: good for seeing slicing and fills.</summary>
    public static Texture FramedPicture(int size = 32)
    {
        var t = new Texture(size, size) { Name = "framed" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool frame = x < 6 || y < 6 || x >= size - 6 || y >= size - 6;
                bool diagonal = Math.Abs(x - y) <= 1;
                t.SetPixel(x, y, frame ? new Color(0.1f, 0.2f, 0.6f, 1) : diagonal ? new Color(1, 0.3f, 0.2f, 1) : new Color(0.9f, 0.9f, 0.7f, 1));
            }
        t.Apply();
        return t;
    }

    /// <summary>A square divided into four coloured quarters (red, green, blue, yellow from the top left).</summary>
    public static Texture Quarters(int size = 64)
    {
        var t = new Texture(size, size) { Name = "quarters" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x < size / 2, y < size / 2) switch
                {
                    (true, true) => new Color(0.9f, 0.1f, 0.1f, 1),
                    (false, true) => new Color(0.1f, 0.8f, 0.1f, 1),
                    (true, false) => new Color(0.1f, 0.2f, 0.9f, 1),
                    _ => new Color(0.95f, 0.85f, 0.1f, 1),
                });
        t.Apply();
        return t;
    }

    /// <summary>Red, green, blue of a screenshot pixel (x from the left, y from the top).</summary>
    public static (int R, int G, int B) Rgb(this Qmx.Engine.Imaging.PixelImage p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }

    public static void AssertColor(this Qmx.Engine.Imaging.PixelImage p, int x, int y, (int R, int G, int B) expected, int tolerance = 24)
    {
        var actual = p.Rgb(x, y);
        Assert.True(Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"pixel ({x}, {y}) is {actual}, expected about {expected}");
    }
}
