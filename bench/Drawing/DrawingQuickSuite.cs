/*
 * Builds one UI scene of sprites and labels, then times how long the engine takes to draw it
 * against a hand-written loop of Raylib calls in the same window. BuildScene creates the engine
 * objects and returns their positions, tints and strings, which DrawRaw replays without the UI
 * tree. DrawRaw borrows the engine's texture, glyph cache and atlases, so an engine frame runs
 * before the timing starts. Run alternates batches of both through TimeFrames and turns the totals
 * into figures.
 */
using System.Diagnostics;
using System.Numerics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Text;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Raylib_cs;
using Image = Qmx.Engine.UI.Image;
using static Raylib_cs.Raylib;
using EngineColor = Qmx.Engine.Color;
using UiText = Qmx.Engine.UI.Text;

namespace Qmx.Bench.Drawing;

/// <summary>
/// Cost of drawing through the engine against drawing the same quads straight with Raylib, in the
/// same window and run: 2,000 tinted 48 px sprites and 200 text labels. Frames are timed here
/// (Raylib's own FPS counter is unreliable on software GL) with no frame cap.
/// Figures: draw-overhead-ratio (engine frame time / raw frame time; goal at most 1.3),
/// draw-engine-fps and draw-raw-fps. Needs a display (run under xvfb-run on a server).
/// </summary>
public sealed class DrawingQuickSuite : IQuickSuite
{
    private const int Sprites = 2000;
    private const int Labels = 200;
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Counts are per batch; two rounds of two sides make 4 batches, so 80 warm-up and 480 measured
    /// frames in all.
    /// </summary>
    private const int WarmUpFrames = 20, MeasuredFrames = 120;

    /// <summary>
    /// As an iterator, it does nothing until enumerated; the whole measurement happens before the
    /// first figure comes out.
    /// </summary>
    public IEnumerable<Figure> Run()
    {
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var data = Path.Combine(Path.GetTempPath(), "qmx-bench-drawing-" + Environment.ProcessId);
        // TargetFps 0 matters: with a cap, frames would include waiting and the ratio would drift
        // towards 1.
        using var host = DesktopHost.Open(
            new WindowSettings { Title = "draw bench", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false },
            new WorldOptions { PreferencesPath = Path.Combine(data, "prefs.json") });
        var scene = BuildScene(host.World);
        host.RunFrame(1.0 / 60); // lay out and rasterise the glyphs once

        double engine = 0, raw = 0;
        // Alternate the two so drift in machine load hits both alike.
        for (int round = 0; round < 2; round++)
        {
            engine += TimeFrames(() => host.RunFrame(1.0 / 60));
            raw += TimeFrames(() => DrawRaw(host, scene));
        }
        // An engine that skipped graphics would look fast, so fewer than 2,200 drawn fails the run
        // instead of yielding a flattering ratio.
        if (host.Renderer.GraphicsDrawn < Sprites + Labels)
            throw new InvalidOperationException($"the engine drew {host.Renderer.GraphicsDrawn} graphics, expected {Sprites + Labels}");
        // Each total covers two batches of 120 frames, so 0.48 s over 240 frames gives 2 ms a
        // frame, or 500 fps.
        double engineFrame = engine / (2 * MeasuredFrames), rawFrame = raw / (2 * MeasuredFrames);
        yield return new Figure("draw-overhead-ratio", engineFrame / rawFrame);
        yield return new Figure("draw-engine-fps", 1 / engineFrame);
        yield return new Figure("draw-raw-fps", 1 / rawFrame);
        // A folder that was never created is tolerated too, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the seconds for the whole measured batch, not per frame; the warm-up frames stay
    /// outside the watch.
    /// </summary>
    private static double TimeFrames(Action frame)
    {
        for (int i = 0; i < WarmUpFrames; i++)
            frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++)
            frame();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Positions are top-left corners in window pixels with y growing downwards, as Raylib takes
    /// them.
    /// </summary>
    private sealed record Scene(Texture Texture, (Vector2 Position, EngineColor Tint)[] Sprites, (Vector2 Position, string Text)[] Labels);

    private static Scene BuildScene(World world)
    {
        var texture = new Texture(48, 48) { Name = "tile" };
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
                texture.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? EngineColor.White : new EngineColor(0.7f, 0.7f, 0.7f, 1));
        texture.Apply();
        var sprite = Sprite.Create(texture, "tile");

        var canvasObject = SceneObject.CreateUI("Canvas", null);
        canvasObject.AddComponent<Canvas>();
        var sprites = new (Vector2, EngineColor)[Sprites];
        // The fixed seed repeats the same layout and overlaps on each run, keeping figures
        // comparable.
        var random = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var position = new Vector2(random.Next(0, Width - 48), random.Next(0, Height - 48));
            var tint = new EngineColor((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1);
            sprites[i] = (position, tint);
            var node = SceneObject.CreateUI("Sprite" + i, canvasObject.Transform);
            var rt = (RectTransform)node.Transform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(48, 48);
            // Anchors and pivot sit at the bottom left, so y is flipped: a sprite at y 0 gets 720
            // - 48 - 0 = 672, and its top edge meets the window's.
            rt.AnchoredPosition = new Vector2(position.X, Height - 48 - position.Y);
            var image = node.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = tint;
        }
        var labels = new (Vector2, string)[Labels];
        for (int i = 0; i < Labels; i++)
        {
            // Integer division gives ten columns and twenty rows; label 199 lands at (1129, 688)
            // and its 30 px height ends at 718, still inside the window.
            var position = new Vector2(i % 10 * 125 + 4, i / 10 * 36 + 4);
            labels[i] = (position, "Label " + i);
            var node = SceneObject.CreateUI("Label" + i, canvasObject.Transform);
            var rt = (RectTransform)node.Transform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(120, 30);
            rt.AnchoredPosition = new Vector2(position.X, Height - 30 - position.Y);
            var text = node.AddComponent<UiText>();
            text.Content = labels[i].Item2;
            text.FontSize = 20;
        }
        return new Scene(texture, sprites, labels);
    }

