using System.Numerics;
using Qmx.Engine.Assets;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// A sprite placed on a slot's bone: a rectangle of <see cref="Width"/> × <see cref="Height"/> skeleton
/// units centred on (<see cref="X"/>, <see cref="Y"/>) in bone space, turned by <see cref="Rotation"/>.
/// </summary>
public sealed class RegionAttachment
{
    public RegionAttachment(string name, string? spritePath, Sprite? sprite)
    {
        Name = name;
        SpritePath = spritePath;
        Sprite = sprite;
    }

    public string Name { get; }
    /// <summary>The object path the data named, kept for error messages and re-resolution.</summary>
    public string? SpritePath { get; }
    /// <summary>The resolved sprite; null when the data was read without a sprite resolver.</summary>
    public Sprite? Sprite { get; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Width { get; init; }
    public float Height { get; init; }
    public Color Color { get; init; } = Color.White;

    /// <summary>
    /// The four corners in bone space, counter-clockwise from the bottom left
    /// (bottom left, bottom right, top right, top left).
    /// </summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        float hw = Width * ScaleX * 0.5f, hh = Height * ScaleY * 0.5f;
        float rad = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Span<Vector2> local = [new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh)];
        for (int i = 0; i < 4; i++)
        {
            var p = local[i];
            corners[i] = new Vector2(p.X * cos - p.Y * sin + X, p.X * sin + p.Y * cos + Y);
        }
    }
}
