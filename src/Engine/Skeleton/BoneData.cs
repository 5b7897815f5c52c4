namespace Qmx.Engine.Skeleton;

/// <summary>A bone of the setup pose: its place relative to its parent, in skeleton units (y up, degrees counter-clockwise).</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    /// <summary>Only for tools and debugging views; the pose does not use it.</summary>
    public float Length { get; init; }
}
