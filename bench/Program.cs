/*
 * Starts the benchmark program and picks the mode from the first argument: the quick suites, the
 * same under an allocation trace, or BenchmarkDotNet. Suites are found by reflection, so a
 * concrete IQuickSuite class with a public parameterless constructor joins the run without being
 * registered. Figures go to standard output and failures to standard error.
 */
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Running;
using Qmx.Bench.Harness;

namespace Qmx.Bench;

public static class Program
{
    // "quick" runs every suite once and prints "name: value" lines;
    // "alloc" does the same under an allocation trace and prints where the frames allocated;
    // anything else goes to BenchmarkDotNet for careful runs (e.g. "--filter *Cipher*").
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
            return RunQuick(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "alloc")
        {
            using var trace = new AllocationTrace();
            int result = RunQuick(args.Skip(1).ToArray());
            trace.Report(Console.Out);
            return result;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int RunQuick(string[] filters)
    {
        // Filters are case-insensitive parts of the type name, and one match is enough: "quick
        // table" picks TableDrawQuickSuite. Ordinal sorting keeps the run order stable.
        var suites = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IQuickSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Where(t => filters.Length == 0 || filters.Any(f => t.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        int failures = 0;
        foreach (var type in suites)
        {
            try
            {
                var suite = (IQuickSuite)Activator.CreateInstance(type)!;
                // Figures print as the suite yields them, so those before an exception stay in the
                // output.
                foreach (var figure in suite.Run())
                    Console.WriteLine($"{figure.Name}: {figure.Value.ToString("0.###", CultureInfo.InvariantCulture)}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A failed suite only makes the exit code 1; the rest still run.
                failures++;
                Console.Error.WriteLine($"{type.Name} failed: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e).Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
