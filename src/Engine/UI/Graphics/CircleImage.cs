using System.Numerics;

namespace Qmx.Engine.UI;

/// <summary>
/// Draws its sprite as a filled circle or a ring inscribed in its rectangle, built from
/// <see cref="segements"/> segments, covering <see cref="fillPercent"/> percent of the turn
/// (counter-clockwise from the right). Pointer hits count only inside the drawn shape.
/// Field names are the ones templates use.
/// </summary>
public class CircleImage : BaseImage, IMeshGraphic
{
    private int _segments = 36;
    private float _fillPercent = 100f;
    private bool _fill = true;
    private float _thickness = 5f;

    /// <summary>Number of segments of the full circle (3 to 720).</summary>
    public int segements
    {
        get => _segments;
        set { _segments = Math.Clamp(value, 3, 720); SetDirty(); }
    }

    /// <summary>How much of the turn is drawn, 0 to 100.</summary>
    public float fillPercent
    {
        get => _fillPercent;
        set { _fillPercent = Math.Clamp(value, 0f, 100f); SetDirty(); }
    }

    /// <summary>A filled disc (true) or a ring of <see cref="thickness"/> (false).</summary>
    public bool fill
    {
        get => _fill;
        set { _fill = value; SetDirty(); }
    }

    /// <summary>Width of the ring in UI units.</summary>
    public float thickness
    {
        get => _thickness;
        set { _thickness = Math.Max(0f, value); SetDirty(); }
    }

    /// <summary>The inner radius as a fraction of the outer one (0 for a disc).</summary>
    public float InnerFraction
    {
        get
        {
            var r = RectTransform.Rect;
            float radius = MathF.Min(r.Width, r.Height) / 2f;
            return _fill || radius <= 0 ? 0f : Math.Clamp(1f - _thickness / radius, 0f, 1f);
        }
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0 || _fillPercent <= 0)
            return false;
        // Position in the unit circle the ellipse maps to.
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var d = new Vector2((localPoint.X - center.X) / (r.Width / 2f), (localPoint.Y - center.Y) / (r.Height / 2f));
        float distance = d.Length();
        if (distance > 1f || distance < InnerFraction)
            return false;
        if (_fillPercent >= 100f)
            return true;
        float angle = MathF.Atan2(d.Y, d.X);
        if (angle < 0)
            angle += 2f * MathF.PI;
        return angle <= _fillPercent / 100f * 2f * MathF.PI;
    }

    /// <summary>The disc or ring as triangles: a fan for the disc, a strip of quads for the ring.</summary>
    public void PopulateMesh(UIMesh mesh)
    {
        var r = RectTransform.Rect;
        float fraction = _fillPercent / 100f;
        var color = DrawColor;
        if (fraction <= 0 || r.Width <= 0 || r.Height <= 0 || color.A <= 0)
            return;
        var sprite = ActiveSprite;
        mesh.SetTexture(sprite?.Texture);
        var (uvMin, uvMax) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var radii = new Vector2(r.Width / 2f, r.Height / 2f);
        float inner = InnerFraction;
        int steps = Math.Max(1, (int)MathF.Ceiling(_segments * fraction));
        float total = 2f * MathF.PI * fraction;

        UIVertex At(float angle, float scale)
        {
            var p = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radii * scale;
            var t = new Vector2((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            return new UIVertex(p, uvMin + t * (uvMax - uvMin), color);
        }

        var middle = At(0, 0);
        for (int i = 0; i < steps; i++)
        {
            float a0 = total * i / steps, a1 = total * (i + 1) / steps;
            var o0 = At(a0, 1f);
            var o1 = At(a1, 1f);
            if (inner <= 0f)
            {
                mesh.AddTriangle(middle, o0, o1);
                continue;
            }
            var i0 = At(a0, inner);
            var i1 = At(a1, inner);
            mesh.AddTriangle(i0, o0, o1);
            mesh.AddTriangle(i0, o1, i1);
        }
    }
}
