using Qmx.Engine.Raylib.Gpu;
using System.Numerics;
using Qmx.Engine.Fonts;
using Qmx.Engine.Raylib.Drawing;
using Qmx.Engine.Raylib.Text;
using Qmx.Engine.Raylib.Window;
using Qmx.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using UiText = Qmx.Engine.UI.Text;
using Image = Qmx.Engine.UI.Image;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's frame: the 3D view of every camera in depth order, then every canvas in sort
/// order over it. Inside a canvas, graphics draw in hierarchy order with their colour times the alpha
/// of their canvas groups; rectangle masks clip by scissor, graphic masks by stencil, nested in any
/// mix. Graphics that build their own triangles (<see cref="IMeshGraphic"/>) draw those; other graphic
/// types can be taught with <see cref="RegisterDrawer{T}"/>, and components drawn in the 3D view
/// with <see cref="RegisterSceneDrawer{T}"/>. Overlays (<see cref="Overlay.Overlays"/>) draw last.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IScreenCapture, IDisposable
{
    private readonly Dictionary<Type, Action<Graphic, UiDrawContext>> _drawers = new();
    private readonly UiDrawContext _context = new();
    private readonly UIMesh _mesh = new();
    private readonly ScissorStack _scissors = new();
    private readonly CameraRenderer _cameras = new();
    private readonly MeshGraphicDrawer _meshGraphics = new();
    private readonly OverlayCanvas _overlay;
    private StencilMasks? _masks;
    private DrawBatch? _batch;
    private Vector2 _worldToScreen = Vector2.One;
    private float _screenHeight;
    private int _renderWidth;
    private double _time;
    private Camera? _camera; // the camera the canvas being drawn is seen through

    public SceneRenderer(SkiaFontMetrics metrics)
    {
        Metrics = metrics;
        Atlases = new GlyphAtlasCache(metrics.GlyphCache);
        _overlay = new OverlayCanvas(Atlases, metrics, _scissors);
        metrics.GlyphRequestHandler = RequestGlyphs;
        RegisterDrawer<Image>(ImageDrawer.Draw);
        RegisterDrawer<RawImage>(ImageDrawer.DrawRaw);
        RegisterDrawer<UiText>(DrawText);
        RegisterDrawer<MeshGraphic>(_meshGraphics.Draw);
        RegisterSceneDrawer<Qmx.Engine.Skeleton.SceneSkeleton>(Skeleton.SceneSkeletonDrawer.Draw);
    }

    public SkiaFontMetrics Metrics { get; }
    public GlyphAtlasCache Atlases { get; }

    /// <summary>What the screen is cleared to before cameras draw.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Graphics drawn in the last frame (tests and the benchmark check it).</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>Teaches the renderer to draw graphics of type <typeparamref name="T"/> (and its subclasses without a drawer of their own).</summary>
    public void RegisterDrawer<T>(Action<T, UiDrawContext> draw) where T : Graphic =>
        _drawers[typeof(T)] = (g, c) => draw((T)g, c);

    /// <summary>Teaches the cameras to draw components of type <typeparamref name="T"/> in the 3D view (scene skeletons, effects).</summary>
    public void RegisterSceneDrawer<T>(Action<T, SceneDrawContext> draw) where T : Component => _cameras.AddSceneDrawer(draw);

    /// <summary>Called by the host after BeginDrawing: clears colour, depth and stencil.</summary>
    public void BeginFrame(DesktopWindow? window)
    {
        _batch ??= new DrawBatch();
        ClearBackground(ClearColor.ToRaylib());
        _masks ??= new StencilMasks();
        _masks.BeginFrame();
        GraphicsDrawn = 0;
    }

    /// <summary>Called by the host before EndDrawing.</summary>
    public void EndFrame()
    {
        DrawBatch.Flush();
        _scissors.Reset();
        _masks?.Reset();
    }

    public void Render(World world)
    {
        _time = world.Time.GameTime;
        int renderHeight = GetRenderHeight();
        int renderWidth = GetRenderWidth();
        _screenHeight = renderHeight;
        _renderWidth = renderWidth;
        // Engine screen coordinates are drawable pixels; Raylib draws in screen units (they differ on high-DPI screens).
        _worldToScreen = new Vector2(GetScreenWidth() / (float)Math.Max(1, renderWidth), GetScreenHeight() / (float)Math.Max(1, renderHeight));

        _cameras.Render(world, _time);
        DrawCanvases(world);
        DrawOverlays(world, renderWidth, renderHeight);
    }

    private void DrawOverlays(World world, int width, int height)
    {
        if (Overlay.Overlays.ActiveIn(world).Count == 0)
            return;
        DrawBatch.Flush();
        Rlgl.DisableBackfaceCulling();
        _overlay.Begin(_worldToScreen);
        Overlay.Overlays.DrawAll(world, _overlay, width, height);
        DrawBatch.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvases(World world)
    {
        _masks ??= new StencilMasks();
        DrawBatch.Flush();
        Rlgl.DisableBackfaceCulling(); // mirrored UI (negative scale) must still show
        Rlgl.DisableDepthTest();
        var canvases = CanvasRegistry.For(world).InDrawOrder();
        // Canvases seen through a camera first, over that camera's 3D view; overlays after, over everything.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var canvas in canvases)
            {
                if (!canvas.IsRootCanvas && !canvas.OverrideSorting)
                    continue; // drawn as part of its parent canvas
                var camera = CanvasCamera.Of(canvas);
                if ((pass == 0) != (camera is not null))
                    continue;
                if (camera is null && canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
                    continue; // a world canvas with no camera to see it through
                if (camera is not null && !SeesCanvas(camera, canvas))
                    continue;
                _camera = camera;
                _context.ThroughCamera(camera is null ? null : CameraProjection.WorldToScreen(camera, _renderWidth, (int)_screenHeight, _worldToScreen));
                if (camera is not null)
                {
                    // Tested against the depth the cameras left, without writing it: graphics of a canvas never hide each other.
                    DrawBatch.Flush();
                    Rlgl.EnableDepthTest();
                    Rlgl.DisableDepthMask();
                }
                try { DrawTree(canvas.Transform, canvas); }
                finally
                {
                    if (camera is not null)
                    {
                        DrawBatch.Flush();
                        Rlgl.EnableDepthMask();
                        Rlgl.DisableDepthTest();
                    }
                    _camera = null;
                    _context.ThroughCamera(null);
                }
            }
        }
        DrawBatch.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A camera draws a canvas on the screen when it draws to the screen and its culling mask has the canvas's layer.</summary>
    private static bool SeesCanvas(Camera camera, Canvas canvas) =>
        (camera.CullingMask & (1 << (canvas.SceneObject.Layer & 31))) != 0
        && camera.SceneObject.GetComponent<CameraTarget>() is not { Enabled: true, Texture: not null };

    /// <summary>The screen rectangle (Raylib's units, y down) that holds a mask's clip rectangle as its camera shows it.</summary>
    private (float X, float Y, float W, float H) ProjectedClip(RectMask mask)
    {
        var r = mask.RectTransform.Rect;
        var p = mask.Padding;
        float x0 = r.X - p.X, y0 = r.Y - p.Y, x1 = r.X + r.Width + p.Z, y1 = r.Y + r.Height + p.W;
        var m = mask.Transform.LocalToWorldMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector2> corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        foreach (var c in corners)
        {
            var s = _context.WorldToScreen(Vector3.Transform(new Vector3(c, 0), m));
            minX = Math.Min(minX, s.X); maxX = Math.Max(maxX, s.X);
            minY = Math.Min(minY, s.Y); maxY = Math.Max(maxY, s.Y);
        }
        return (minX, minY, Math.Max(0, maxX - minX), Math.Max(0, maxY - minY));
    }

    private void DrawTree(Transform node, Canvas canvas)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf)
            return;
        var parts = NodeParts.Of(obj);
        if (node != canvas.Transform && parts.Canvas is { Enabled: true, OverrideSorting: true })
            return; // a nested canvas with its own order draws in its own turn

        bool scissor = false;
        RectMask? turnedMask = null;
        if (_camera is not null && parts.RectMask is { Enabled: true } seen)
        {
            // Through a camera a clip rectangle may be turned and foreshortened: clip to what holds it on screen.
            var (x, y, w, h) = ProjectedClip(seen);
            _scissors.Push(x, y, w, h);
            scissor = true;
            if (_scissors.IsEmpty)
            {
                _scissors.Pop();
                return;
            }
        }
        else if (parts.RectMask is { Enabled: true } turned && !RectMaskShape.IsUpright(turned))
        {
            turnedMask = turned;
            _masks!.Push((turned, _worldToScreen, _screenHeight), static s => RectMaskShape.Draw(s.turned, s._worldToScreen, s._screenHeight));
        }
        else if (parts.RectMask is { Enabled: true } rectMask)
        {
            var r = rectMask.WorldClipRect;
            _scissors.Push(r.X * _worldToScreen.X, (_screenHeight - r.Y - r.Height) * _worldToScreen.Y, r.Width * _worldToScreen.X, r.Height * _worldToScreen.Y);
            scissor = true;
            if (_scissors.IsEmpty)
            {
                _scissors.Pop();
                return; // nothing inside can show
            }
        }

        var graphic = parts.Graphic;
        bool drawable = graphic is { Enabled: true } && !graphic.IsDestroyed;
        Graphic? maskGraphic = null;
        if (parts.Mask is { Enabled: true } mask && drawable)
        {
            maskGraphic = graphic;
            _masks!.Push(graphic!, g => DrawGraphic(g, forMask: true));
            if (!mask.ShowMaskGraphic)
                drawable = false;
        }

        try
        {
            if (drawable)
                DrawGraphic(graphic!, forMask: false);
            for (int i = 0; i < node.ChildCount; i++)
                DrawTree(node.GetChild(i), canvas);
        }
        finally
        {
            // Close what this node opened even when a drawer failed, so the rest of the frame is not clipped by it.
            if (maskGraphic is not null)
                _masks!.Pop(maskGraphic, g => DrawGraphic(g, forMask: true));
            if (scissor)
                _scissors.Pop();
            if (turnedMask is not null)
                _masks!.Pop((turnedMask, _worldToScreen, _screenHeight), static s => RectMaskShape.Draw(s.turnedMask, s._worldToScreen, s._screenHeight));
        }
    }

    /// <summary>What the draw walk asks of a node, found in one pass over its components (each the first live one, as GetComponent gives).</summary>
    private readonly record struct NodeParts(Canvas? Canvas, RectMask? RectMask, Graphic? Graphic, Mask? Mask)
    {
        public static NodeParts Of(SceneObject obj)
        {
            Canvas? canvas = null;
            RectMask? rectMask = null;
            Graphic? graphic = null;
            Mask? mask = null;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                    continue;
                switch (c)
                {
                    case Graphic g: graphic ??= g; break;
                    case RectMask r: rectMask ??= r; break;
                    case Mask m: mask ??= m; break;
                    case Canvas v: canvas ??= v; break;
                }
            }
            return new NodeParts(canvas, rectMask, graphic, mask);
        }
    }

    private void DrawGraphic(Graphic graphic, bool forMask)
    {
        var drawer = DrawerFor(graphic.GetType());
        if (drawer is null && graphic is not IMeshGraphic)
            return;
        var shader = forMask ? null : MaterialBinder.ShaderOf(graphic.Material);
        if (shader is not null)
        {
            DrawBatch.Flush();
            BeginShaderMode(shader.Shader);
            MaterialBinder.SetUniforms(shader, graphic.Material!, _time);
            if (shader.Blend is { } blend)
                BeginBlendMode(blend);
        }
        _context.Begin(graphic.Transform, _worldToScreen, _screenHeight);
        _context.ForMask = forMask;
        // Through a camera, what a drawer puts down as plain quads (text) lies at the graphic's depth.
        if (_camera is not null)
            Draw2D.Depth = _context.DepthAt(graphic.RectTransform.Rect.Center);
        // A graphic with masking turned off ignores the masks and rect clips of its parents.
        bool unmasked = !forMask && !graphic.Maskable;
        if (unmasked)
        {
            _masks?.Suspend();
            _scissors.Suspend();
        }
        try
        {
            if (drawer is not null)
                drawer(graphic, _context);
            else
                DrawMeshGraphic((IMeshGraphic)graphic);
        }
        finally
        {
            Draw2D.Depth = null;
            if (unmasked)
            {
                DrawBatch.Flush();
                _scissors.Resume();
                _masks?.Resume();
            }
        }
        if (!forMask)
            GraphicsDrawn++;
        if (shader is not null)
        {
            if (shader.Blend is not null)
                EndBlendMode();
            EndShaderMode();
        }
    }

    /// <summary>Graphics that shape themselves (circle images, skeletons): whatever triangles they build.</summary>
    private void DrawMeshGraphic(IMeshGraphic graphic)
    {
        _mesh.Clear();
        graphic.PopulateMesh(_mesh);
        if (_mesh.VertexCount > 0)
            _context.DrawMesh(_mesh);
    }

    private Action<Graphic, UiDrawContext>? DrawerFor(Type type)
    {
        for (var t = type; t is not null && t != typeof(Graphic); t = t.BaseType)
            if (_drawers.TryGetValue(t, out var d))
            {
                if (t != type)
                    _drawers[type] = d; // remember for the subclass
                return d;
            }
        return null;
    }

    private void DrawText(UiText text, UiDrawContext context)
    {
        var content = text.Content;
        if (string.IsNullOrEmpty(content))
            return;
        var color = text.DrawColor;
        if (color.A <= 0 && !context.ForMask)
            return;
        var layout = text.Layout;
        if (layout.Lines.Count == 0 || layout.FontSize <= 0)
            return;
        var rect = text.RectTransform.Rect;
        var face = Metrics.FaceOf(text.EffectiveFont, text.FontStyle);
        float top = TextGeometry.FirstLineTop(text, layout, rect);
        var boxToScreen = context.BoxToScreen(rect.X, rect.Y + rect.Height);
        var font = text.EffectiveFont;
        TextDrawer.DrawLines(Atlases, face, layout, text.Alignment, rect.Width, top, boxToScreen,
            context.PixelsPerUnit / _worldToScreen.X, color.ToRaylib(), layout.HasRuns ? style => Metrics.FaceOf(font, style) : null);
    }

    public Assets.Texture CaptureScreen()
    {
        var picture = ScreenReader.Read();
        return Assets.Texture.FromRgba(picture.Width, picture.Height, picture.Rgba, "screen");
    }

    public Assets.Texture CaptureScreen(Rect area)
    {
        int height = GetRenderHeight();
        int x = (int)MathF.Floor(area.X), w = (int)MathF.Ceiling(area.Width);
        int top = height - (int)MathF.Ceiling(area.Y + area.Height), h = (int)MathF.Ceiling(area.Height);
        var picture = ScreenReader.Read(x, top, w, h);
        return Assets.Texture.FromRgba(picture.Width, picture.Height, picture.Rgba, "screen");
    }

    private bool RequestGlyphs(Assets.Font font, string text, int size, Assets.FontStyle style)
    {
        return Atlases.Request(text, Metrics.FaceName(font), size, SkiaFontMetrics.ToImaging(style)) > 0;
    }

    public void Dispose()
    {
        if (Metrics.GlyphRequestHandler == RequestGlyphs)
            Metrics.GlyphRequestHandler = null;
        Atlases.Dispose();
        _masks?.Dispose();
        _cameras.Dispose();
        _meshGraphics.Dispose();
        _batch?.Dispose();
    }
}
