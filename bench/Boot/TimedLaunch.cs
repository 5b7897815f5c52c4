using System.Diagnostics;

namespace Qmx.Bench.Boot;

/// <summary>
/// Starts a program and measures, on this side, the time from just before the start to the moment a
/// line holding a marker arrives on its output. The program is then told to go (its standard input
/// is closed) and ended if it has not left after <c>grace</c>; zero ends it at once.
/// </summary>
public static class TimedLaunch
{
    public static double MillisecondsToLine(ProcessStartInfo info, string marker, TimeSpan timeout, TimeSpan grace)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.RedirectStandardInput = true;
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var tail = new Queue<string>();
        var watch = new Stopwatch();

        void Heard(string? line)
        {
            if (line is null)
                return;
            // The line's moment first: the rest of the handler must not count.
            double ms = watch.Elapsed.TotalMilliseconds;
            if (line.Contains(marker, StringComparison.Ordinal))
                seen.TrySetResult(ms);
            lock (tail)
            {
                tail.Enqueue(line);
                if (tail.Count > 12) tail.Dequeue();
            }
        }

        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.EnableRaisingEvents = true;
        var exited = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.Exited += (_, _) => exited.TrySetResult();

        watch.Start();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var first = Task.WhenAny(seen.Task, exited.Task).Wait(timeout);
            if (!seen.Task.IsCompleted && exited.Task.IsCompleted)
                process.WaitForExit(); // its last lines first: the marker may be among them
            if (seen.Task.IsCompleted)
                return seen.Task.Result;
            string last = string.Join(" | ", Snapshot(tail));
            throw first
                ? new InvalidOperationException($"{Path.GetFileName(info.FileName)} exited before \"{marker}\"; its last lines: {last}")
                : new TimeoutException($"no \"{marker}\" from {Path.GetFileName(info.FileName)} within {timeout.TotalSeconds:0} s; its last lines: {last}");
        }
        finally
        {
            Stop(process, grace);
        }
    }

    private static string[] Snapshot(Queue<string> tail)
    {
        lock (tail)
            return tail.ToArray();
    }

    private static void Stop(Process process, TimeSpan grace)
    {
        if (process.HasExited)
            return;
        try { process.StandardInput.Close(); } catch (IOException) { }
        if (!process.WaitForExit(grace))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(10));
        }
    }
}
