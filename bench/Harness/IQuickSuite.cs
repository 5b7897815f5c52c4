namespace Qmx.Bench.Harness;

/// <summary>
/// A fast pass of one benchmark area. Quick mode finds every suite in this assembly,
/// runs it once and prints each figure as "name: value".
/// </summary>
public interface IQuickSuite
{
    /// <summary>Runs the suite and yields its figures in the order they should be printed.</summary>
    IEnumerable<Figure> Run();
}

public readonly record struct Figure(string Name, double Value);
