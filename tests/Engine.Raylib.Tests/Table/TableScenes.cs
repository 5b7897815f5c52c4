using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Shell.Components;

namespace Qmx.Engine.Raylib.Tests.Table;

/// <summary>Builders of the table's visual scenes: a tile mesh with its face quad, a face atlas, dice and cards.</summary>
public static class TableScenes
{
    // The face selector of the tiles: faces 80 × 100 pixels, numbers 100 apart, types 120 apart.
    public const int StartX = 20, StartY = 140, InvalX = 100, InvalY = 120, FaceWidth = 80, FaceHeight = 100;

    public static readonly Color TileBack = new(0.15f, 0.55f, 0.3f, 1);
    public static readonly Color[] TypeColours = [new(0.85f, 0.15f, 0.15f, 1), new(0.15f, 0.3f, 0.85f, 1), new(0.1f, 0.6f, 0.2f, 1)];

    /// <summary>A camera looking at the origin from <paramref name="position"/>.</summary>
    public static Camera Camera(Vector3 position, Vector3 euler, float fov = 40, Color? background = null)
    {
        var obj = new SceneObject("Camera") { Tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.BackgroundColor = background ?? new Color(0.12f, 0.25f, 0.18f, 1);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return camera;
    }

    /// <summary>
    /// A 1024 × 1024 atlas of tile faces: the face of number n (1 to 9) and type t (0 to 2) is a
    /// cream rectangle where the face selector finds it, with n bars in its type's colour. The corner
    /// the tile bodies sample is the tiles' green.
    /// </summary>
    public static Texture FaceAtlas()
    {
        var atlas = new Texture(1024, 1024) { Name = "faces" };
        var pixels = new Color[1024 * 1024];
        Array.Fill(pixels, TileBack);
        for (int type = 0; type < 3; type++)
            for (int n = 1; n <= 9; n++)
            {
                int left = StartX + InvalX * (n - 1);
                int bottomFromTop = StartY + InvalY * type; // the selector's v runs up from that row
                int top = bottomFromTop - FaceHeight;
                for (int y = top; y < bottomFromTop; y++)
                    for (int x = left; x < left + FaceWidth; x++)
                    {
                        int fx = x - left, fy = y - top;
                        bool inBar = fy > 15 && fy < FaceHeight - 15 && Bar(fx, n);
                        pixels[y * 1024 + x] = inBar ? TypeColours[type] : new Color(0.97f, 0.95f, 0.85f, 1);
                    }
            }
        for (int i = 0; i < pixels.Length; i++)
            atlas.SetPixel(i % 1024, i / 1024, pixels[i]);
        atlas.Apply();
        return atlas;
    }

    // n bars 6 px wide spread over the face's width.
    private static bool Bar(int fx, int n)
    {
        float pitch = FaceWidth / (float)(n + 1);
        for (int k = 1; k <= n; k++)
            if (Math.Abs(fx - k * pitch) < 3) return true;
        return false;
    }

    /// <summary>A tile: a box (24 vertices), 32 spare vertices, and the face quad (vertices 56 to 59) just in front of its −Z side.</summary>
    public static Mesh TileMesh(float width = 1, float height = 1.3f, float depth = 0.7f)
    {
        float x = width / 2, y = height / 2, z = depth / 2;
        var body = new Vector2(0.999f, 0.001f);
        var v = new List<Vector3>();
        var tris = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = v.Count;
            v.AddRange([a, b, c, d]);
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Quad(new(-x, y, -z), new(x, y, -z), new(x, -y, -z), new(-x, -y, -z));
        Quad(new(x, y, z), new(-x, y, z), new(-x, -y, z), new(x, -y, z));
        Quad(new(-x, y, z), new(x, y, z), new(x, y, -z), new(-x, y, -z));
        Quad(new(-x, -y, -z), new(x, -y, -z), new(x, -y, z), new(-x, -y, z));
        Quad(new(-x, y, z), new(-x, y, -z), new(-x, -y, -z), new(-x, -y, z));
        Quad(new(x, y, -z), new(x, y, z), new(x, -y, z), new(x, -y, -z));
        while (v.Count < TestUV.FaceVertex) v.Add(Vector3.Zero);
        float fx = x * 0.86f, fy = y * 0.88f, fz = -z - 0.005f;
        Quad(new(-fx, fy, fz), new(fx, fy, fz), new(fx, -fy, fz), new(-fx, -fy, fz));
        var uv = Enumerable.Repeat(body, v.Count).ToArray();
        var mesh = new Mesh { Name = "tile", Vertices = v.ToArray(), Uv = uv, Triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A tile object with its face selector, on <paramref name="parent"/>, sharing <paramref name="material"/>.</summary>
    public static SceneObject Tile(Transform parent, Mesh mesh, Material material)
    {
        var tile = new SceneObject("Tile", parent);
        tile.AddComponent<MeshFilter>().Mesh = mesh;
        tile.AddComponent<MeshRenderer>().SharedMaterial = material;
        var uv = tile.AddComponent<TestUV>();
        (uv.startX, uv.startY, uv.invalX, uv.invalY, uv.width, uv.height) = (StartX, StartY, InvalX, InvalY, FaceWidth, FaceHeight);
        return tile;
    }

    /// <summary>
    /// A die cube whose side that shows on top at the settle angles of value v carries v pips: the
    /// side is found by turning "up" back through those angles.
    /// </summary>
    public static Mesh DieMesh(out Texture pips)
    {
        pips = PipAtlas();
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int value = 1; value <= 6; value++)
        {
            var q = EulerAngles.ToQuaternion(AnimSaiZhi.FaceAngles(value));
            var n = Round(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(q)));
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, -n) * 0.5f;
            var upHalf = up * 0.5f;
            var c = n * 0.5f;
            int i = v.Count;
            v.AddRange([c - right + upHalf, c + right + upHalf, c + right - upHalf, c - right - upHalf]);
            // Value v's cell of the 3 × 2 pip atlas (row 0 at the top).
            float u0 = (value - 1) % 3 / 3f, v0 = 1 - ((value - 1) / 3 + 1) / 2f;
            uv.AddRange([new(u0, v0 + 0.5f), new(u0 + 1 / 3f, v0 + 0.5f), new(u0 + 1 / 3f, v0), new(u0, v0)]);
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        var mesh = new Mesh { Name = "die", Vertices = v.ToArray(), Uv = uv.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));

    // Six 64 × 64 white cells with red pips in the usual patterns; cells in rows of three.
    private static Texture PipAtlas()
    {
        var t = new Texture(192, 128) { Name = "pips" };
        (float, float)[][] layouts =
        [
            [(0.5f, 0.5f)],
            [(0.25f, 0.25f), (0.75f, 0.75f)],
            [(0.25f, 0.25f), (0.5f, 0.5f), (0.75f, 0.75f)],
            [(0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)],
            [(0.25f, 0.25f), (0.75f, 0.25f), (0.5f, 0.5f), (0.25f, 0.75f), (0.75f, 0.75f)],
            [(0.25f, 0.22f), (0.75f, 0.22f), (0.25f, 0.5f), (0.75f, 0.5f), (0.25f, 0.78f), (0.75f, 0.78f)],
        ];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 192; x++)
            {
                int cell = y / 64 * 3 + x / 64;
                float cx = x % 64 / 64f, cy = y % 64 / 64f;
                bool pip = layouts[cell].Any(p => (cx - p.Item1) * (cx - p.Item1) + (cy - p.Item2) * (cy - p.Item2) < 0.011f);
                bool edge = x % 64 < 2 || y % 64 < 2 || x % 64 > 61 || y % 64 > 61;
                t.SetPixel(x, y, pip ? new Color(0.8f, 0.1f, 0.1f, 1) : edge ? new Color(0.6f, 0.6f, 0.6f, 1) : Color.White);
            }
        t.Apply();
        return t;
    }

    /// <summary>A card face: white with a coloured border and a corner mark.</summary>
    public static Texture CardFace(Color mark)
    {
        var t = new Texture(64, 96) { Name = "card" };
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 64; x++)
            {
                bool border = x < 3 || y < 3 || x > 60 || y > 92;
                bool corner = x > 6 && x < 20 && y > 6 && y < 24;
                t.SetPixel(x, y, border ? new Color(0.2f, 0.2f, 0.2f, 1) : corner ? mark : new Color(0.98f, 0.98f, 0.95f, 1));
            }
        t.Apply();
        return t;
    }
}
