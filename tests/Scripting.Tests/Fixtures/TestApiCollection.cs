namespace Qmx.Scripting.Tests.Fixtures;

/// <summary>
/// The tests that read what reached <see cref="TestApi"/> (its static record, which scripts write
/// through the bindings) take turns; the other tests run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class TestApiCollection
{
    public const string Name = "the test API's record";
}
