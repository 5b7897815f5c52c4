using System.Diagnostics;
using System.Globalization;

namespace Qmx.Bench.Peers;

/// <summary>
/// Runs a LÖVE scene (bench/Peers/love/&lt;scene&gt;) as a child process under the same display and
/// reads the median frame time the scene prints ("frame-ms: 4.56").
/// </summary>
public static class LovePeer
{
    public static string? Program() => FindOnPath("love");

    public static double FrameMs(string love, string scene, params string[] arguments)
    {
        var start = new ProcessStartInfo(love) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(ScenesFolder(), scene));
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("love did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new InvalidOperationException($"love {scene} did not finish");
        }
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("frame-ms: ", StringComparison.Ordinal))
                return double.Parse(line["frame-ms: ".Length..], CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"love {scene} printed no frame time: {output}{errors.Result}");
    }

    /// <summary>The scene sources next to this file; the bench runs from its build output below bench/.</summary>
    private static string ScenesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Peers", "love");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("bench/Peers/love not found above " + AppContext.BaseDirectory);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var file = Path.Combine(dir, name);
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>The file fontconfig gives for a pattern (the client's fonts come from the same match).</summary>
    public static string FontFile(string pattern)
    {
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("fc-match did not start");
        string file = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return file;
    }
}