    /// <summary>The same picture with Raylib calls only: one DrawTexturePro per sprite and per glyph.</summary>
    private static void DrawRaw(DesktopHost host, Scene scene)
    {
        var gpu = Qmx.Engine.Raylib.Gpu.GpuTexture.Of(scene.Texture).Texture;
        var atlases = host.Renderer.Atlases;
        var glyphCache = host.Renderer.Metrics.GlyphCache;
        var face = host.Renderer.Metrics.FaceOf(UiText.DefaultFont, FontStyle.Normal);
        // Size 20 here and in the atlas lookup must match the labels' FontSize, or the two sides
        // draw different glyphs.
        var lm = glyphCache.LineMetricsOf(face, 20);
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, 48, 48);
        foreach (var (p, tint) in scene.Sprites)
        {
            var (r, g, b, a) = tint.ToBytes();
            DrawTexturePro(gpu, source, new Rectangle(p.X, p.Y, 48, 48), Vector2.Zero, 0, new Raylib_cs.Color(r, g, b, a));
        }
        // Splits the spare line height evenly above and below: natural height 24, ascent 18 and
        // descent 4 put the baseline at 1 + 18 = 19.
        float baselineOffset = (lm.NaturalHeight - lm.Ascent - lm.Descent) / 2 + lm.Ascent;
        foreach (var (p, text) in scene.Labels)
        {
            float x = p.X;
            foreach (var ch in text)
            {
                var glyph = glyphCache.GlyphOf(face, 20, ch);
                // A space draws no quad but still advances the pen.
                if (ch != ' ')
                {
                    var atlas = atlases.Get(20);
                    var placed = atlas.Get(glyph.Face, glyph.Glyph);
                    // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
                    // rounding errors don't add up along the label.
                    DrawTexturePro(atlas.PageTexture(placed.Page), placed.Source,
                        new Rectangle(MathF.Round(x + placed.Offset.X), MathF.Round(p.Y + baselineOffset + placed.Offset.Y), placed.Source.Width, placed.Source.Height),
                        Vector2.Zero, 0, Raylib_cs.Color.White);
                }
                x += glyph.Advance;
            }
        }
        EndDrawing();
    }
}
