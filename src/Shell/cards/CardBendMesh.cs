using System.Numerics;
using Qmx.Engine.Assets;

namespace Qmx.Shell.Cards;

/// <summary>
/// The flat grid a bending card is drawn with: <c>sizeX</c> vertices across and <c>sizeY</c> along, in the
/// x-z plane. The card spans 10 units across and keeps the grid's aspect along z; texture coordinates run
/// from 0 to 1 over both. Two triangles per cell.
/// </summary>
public static class CardBendMesh
{
    /// <summary>The width of the card in mesh units.</summary>
    public const float Width = 10f;

    /// <summary>A grid of at least 2 × 2 vertices (fewer cannot make a cell).</summary>
    public static Mesh Build(int sizeX, int sizeY, Mesh? into = null)
    {
        sizeX = Math.Max(2, sizeX);
        sizeY = Math.Max(2, sizeY);
        var mesh = into ?? new Mesh { Name = "card bend" };
        int count = sizeX * sizeY;
        var vertices = mesh.Vertices.Length == count ? mesh.Vertices : new Vector3[count];
        var uv = mesh.Uv.Length == count ? mesh.Uv : new Vector2[count];
        float aspect = (float)sizeY / sizeX;
        for (int i = 0; i < sizeY; i++)
            for (int j = 0; j < sizeX; j++)
            {
                int k = j + i * sizeX;
                vertices[k] = new Vector3(Width * j / (sizeX - 1), 0, aspect * Width * i / (sizeY - 1));
                uv[k] = new Vector2((float)j / (sizeX - 1), (float)i / (sizeY - 1));
            }
        int cells = (sizeX - 1) * (sizeY - 1);
        var triangles = mesh.Triangles.Length == cells * 6 ? mesh.Triangles : new int[cells * 6];
        int t = 0;
        for (int i = 0; i < sizeY - 1; i++)
            for (int k = 0; k < sizeX - 1; k++)
            {
                int a = k + i * sizeX, b = k + (i + 1) * sizeX;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = b + 1;
                triangles[t++] = a + 1;
            }
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }
}
