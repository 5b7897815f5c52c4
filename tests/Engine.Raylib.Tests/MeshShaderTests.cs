/*
 * Tests the path from scene objects to pixels for meshes, custom shaders, sprites and cameras.
 * Each test builds its scene inside WithHost, runs one or two frames, and checks colours on the
 * captures afterwards. The sampled points follow from the projection: with a 60 degree view on a
 * 320 px high window, one unit at distance d covers about 277 / d px. Cameras sit at negative z
 * and look towards positive z, so objects at the origin appear in the middle, at (240, 160).
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class MeshShaderTests(WindowFixture fixture)
{
    /// <summary>
    /// Both stages live in one string, divided by the #shader lines. The material sets _Bend and
    /// _Tint by these exact names, so renaming a uniform means changing the test too. With _Bend at
    /// 0.3 the card's edges, at x = -1 and 1, move 0.3 towards the camera while its middle stays
    /// put. Colour comes from the texture coordinates alone: red is u and green is 1 - v.
    /// </summary>
    private const string GradientShader = """
        #shader vertex
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float _Bend;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            vec3 p = vertexPosition;
            p.z -= _Bend * p.x * p.x;   // bends the card towards the camera at its sides
            gl_Position = mvp * vec4(p, 1.0);
        }
        #shader fragment
        #version 330
        in vec2 uv;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(uv.x, 1.0 - uv.y, 0.0, 1.0) * _Tint;
        }
        """;

    /// <summary>
    /// Builds a card two units wide and high around the origin, with corners in the order bottom
    /// left, top left, top right, bottom right. Each call returns a new mesh, so a test can edit
    /// its vertices without affecting another.
    /// </summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh { Name = "card" };
        mesh.Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3]; // clockwise seen from the camera (front faces)
        return mesh;
    }

    [Fact]
    public void A_mesh_draws_through_a_perspective_camera_with_a_custom_shader_and_uniforms()
    {
        var shot = fixture.WithHost(host =>
        {
            var cameraObject = new SceneObject("Camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60;
            camera.BackgroundColor = new Color(0.1f, 0.1f, 0.2f, 1);
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -4);

            var material = new Material(new Shader("Test/Gradient", GradientShader));
            material.SetColor("_Tint", new Color(1, 1, 1, 1));
            material.SetFloat("_Bend", 0.3f);
            var card = new SceneObject("Card");
            card.AddComponent<MeshFilter>().Mesh = Quad();
            card.AddComponent<MeshRenderer>().Material = material;
            card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
            return host.RunFrameAndCapture(1.0 / 60);
        });
        PictureAssert.MatchesReference(shot, "mesh-custom-shader");
        // The background 0.1, 0.1, 0.2 times 255 gives about 26, 26, 51; the card is far too small
        // to reach this corner.
        shot.AssertColor(5, 5, (26, 26, 51), tolerance: 4);        // camera clear colour
        var centre = shot.Rgb(240, 160);
        Assert.InRange(centre.R, 90, 170);                          // uv (0.5, 0.5): half red, half green
        Assert.InRange(centre.G, 90, 170);
        // Texture v runs up: the top of the card has little green, the bottom much; u runs right: red grows.
        Assert.True(shot.Rgb(240, 110).G < shot.Rgb(240, 210).G);
        Assert.True(shot.Rgb(200, 160).R < shot.Rgb(280, 160).R);
    }

    [Fact]
    public void Mesh_vertices_edited_at_run_time_move_on_screen_and_a_camera_can_draw_into_a_texture()
    {
        var (before, after) = fixture.WithHost(host =>
        {
            var cameraObject = new SceneObject("Camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -4);
            var mesh = Quad();
            var material = new Material("Unlit") { Color = new Color(1, 0.5f, 0, 1) };
            var card = new SceneObject("Card");
            card.AddComponent<MeshFilter>().Mesh = mesh;
            card.AddComponent<MeshRenderer>().Material = material;

            // A second camera renders the same card into a texture shown by a raw image in the corner.
            var targetTexture = new Texture(64, 64) { Name = "target" };
            var offscreenObject = new SceneObject("Offscreen");
            var offscreen = offscreenObject.AddComponent<Camera>();
            // The very first capture already expects the card in the preview, so this camera must
            // fill the texture before the raw image is drawn in the same frame. The negative depth
            // puts it early in the camera order.
            offscreen.Depth = -1;
            offscreen.BackgroundColor = new Color(0, 0, 1, 1);
            // At distance 3 one unit is about 18 px in the 64 px texture. The card's lower edge is
            // 0.2 below the camera, so the card ends near row 36 with blue beneath. The preview
            // begins at screen row 16, which makes row 12 orange and row 56 blue; an upside-down
            // picture would swap them.
            offscreenObject.Transform.LocalPosition = new Vector3(0, -0.8f, -3); // the card shows in the upper part of its view
            offscreenObject.AddComponent<CameraTarget>().Texture = targetTexture;
            var canvas = SceneKit.Canvas();
            SceneKit.Node("Preview", canvas.Transform, 400, 240, 64, 64).Add<RawImage>().Texture = targetTexture;

            var first = host.RunFrameAndCapture(1.0 / 60);
            var moved = mesh.Vertices.Select(v => v + new Vector3(1.5f, 0, 0)).ToArray();
            // The mesh filter holds this same mesh, so assigning new vertices is enough for the
            // next frame to show the card in its new place.
            mesh.Vertices = moved;
            var second = host.RunFrameAndCapture(1.0 / 60);
            return (first, second);
        });
        before.AssertColor(240, 160, (255, 128, 0), tolerance: 4);
        // At distance 4 one unit is about 69 px, so the card first spans x 171 to 309 and, after
        // moving 1.5 units, 275 to 413. Column 180 is therefore left empty and column 390 is newly
        // covered.
        after.AssertColor(240 - 60, 160, (0, 0, 0), tolerance: 4);  // the card left the centre-left
        after.AssertColor(240 + 150, 160, (255, 128, 0), tolerance: 4);
        // The preview shows the offscreen camera's view: blue clear colour around an orange card, not upside down.
        before.AssertColor(432, 16 + 12, (255, 128, 0), tolerance: 4);
        before.AssertColor(432, 16 + 56, (0, 0, 255), tolerance: 4);
    }

    [Fact]
    public void A_sprite_renderer_draws_its_sprite_upright_at_its_pixels_per_unit()
    {
        var shot = fixture.WithHost(host =>
        {
            var cameraObject = new SceneObject("Camera");
            cameraObject.AddComponent<Camera>().BackgroundColor = Color.Black;
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -2);
            var chip = new SceneObject("Chip");
            // 64 px at 64 pixels per unit make one unit, and the centred pivot puts the sprite
            // about 69 px to either side of its position. The point sampled 80 px above the centre
            // is thus just outside it.
            var sprite = new Sprite(SceneKit.Quarters(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), pixelsPerUnit: 64);
            chip.AddComponent<SpriteRenderer>().Sprite = sprite; // one unit square
            var flipped = new SceneObject("Flipped");
            var renderer = flipped.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.FlipX = true;
            // The sprites are each one unit wide, so a distance of 1.2 leaves a gap of 0.2 and
            // neither covers the other's sample points.
            flipped.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
            return host.RunFrameAndCapture(1.0 / 60);
        });
        // At distance 2 with a 60 degree view, one unit is about 139 px on a 320 px high screen.
        shot.AssertColor(240 - 30, 160 - 30, (230, 26, 26));  // top left: red
        shot.AssertColor(240 + 30, 160 - 30, (26, 204, 26));  // top right: green
        shot.AssertColor(240 - 30, 160 + 30, (26, 51, 230));  // bottom left: blue
        shot.AssertColor(240 + 167 - 30, 160 - 30, (26, 204, 26)); // mirrored: green on the left
        shot.AssertColor(240, 160 - 80, (0, 0, 0));           // above the square
    }

    [Fact]
    public void Cameras_clear_and_draw_only_inside_their_viewports_in_depth_order()
    {
        var shot = fixture.WithHost(host =>
        {
            var left = new SceneObject("Left").AddComponent<Camera>();
            left.BackgroundColor = new Color(1, 0, 0, 1);
            left.ViewportRect = new Rect(0, 0, 0.5f, 1);
            var right = new SceneObject("Right").AddComponent<Camera>();
            right.BackgroundColor = new Color(0, 0, 1, 1);
            // Viewports are fractions of the window measured from the bottom left, with y up. This
            // one covers pixel columns 240 to 480 and the upper rows 0 to 160, so (360, 80) is its
            // centre.
            right.ViewportRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f); // the top-right quarter
            right.Depth = 1;
            return host.RunFrameAndCapture(1.0 / 60);
        });
        shot.AssertColor(100, 160, (255, 0, 0), tolerance: 2);
        shot.AssertColor(360, 80, (0, 0, 255), tolerance: 2);
        // Black here shows that neither camera's clear spilled beyond its own viewport.
        shot.AssertColor(360, 240, (0, 0, 0), tolerance: 2); // bottom-right quarter: no camera there
    }
}
