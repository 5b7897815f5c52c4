using Qmx.Engine.Session;

namespace Qmx.Client.DevTools.Recording;

/// <summary>One item of a record, with the frame it belongs to (0: before the first frame).</summary>
public sealed record RecordedItem(long Frame, OutsideKind Kind, byte[] Payload);
