namespace Qmx.Engine.Skeleton;

/// <summary>A drawing place on a bone. Slots are drawn in their index order, back to front.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>Colour of the setup pose, multiplied into its attachment's colour.</summary>
    public Color Color { get; init; } = Color.White;
    /// <summary>Name of the attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; init; }
}
