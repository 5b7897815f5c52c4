namespace Qmx.Engine.Templates;

/// <summary>
/// A non-public field or property that copies carry over and templates may set, like the public
/// settable ones.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CopiedAttribute : Attribute;

/// <summary>A public settable member that copies skip and templates cannot set (derived or runtime state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute;
