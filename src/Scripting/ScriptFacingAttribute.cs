namespace Qmx.Scripting;

/// <summary>
/// Marks a class (all its public static members) or a single member as visible to the scripts.
/// The binding generator emits the glue for every marked member at build time.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method |
                AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class ScriptFacingAttribute : Attribute
{
    /// <summary>The name scripts use; defaults to the C# name.</summary>
    public string? Name { get; init; }
}

/// <summary>Keeps a public member of a script-facing class out of the bindings.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
