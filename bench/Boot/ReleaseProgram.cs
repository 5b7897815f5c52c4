using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Qmx.Bench.Boot;

/// <summary>
/// A program of this repository as it ships: published in Release for this machine with its code
/// precompiled (ReadyToRun), into a folder under bench/bin/published/, and started the way a user
/// would: through its native launcher when the SDK made one, else through "dotnet".
/// </summary>
public sealed class ReleaseProgram
{
    private ReleaseProgram(string folder, string assemblyName)
    {
        Folder = folder;
        AssemblyName = assemblyName;
    }

    /// <summary>The program's folder (the client's holds its StreamingAssets/ there).</summary>
    public string Folder { get; }
    public string AssemblyName { get; }

    /// <summary>A program already built into <paramref name="folder"/> (another build of it, say).</summary>
    public static ReleaseProgram In(string folder, string assemblyName)
    {
        folder = Path.GetFullPath(folder);
        // A native build is one executable with no assembly beside it.
        if (!File.Exists(Path.Combine(folder, assemblyName + ".dll")) && !File.Exists(Path.Combine(folder, assemblyName)))
            throw new FileNotFoundException($"neither {assemblyName}.dll nor the program {assemblyName} is in {folder}");
        return new ReleaseProgram(folder, assemblyName);
    }

    public static ReleaseProgram Publish(string projectRelativePath, string assemblyName)
    {
        string project = Path.Combine(RepositoryRoot, projectRelativePath);
        string folder = Path.Combine(RepositoryRoot, "bench", "bin", "published", assemblyName);
        RunToEnd("dotnet", TimeSpan.FromMinutes(10),
            "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "quiet", "-clp:ErrorsOnly");
        return In(folder, assemblyName);
    }

    /// <summary>Runs a build step to its end and answers what it wrote; a failure or an overlong run throws with its output.</summary>
    public static string RunToEnd(string file, TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} could not be started");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} took more than {limit.TotalMinutes:0} minutes");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {(output.Result + error.Result).Trim()}");
        return output.Result;
    }

    /// <summary>The start information for running the program with <paramref name="args"/>.</summary>
    public ProcessStartInfo StartInfo(params string[] args)
    {
        string launcher = Path.Combine(Folder, OperatingSystem.IsWindows() ? AssemblyName + ".exe" : AssemblyName);
        var info = File.Exists(launcher) ? new ProcessStartInfo(launcher) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(Folder, AssemblyName + ".dll") } };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.WorkingDirectory = Folder;
        return info;
    }

    /// <summary>The folder holding Qmx.slnx, found above the running bench.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Qmx.slnx")))
                    return dir.FullName;
            throw new DirectoryNotFoundException("Qmx.slnx not found above the bench");
        }
    }
}
