using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Raylib.Tests.Support;
using Qmx.Engine.UI;

namespace Qmx.Engine.Raylib.Tests;

/// <summary>What the card effects ask of the canvas: rectangle masks that turn, and meshes drawn among the widgets.</summary>
[Collection(WindowCollection.Name)]
public sealed class CardDrawingTests(WindowFixture fixture)
{
    private const int H = WindowFixture.Height;

    [Fact]
    public void A_turned_rectangle_mask_clips_by_its_turned_rectangle_inside_an_upright_one()
    {
        var shot = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            var outer = SceneKit.Node("Outer", canvas.Transform, 40, 40, 400, 240);
            outer.Add<RectMask>();
            // A 200 x 100 mask turned 45 degrees about its centre (240, 160), holding a large green square.
            var turned = SceneKit.Node("Turned", outer, 100, 70, 200, 100);
            turned.Pivot = new Vector2(0.5f, 0.5f);
            turned.AnchoredPosition = new Vector2(200, 120);
            turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            turned.Add<RectMask>();
            SceneKit.Box(turned, "Fill", -300, -300, 800, 800, new Color(0.1f, 0.8f, 0.2f, 1));
            SceneKit.Box(canvas.Transform, "After", 10, 10, 20, 20, new Color(1, 1, 1, 1));   // drawn after both masks close
            return host.RunFrameAndCapture(1.0 / 60);
        });
        PictureAssert.MatchesReference(shot, "turned-rect-mask");
        var green = (26, 204, 51);
        shot.AssertColor(240, H - 160, green);                 // the centre
        shot.AssertColor(240 + 60, H - (160 + 60), green);     // along the long axis, rising to the right
        shot.AssertColor(240 - 60, H - (160 - 60), green);
        shot.AssertColor(240 + 60, H - (160 - 60), (0, 0, 0)); // across it: outside the turned rectangle
        shot.AssertColor(240 + 90, H - 160, (0, 0, 0));        // inside the upright box it would make, outside the turned one
        shot.AssertColor(20, H - 20, (255, 255, 255));
    }

    private const string LiftShader = """
        #shader vertex
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float _Lift;
        out vec4 tint;
        void main()
        {
            vec3 p = vertexPosition;
            p.z -= _Lift * vertexColor.r;    // red vertices come towards the viewer by _Lift
            tint = vertexColor;
            gl_Position = mvp * vec4(p, 1.0);
        }
        #shader fragment
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(tint.rgb, 1.0); }
        """;

    // Two overlapping squares: a red one first in the triangle list, then a blue one over it.
    private static Mesh TwoSquares()
    {
        var mesh = new Mesh { Name = "two squares" };
        mesh.Vertices = [new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 0, 0),
                         new(50, 50, 0), new(50, 150, 0), new(150, 150, 0), new(150, 50, 0)];
        mesh.Colors = [new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1),
                       new(0, 0, 1, 1), new(0, 0, 1, 1), new(0, 0, 1, 1), new(0, 0, 1, 1)];
        mesh.Uv = new Vector2[8];
        mesh.Triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        return mesh;
    }

    [Fact]
    public void A_mesh_in_the_canvas_takes_its_shaders_parameters_each_frame_and_nearer_parts_cover_farther_ones()
    {
        var (flat, lifted) = fixture.WithHost(host =>
        {
            var canvas = SceneKit.Canvas();
            SceneKit.Box(canvas.Transform, "Under", 0, 0, 480, 320, new Color(0.2f, 0.2f, 0.2f, 1));
            var node = SceneKit.Node("Mesh", canvas.Transform, 100, 60, 10, 10);
            node.SceneObject.AddComponent<MeshFilter>().Mesh = TwoSquares();
            var graphic = node.Add<MeshGraphic>();
            graphic.RaycastTarget = false;
            var material = new Material(new Shader("Test/Lift", LiftShader));
            graphic.Material = material;
            SceneKit.Box(canvas.Transform, "Over", 0, 0, 40, 40, new Color(1, 1, 1, 1));   // widgets after it draw over it
            material.SetFloat("_Lift", 0);
            var a = host.RunFrameAndCapture(1.0 / 60);
            material.SetFloat("_Lift", 50);
            var b = host.RunFrameAndCapture(1.0 / 60);
            return (a, b);
        });
        PictureAssert.MatchesReference(lifted, "mesh-graphic-depth");
        // Flat: the blue square, later in the list, lies over the red one where they overlap.
        flat.AssertColor(100 + 75, H - (60 + 75), (0, 0, 255));
        flat.AssertColor(100 + 25, H - (60 + 25), (255, 0, 0));
        flat.AssertColor(100 + 125, H - (60 + 125), (0, 0, 255));
        flat.AssertColor(300, H - 250, (51, 51, 51));           // the widget below shows around the mesh
        // Lifted towards the viewer, the red square now covers the blue one.
        lifted.AssertColor(100 + 75, H - (60 + 75), (255, 0, 0));
        lifted.AssertColor(100 + 125, H - (60 + 125), (0, 0, 255));
        lifted.AssertColor(20, H - 20, (255, 255, 255));
    }
}
