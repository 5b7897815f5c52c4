using Qmx.Scripting;

namespace Qmx.Bench.Scripting;

/// <summary>The script-facing class the call benchmarks reach through the generated bindings.</summary>
[ScriptFacing]
public static class BenchApi
{
    public static long Sink;

    public static int Take(string text, int n)
    {
        Sink += text.Length;
        return n;
    }

    public static int AddInts(int a, int b) => a + b;

    public static double AddFloats(double a, double b) => a + b;

    public static bool Both(bool a, bool b) => a & b;
}

/// <summary>An object whose property the getter benchmark reads.</summary>
public sealed class BenchThing
{
    [ScriptFacing]
    public int Value { get; set; } = 7;
}
