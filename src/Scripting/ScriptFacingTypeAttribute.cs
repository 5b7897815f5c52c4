namespace Qmx.Scripting;

/// <summary>
/// Binds a type that cannot carry <see cref="ScriptFacingAttribute"/> itself (an engine type):
/// scripts see its objects as userdata with its public instance members, and a global table of
/// its name with its public static members and <c>New</c> for its public constructors.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptFacingTypeAttribute : Attribute
{
    public ScriptFacingTypeAttribute(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>The name scripts use; defaults to the type's name.</summary>
    public string? Name { get; init; }

    /// <summary>Members left out of the bindings.</summary>
    public string[]? Hidden { get; init; }

    /// <summary>Bind only these members (all public ones when empty).</summary>
    public string[]? Only { get; init; }
}
