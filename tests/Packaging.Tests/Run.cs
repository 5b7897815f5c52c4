/*
 * Starts a child process, collects both of its output streams and waits for it within a limit. A
 * non-zero exit code is returned rather than thrown, so callers check it themselves; a passed
 * limit throws with the output so far.
 */
using System.Diagnostics;

namespace Qmx.Packaging.Tests;

/// <summary>Runs a program to its end and hands back what it wrote; a program that overstays is killed.</summary>
public sealed record Run(int ExitCode, string Output)
{
    public static Run Program(string file, IEnumerable<string> args, TimeSpan limit, IDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            // A null value takes an inherited variable away from the child.
            if (value is null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} could not be started");
        // Both reads start before the wait, because a child that fills a pipe nobody reads would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} ran longer than {limit}: {output.Result}{error.Result}");
        }
        process.WaitForExit();
        return new Run(process.ExitCode, output.Result + error.Result);
    }
}
