/*
 * Compares the engine's renderer with bare Raylib drawing on one scene. Run opens a window and
 * builds the tiles, then times engine frames and DrawRaw frames in turn through TimeFrames. Both
 * sides read the same camera, transforms and texture, so a change to the scene reaches both.
 * DrawRaw needs the open window and must put back the global Rlgl state it changes, because engine
 * frames follow it in the next round.
 */
using System.Diagnostics;
using System.Numerics;
using Qmx.Bench.Harness;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Gpu;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Qmx.Engine.Color;
using Material = Qmx.Engine.Assets.Material;
using Transform = Qmx.Engine.Transform;
using Camera = Qmx.Engine.Camera;

namespace Qmx.Bench.Table;

/// <summary>
/// The 3D table path against plain Raylib in the same window and run: 500 textured tiles (boxes
/// with one shared material) seen through a perspective camera, drawn by the engine's renderer,
/// then the same 500 meshes with the same matrices straight through Raylib's mesh drawing.
/// Figures: table-500-objects-draw-fps, table-500-objects-draw-raw-fps (the 3D baseline) and
/// table-500-objects-draw-ratio (engine frame time / raw frame time). Needs a display.
/// </summary>
public sealed class TableDrawQuickSuite : IQuickSuite
{
    private const int Objects = 500;
    private const int Width = 1280, Height = 720;
    private const int WarmUpFrames = 20, MeasuredFrames = 120;

    public IEnumerable<Figure> Run()
    {
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var data = Path.Combine(Path.GetTempPath(), "qmx-bench-table-" + Environment.ProcessId);
        using var host = DesktopHost.Open(
            new WindowSettings { Title = "table bench", Width = Width, Height = Height, Resizable = false, HighDpi = false, TargetFps = 0, Audio = false },
            new WorldOptions { PreferencesPath = Path.Combine(data, "prefs.json") });
        host.World.Device.ScreenWidth = Width;
        host.World.Device.ScreenHeight = Height;
        var (camera, tiles, material) = BuildTable();
        host.RunFrame(1.0 / 60);

        double engine = 0, raw = 0;
        // The two sides alternate so that slow drift in the machine's load falls on both.
        for (int round = 0; round < 2; round++)
        {
            engine += TimeFrames(() => host.RunFrame(1.0 / 60));
            raw += TimeFrames(() => DrawRaw(camera, tiles, material));
        }
        // Each sum covers two rounds of 120 frames, so it is divided by 240: 0.48 s in total gives
        // 2 ms a frame, or 500 fps. A ratio above 1 means the engine is slower than raw drawing.
        double engineFrame = engine / (2 * MeasuredFrames), rawFrame = raw / (2 * MeasuredFrames);
        yield return new Figure("table-500-objects-draw-fps", 1 / engineFrame);
        yield return new Figure("table-500-objects-draw-raw-fps", 1 / rawFrame);
        yield return new Figure("table-500-objects-draw-ratio", engineFrame / rawFrame);
        // A missing directory is harmless here, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private static double TimeFrames(Action frame)
    {
        // Warm-up runs outside the stopwatch and again in each round, because the other side has
        // just been drawing.
        for (int i = 0; i < WarmUpFrames; i++)
            frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++)
            frame();
        return watch.Elapsed.TotalSeconds;
    }

    private static (Camera Camera, Transform[] Tiles, Material Material) BuildTable()
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45;
        cameraObject.Transform.Position = new Vector3(0, 18, -22);
        cameraObject.Transform.EulerAngles = new Vector3(40, 0, 0);
        var texture = new Texture(64, 64) { Name = "tile" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                texture.SetPixel(x, y, x < 4 || y < 4 || x > 59 || y > 59 ? new EngineColor(0.1f, 0.5f, 0.3f, 1) : new EngineColor(0.95f, 0.93f, 0.85f, 1));
        texture.Apply();
        var material = new Material("Table/Tile") { MainTexture = texture };
        var table = new SceneObject("3d");
        var tiles = new Transform[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var tile = new SceneObject("Tile" + i, table.Transform);
            // Lays out 25 columns by 20 rows: tile 0 lands at (-13.2, 0, -14) and tile 499 at
            // (13.2, 0, 12.6).
            tile.Transform.LocalPosition = new Vector3(i % 25 - 12, 0, i / 25 - 10) * new Vector3(1.1f, 1, 1.4f);
            tile.Transform.LocalScale = new Vector3(1, 0.6f, 1.3f);
            // Yaw runs from -15 to 14 degrees, so neighbours get different rotations; tile 5 gets
            // 35 % 30 - 15 = -10.
            tile.Transform.LocalEulerAngles = new Vector3(0, i * 7 % 30 - 15, 0);
            tile.AddComponent<MeshFilter>().Shape = BuiltinShape.Box;
            tile.AddComponent<MeshRenderer>().SharedMaterial = material;
            tiles[i] = tile.Transform;
        }
        return (camera, tiles, material);
    }

    private static Raylib_cs.Material s_raw;
    private static bool s_rawReady;

    /// <summary>The same meshes with Raylib only: the camera's matrices set once, one DrawMesh per tile.</summary>
    private static unsafe void DrawRaw(Camera camera, Transform[] tiles, Material material)
    {
        // Loaded on first use, since it needs a live graphics context, then kept so that later
        // frames don't pay for it.
        if (!s_rawReady)
        {
            s_raw = LoadMaterialDefault();
            s_rawReady = true;
        }
        s_raw.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTexture.Of(material.MainTexture!).Texture;
        var mesh = GpuMesh.Of(BuiltinMeshes.Box).Mesh;
        BeginDrawing();
        ClearBackground(camera.BackgroundColor.ToBytes() is var (r, g, b, a) ? new Raylib_cs.Color(r, g, b, a) : default);
        // Flushes what is already batched, which would otherwise be drawn with the matrices set
        // below.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // Raymath wants radians, so 45 degrees becomes about 0.785. The float cast keeps the
        // aspect at 1.78 instead of an integer 1.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, Width / (float)Height, camera.NearClipPlane, camera.FarClipPlane));
        // The scale negates z after the camera transform, because OpenGL clip conventions look
        // down negative z. The transpose turns the row-vector layout of System.Numerics into the
        // one Raylib expects.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Negating z mirrors the winding of the triangles, so front faces (0) are culled here in
        // place of back faces (1).
        Rlgl.SetCullFace(0);
        foreach (var t in tiles)
            DrawMesh(mesh, s_raw, Matrix4x4.Transpose(t.LocalToWorldMatrix));
        // Flushes again while this pass's matrices and culling are still in force; the lines after
        // it restore the earlier state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        EndDrawing();
    }
}
