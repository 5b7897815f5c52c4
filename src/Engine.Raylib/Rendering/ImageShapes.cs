using System.Numerics;

namespace Qmx.Engine.Raylib.Rendering;

/// <summary>The shapes images draw: nine slices, tiles, linear and radial fills.</summary>
public static class ImageShapes
{
    /// <summary>The whole rectangle with the sprite's UVs.</summary>
    public static void Simple(UiGeometry g, in RectF rect, in RectF uv) =>
        g.Quad(rect.XMin, rect.YMin, rect.XMax, rect.YMax, uv.XMin, uv.YMin, uv.XMax, uv.YMax);

    /// <summary>
    /// Nine slices: corners keep their size, edges stretch one way, the centre both. Borders are
    /// (left, bottom, right, top) in UI units and in UV units; borders wider than the rectangle
    /// shrink in proportion.
    /// </summary>
    public static void Sliced(UiGeometry g, in RectF rect, in RectF uv, Vector4 border, Vector4 uvBorder, bool fillCenter)
    {
        float sx = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + border.X * sx, rect.XMax - border.Z * sx, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y * sy, rect.YMax - border.W * sy, rect.YMax];
        Span<float> us = [uv.XMin, uv.XMin + uvBorder.X, uv.XMax - uvBorder.Z, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + uvBorder.Y, uv.YMax - uvBorder.W, uv.YMax];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1)
                    continue;
                g.Quad(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1]);
            }
    }

    /// <summary>The sprite repeated at <paramref name="tileSize"/> from the bottom left; the last row and column are cut.</summary>
    public static void Tiled(UiGeometry g, in RectF rect, in RectF uv, Vector2 tileSize)
    {
        if (tileSize.X <= 0 || tileSize.Y <= 0)
            return;
        // Guard against a huge rectangle with tiny tiles.
        tileSize = Vector2.Max(tileSize, new Vector2(rect.Width, rect.Height) / 256f);
        for (float y = rect.YMin; y < rect.YMax - 0.001f; y += tileSize.Y)
        {
            float y1 = MathF.Min(y + tileSize.Y, rect.YMax);
            float v1 = uv.YMin + uv.Height * (y1 - y) / tileSize.Y;
            for (float x = rect.XMin; x < rect.XMax - 0.001f; x += tileSize.X)
            {
                float x1 = MathF.Min(x + tileSize.X, rect.XMax);
                float u1 = uv.XMin + uv.Width * (x1 - x) / tileSize.X;
                g.Quad(x, y, x1, y1, uv.XMin, uv.YMin, u1, v1);
            }
        }
    }

    /// <summary>Horizontal (origin 0 left, 1 right) or vertical (origin 0 bottom, 1 top) fill.</summary>
    public static void Linear(UiGeometry g, in RectF rect, in RectF uv, bool horizontal, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0)
            return;
        var r = rect;
        var t = uv;
        if (horizontal)
        {
            if (origin == 1) { r.XMin = r.XMax - r.Width * amount; t.XMin = t.XMax - t.Width * amount; }
            else { r.XMax = r.XMin + r.Width * amount; t.XMax = t.XMin + t.Width * amount; }
        }
        else
        {
            if (origin == 1) { r.YMin = r.YMax - r.Height * amount; t.YMin = t.YMax - t.Height * amount; }
            else { r.YMax = r.YMin + r.Height * amount; t.YMax = t.YMin + t.Height * amount; }
        }
        Simple(g, r, t);
    }

    /// <summary>
    /// Radial fills. 360: around the centre, origin 0 bottom, 1 right, 2 top, 3 left. 180: around the
    /// middle of an edge, origin 0 bottom, 1 left, 2 top, 3 right. 90: around a corner, origin 0
    /// bottom left, 1 top left, 2 top right, 3 bottom right. The swept part of the rectangle is drawn.
    /// </summary>
    public static void Radial(UiGeometry g, in RectF rect, in RectF uv, int degrees, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        origin &= 3;
        // Each fill covers the angles [from, from + degrees] counter-clockwise (degrees from +x, y up).
        Vector2 center;
        float from;
        switch (degrees)
        {
            case 90:
                (center, from) = origin switch
                {
                    0 => (new Vector2(rect.XMin, rect.YMin), 0f),
                    1 => (new Vector2(rect.XMin, rect.YMax), 270f),
                    2 => (new Vector2(rect.XMax, rect.YMax), 180f),
                    _ => (new Vector2(rect.XMax, rect.YMin), 90f),
                };
                break;
            case 180:
                (center, from) = origin switch
                {
                    0 => (new Vector2(rect.Center.X, rect.YMin), 0f),
                    1 => (new Vector2(rect.XMin, rect.Center.Y), 270f),
                    2 => (new Vector2(rect.Center.X, rect.YMax), 180f),
                    _ => (new Vector2(rect.XMax, rect.Center.Y), 90f),
                };
                break;
            default:
                degrees = 360;
                center = rect.Center;
                from = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        // Clockwise (decreasing angle) starts at the far end of the range; counter-clockwise at its start.
        float sweep = degrees * amount;
        if (clockwise)
            FanOverRect(g, rect, uv, center, from + degrees, -sweep);
        else
            FanOverRect(g, rect, uv, center, from, sweep);
    }

    private static void FanOverRect(UiGeometry g, in RectF rect, in RectF uv, Vector2 center, float startDegrees, float sweepDegrees)
    {
        // Points on the rectangle's edge along the sweep: the start ray, every corner passed, the end ray.
        Span<Vector2> points = stackalloc Vector2[8];
        int n = 0;
        points[n++] = EdgePoint(rect, center, startDegrees);
        Span<Vector2> corners = [new(rect.XMax, rect.YMin), new(rect.XMax, rect.YMax), new(rect.XMin, rect.YMax), new(rect.XMin, rect.YMin)];
        Span<float> offsets = stackalloc float[4];
        Span<int> order = [0, 1, 2, 3];
        int found = 0;
        float span = MathF.Abs(sweepDegrees);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            if (d.LengthSquared() < 1e-6f)
                continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float offset = sweepDegrees >= 0 ? Normalize(angle - startDegrees) : Normalize(startDegrees - angle);
            if (offset > 1e-3f && offset < span - 1e-3f)
            {
                offsets[found] = offset;
                order[found++] = i;
            }
        }
        // Sort the passed corners by how far along the sweep they are.
        for (int i = 1; i < found; i++)
            for (int j = i; j > 0 && offsets[j] < offsets[j - 1]; j--)
            {
                (offsets[j], offsets[j - 1]) = (offsets[j - 1], offsets[j]);
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        for (int i = 0; i < found; i++)
            points[n++] = corners[order[i]];
        points[n++] = EdgePoint(rect, center, startDegrees + sweepDegrees);

        var uc = UvAt(rect, uv, center);
        for (int i = 0; i + 1 < n; i++)
            g.Triangle(center, uc, points[i], UvAt(rect, uv, points[i]), points[i + 1], UvAt(rect, uv, points[i + 1]));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>Where the ray from <paramref name="center"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(in RectF rect, Vector2 center, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        if (dir.X > 1e-6f) t = MathF.Min(t, (rect.XMax - center.X) / dir.X);
        if (dir.X < -1e-6f) t = MathF.Min(t, (rect.XMin - center.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (rect.YMax - center.Y) / dir.Y);
        if (dir.Y < -1e-6f) t = MathF.Min(t, (rect.YMin - center.Y) / dir.Y);
        if (float.IsInfinity(t) || t < 0) t = 0;
        var p = center + dir * t;
        return new Vector2(Math.Clamp(p.X, rect.XMin, rect.XMax), Math.Clamp(p.Y, rect.YMin, rect.YMax));
    }

    private static Vector2 UvAt(in RectF rect, in RectF uv, Vector2 p) => new(
        uv.XMin + (p.X - rect.XMin) / rect.Width * uv.Width,
        uv.YMin + (p.Y - rect.YMin) / rect.Height * uv.Height);
}

/// <summary>A mutable rectangle by its edges (x right, y up).</summary>
public struct RectF(float xMin, float yMin, float xMax, float yMax)
{
    public float XMin = xMin, YMin = yMin, XMax = xMax, YMax = yMax;
    public readonly float Width => XMax - XMin;
    public readonly float Height => YMax - YMin;
    public readonly Vector2 Center => new((XMin + XMax) / 2f, (YMin + YMax) / 2f);
}
