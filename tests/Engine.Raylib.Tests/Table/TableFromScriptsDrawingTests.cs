/*
 * Takes a table the whole way from content files to pixels: `BuildContent` writes and builds a
 * bundle, the world loads it, and a Lua script creates, faces and moves the tiles. The test
 * attaches its own host rather than using `SceneKit.WithHost`, because the world needs a device
 * and a configuration that point at the built package. The order is fixed: build, copy the
 * manifests, load the bundle, create camera and table root, then run the script. Frames must be
 * run for loading and tweens to advance.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Qmx.Engine.Imaging;
using Qmx.Engine.Platform;
using Qmx.Engine.Raylib.Hosting;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Scripting;
using Qmx.Shell.Boot;
using Qmx.Shell.Bundles;
using Qmx.Shell.Platform;
using Qmx.Shell.ScriptApi.Game;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Engine.Raylib.Tests.Table;

/// <summary>
/// A table the scripts build through the game API from a bundle made by the Bundler: the table root
/// with its texture list, tiles from a template with a mesh asset and a material, faces picked from
/// the atlas, a tween or two, all drawn by the table camera in the real window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TableFromScriptsDrawingTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps runs apart; content, package, device data and
    /// preferences all live under it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qmx-table3d-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // `DirectoryNotFoundException` is an `IOException`, so a test that failed before writing
        // anything still cleans up quietly.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Tiles_made_and_faced_by_the_scripts_stand_on_the_table()
    {
        string package = BuildContent();
        var (shot, fov, moved) = fixture.Thread.Invoke(() =>
        {
            // `using` disposes in reverse order: the Lua host first, then the world, then the
            // device the world was given.
            using var device = new HeadlessDeviceFacts(Path.Combine(_root, "data")) { PackagePath = package };
            using var host = DesktopHost.Attach(fixture.Window, new WorldOptions
            {
                Device = device,
                PreferencesPath = Path.Combine(_root, "prefs.json"),
                Configuration = new ShellConfiguration { Native = new DesktopNativeActivity(new DesktopNativeOptions { PackageStreamingAssets = package }) },
            });
            // The device has no screen of its own, so it is given the window's size before the
            // script runs; 480 / 320 = 1.5 is the ratio behind the field of view checked at the
            // end.
            device.ScreenWidth = WindowFixture.Width;
            device.ScreenHeight = WindowFixture.Height;
            var main = new SceneObject("main");
            var manager = main.AddComponent<Qmx_AssetBundlesManage>();
            bool ready = false;
            // The manifests must be in place before a bundle is asked for. The routine moves on
            // only as `RunUntil` runs frames, and `Then` raises the flag when it has finished.
            main.AddComponent<Host>().StartRoutine(Then(manager.Qmx_PreCopyManifestFiles(), () => ready = true));
            SceneKit.RunUntil(host, () => ready);
            // Cleared before the load call, not after it: a callback that came at once would
            // otherwise be wiped out, and without the reset the next wait would end immediately.
            ready = false;
            manager.Qmx_LoadAssetBundle(["table"], (_, _) => ready = true);
            SceneKit.RunUntil(host, () => ready);

            var cameraObject = new SceneObject("Camera", main.Transform) { Tag = "MainCamera" };
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.12f, 0.25f, 0.18f, 1);
            cameraObject.Transform.Position = new Vector3(0, 7, -13);
            // From 7 up and 13 back, a pitch of 28° aims almost exactly at the origin, where the
            // row is centred.
            cameraObject.Transform.EulerAngles = new Vector3(28, 0, 0);
            ((TemplateAsset)Qmx_ResTools_888.Qmx_Load_888("table/Table3D")!).Instantiate(null);

            using var lua = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
            // The script calls `Qmx_GameAPI` in its first line, so the bindings have to be
            // registered before it runs.
            Qmx.Shell.ScriptBindings.Register(lua);
            lua.DoString("""
                Qmx_GameAPI.Qmx_Init3D()
                Qmx_GameAPI.Qmx_Set3DModle()
                for i = 1, 9 do
                  local tile = Qmx_GameAPI.Qmx_Create3D('table/', 'Tile', { (i - 5) * 1.1, 0, 0 })
                  tile.Name = 'Tile' .. i
                  Qmx_GameAPI.Qmx_SetPai(tile, (i - 1) % 3, i)
                end
                -- the fifth tile is played: it slides forward and turns a little
                local played = Qmx_GameAPI.Qmx_FindObj('Tile5')
                Qmx_GameAPI.Qmx_DoMove(played, 0.3, { 0, 0, -2.5 })
                Qmx_GameAPI.Qmx_DoRotate(played, 0.3, { 0, 20, 0 })
                """, "table");
            // 30 frames of 0.02 s are 0.6 s, twice the length of the tweens, so the played tile
            // has stopped before the capture.
            for (int i = 0; i < 30; i++)
                host.RunFrame(1.0 / 50);
            var picture = host.RunFrameAndCapture(1.0 / 50);
            return (picture, camera.FieldOfView, Qmx_GameAPI.Qmx_FindObj("Tile5")!.Transform.Position);
        });
        Assert.Equal(30, fov); // 480 × 320 is wider than 1.45
        // Tile5 is created at x = (5 − 5) · 1.1 = 0, so the move has to end at exactly its target;
        // the small tolerance covers float error.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2.5f), moved) < 1e-3f);
        PictureAssert.MatchesReference(shot, "table-tiles-from-scripts");
    }

    private string BuildContent()
    {
        // Assets refer to each other by path without the last extension: `table/faces` is
        // faces.png and `table/tile.mat` is tile.mat.json. Renaming a file means changing each
        // reference to it, including the names used by the test and its script.
        var files = new TestContent(_root);
        files.Write("table/bundle.json", "{}");
        var atlas = TableScenes.FaceAtlas();
        files.Write("table/faces.png", ImageCodec.EncodePng(new PixelImage(atlas.Width, atlas.Height, atlas.Pixels.ToArray())));
        files.Write("table/tile.mat.json", """{ "shader": "Table/Tile", "textures": { "_MainTex": "table/faces" } }""");
        files.Write("table/tile.mesh.json", MeshJson(TableScenes.TileMesh()));
        files.Write("table/Table3D.json", """
            { "name": "3d", "transform": { },
              "components": [ { "type": "SourceImageList", "mats": [ "table/tile.mat" ], "items": [ "table/faces" ] } ] }
            """);
        // With `$$`, single braces are literal JSON and double ones insert values. The selector's
        // numbers come from the constants `FaceAtlas` draws with, so picture and lookup cannot
        // drift apart.
        files.Write("table/Tile.json", $$"""
            { "name": "Tile", "transform": { },
              "components": [ { "type": "MeshFilter", "mesh": "table/tile.mesh" }, { "type": "MeshRenderer", "sharedMaterial": "table/tile.mat" },
                              { "type": "TestUV", "startX": {{TableScenes.StartX}}, "startY": {{TableScenes.StartY}}, "invalX": {{TableScenes.InvalX}},
                                "invalY": {{TableScenes.InvalY}}, "width": {{TableScenes.FaceWidth}}, "height": {{TableScenes.FaceHeight}} } ] }
            """);
        return files.Build();
    }

    private static string MeshJson(Assets.Mesh mesh)
    {
        // The invariant culture keeps a decimal comma out of the JSON. Four decimals are enough
        // for the finest values in the mesh, such as the face's z of −0.355 and the body's uv of
        // 0.001.
        static string N(float n) => n.ToString("0.####", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{ \"vertices\": [").Append(string.Join(", ", mesh.Vertices.Select(p => $"[{N(p.X)}, {N(p.Y)}, {N(p.Z)}]")));
        sb.Append("], \"uv\": [").Append(string.Join(", ", mesh.Uv.Select(p => $"[{N(p.X)}, {N(p.Y)}]")));
        sb.Append("], \"triangles\": [").Append(string.Join(", ", mesh.Triangles)).Append("] }");
        return sb.ToString();
    }

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action after)
    {
        // Yielding the inner routine lets the runner finish it first; `after` runs only when this
        // one is resumed.
        yield return inner;
        after();
    }

    /// <summary>
    /// An empty component, there to give the test something to call `StartRoutine` on.
    /// </summary>
    private sealed class Host : Component { }
}
