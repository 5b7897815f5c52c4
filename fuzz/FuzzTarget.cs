namespace Qmx.Fuzz;

/// <summary>
/// One parser under fuzzing: <see cref="Run"/> hands it the bytes and lets through only what is a
/// bug. The parser's own refusals are caught inside; any other exception, a hang or a crash of the
/// process is what afl-fuzz keeps.
/// </summary>
internal interface IFuzzTarget
{
    void Run(byte[] input);
}

/// <summary>
/// A target by name, with the assemblies whose code afl-fuzz watches (the run script instruments
/// them). Instrumented code may only run once afl-fuzz's map is there, inside the fuzzing loop, so
/// the target is made there, on its first input.
/// </summary>
internal sealed record FuzzTargetKind(string Name, string[] Instrumented, Func<IFuzzTarget> Create);

/// <summary>A parser broke a promise without throwing: a wrong answer, not a refusal.</summary>
internal sealed class FuzzFinding(string message) : Exception(message);
