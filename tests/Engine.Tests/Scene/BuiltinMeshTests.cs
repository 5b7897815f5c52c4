using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;

namespace Qmx.Engine.Tests.Scene;

public sealed class BuiltinMeshTests : WorldTest
{
    [Theory]
    [InlineData(BuiltinShape.Quad, 4, 1)]
    [InlineData(BuiltinShape.Box, 24, 6)]
    public void Shapes_are_unit_sized_and_every_face_winds_clockwise_from_outside(BuiltinShape shape, int vertices, int sides)
    {
        var mesh = BuiltinMeshes.Of(shape)!;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(sides * 6, mesh.Triangles.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        mesh.RecalculateBounds();
        Assert.Equal(shape == BuiltinShape.Box ? Vector3.One : new Vector3(1, 1, 0), mesh.Bounds.Size);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            var n = mesh.Normals[mesh.Triangles[t]];
            // With +X right, +Y up and +Z into the screen, a triangle that winds clockwise on screen has
            // (b - a) x (c - a) pointing back at the viewer, that is along the outward normal.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(cross, n) > 0, $"triangle {t / 3} winds the wrong way");
            if (shape == BuiltinShape.Box)
                Assert.Equal(0.5f, Vector3.Dot((a + b + c) / 3, n), 3); // on its side of the cube
        }
    }

    [Fact]
    public void The_quad_faces_a_camera_looking_along_z()
    {
        var quad = BuiltinMeshes.Quad;
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Top left of the picture at the top left as the camera sees it (x right, y up).
        Assert.Equal(new Vector2(0, 1), quad.Uv[0]);
        Assert.True(quad.Vertices[0].X < 0 && quad.Vertices[0].Y > 0);
    }

    [Fact]
    public void A_template_names_a_builtin_shape_for_its_mesh_filter()
    {
        var template = Template.Parse("""{ "name": "Die", "transform": { }, "components": [ { "type": "MeshFilter", "shape": "Box" }, { "type": "MeshRenderer" } ] }""", "die");
        var die = template.Instantiate();
        var filter = die.GetComponent<MeshFilter>()!;
        Assert.Same(BuiltinMeshes.Box, filter.Mesh);
        Assert.Equal(BuiltinShape.Box, filter.Shape);
        filter.Mesh = new Mesh();
        Assert.Equal(BuiltinShape.None, filter.Shape);
    }
}
