/*
 * Indexes the parts of a skeleton for lookup by case-sensitive name, while the lists passed in
 * keep their order for callers that walk them. Skeleton takes a BoneData or SlotData found here
 * and uses its Index as a position in its own arrays, so indexes must run from 0 without gaps and
 * parents must precede children. The caller has to guarantee that numbering.
 */
using Qmx.Engine.Assets;

namespace Qmx.Engine.Skeleton;

/// <summary>
/// The shared, read-only description of a skeleton: bones, slots, their attachments, events and
/// animations. Read from the JSON format of <see cref="SkeletonJson"/>; one instance feeds any number
/// of posed <see cref="Skeleton"/>s.
/// </summary>
public sealed class SkeletonData : Asset
{
    private readonly Dictionary<string, BoneData> _bonesByName;
    private readonly Dictionary<string, SlotData> _slotsByName;
    private readonly Dictionary<string, Animation> _animationsByName;
    private readonly Dictionary<string, EventData> _eventsByName;
    /// <summary>
    /// One table per slot, at the position given by the slot's index.
    /// </summary>
    private readonly Dictionary<string, RegionAttachment>[] _attachments;

    public SkeletonData(
        string name,
        IReadOnlyList<BoneData> bones,
        IReadOnlyList<SlotData> slots,
        IReadOnlyList<IReadOnlyDictionary<string, RegionAttachment>> attachmentsBySlot,
        IReadOnlyList<EventData> events,
        IReadOnlyList<Animation> animations)
    {
        // The lists are kept by reference and must not change afterwards, or the dictionaries
        // would disagree with them. The attachment tables are copied.
        Name = name;
        if (attachmentsBySlot.Count != slots.Count)
            throw new ArgumentException("one attachment table per slot is needed", nameof(attachmentsBySlot));
        Bones = bones;
        Slots = slots;
        Events = events;
        Animations = animations;
        // ToDictionary throws an ArgumentException on a repeated name.
        _bonesByName = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        _slotsByName = slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _animationsByName = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        _eventsByName = events.ToDictionary(e => e.Name, StringComparer.Ordinal);
        _attachments = attachmentsBySlot.Select(t => new Dictionary<string, RegionAttachment>(t, StringComparer.Ordinal)).ToArray();
    }

    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<EventData> Events { get; }
    public IReadOnlyList<Animation> Animations { get; }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => _eventsByName.GetValueOrDefault(name);

    /// <summary>
    /// The cast to uint covers both bounds in one comparison: -1 becomes 4294967295, fails the test
    /// and gives null.
    /// </summary>
    public RegionAttachment? FindAttachment(int slotIndex, string name) =>
        (uint)slotIndex < (uint)_attachments.Length ? _attachments[slotIndex].GetValueOrDefault(name) : null;

    /// <summary>Every attachment of every slot, for preloading their textures.</summary>
    public IEnumerable<RegionAttachment> AllAttachments => _attachments.SelectMany(t => t.Values);
}
