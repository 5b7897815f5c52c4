/*
 * Drives the xdotool program as a child process, so a test can move real input through the X
 * server. A failed start or a nonzero exit becomes an exception, and the window lookup builds on
 * the same runner.
 */
using System.Diagnostics;

namespace Qmx.Engine.Raylib.Tests.Support;

/// <summary>Real X input through xdotool (the X server delivers it to the window like a user's).</summary>
public static class Xdo
{
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument separately, so a window title with spaces arrives
        // whole without quoting.
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool hung");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    /// <summary>
    /// Several windows may match; the first id printed wins, and First throws on empty output.
    /// </summary>
    public static string WindowId(string title) =>
        Run("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
}
