using Qmx.Engine.Session;

namespace Qmx.Client.DevTools.Recording;

/// <summary>A record read back: the frames' lengths and the items, each with its frame (1-based; 0 is the start).</summary>
public sealed class SessionRecord(IReadOnlyList<double> frameSeconds, IReadOnlyList<RecordedItem> items)
{
    public IReadOnlyList<double> FrameSeconds { get; } = frameSeconds;
    public IReadOnlyList<RecordedItem> Items { get; } = items;

    public int FrameCount => FrameSeconds.Count;

    /// <summary>The recorded time the frames add up to.</summary>
    public double TotalSeconds => FrameSeconds.Sum();

    public IEnumerable<RecordedItem> OfKind(OutsideKind kind) => Items.Where(i => i.Kind == kind);
}
