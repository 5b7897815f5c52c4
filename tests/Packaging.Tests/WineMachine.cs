namespace Qmx.Packaging.Tests;

/// <summary>
/// A Windows machine of its own under Wine: a private prefix (its C: drive and registry) in a
/// temporary folder, made fresh for each use and shut down with everything it started.
/// </summary>
public sealed class WineMachine : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public WineMachine()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Wine opens windows: run under a display (the README's test command starts one)");
        // No network here: Wine's own .NET and browser installers would wait on a dialog, and neither is needed.
        var boot = Wine("wineboot", ["-i"], new Dictionary<string, string?> { ["WINEDLLOVERRIDES"] = "mscoree,mshtml=" });
        Assert.True(boot.ExitCode == 0, "the Wine prefix could not be made:\n" + boot.Output);
    }

    public string Prefix { get; } = Directory.CreateTempSubdirectory("qmx-wine-").FullName;

    /// <summary>The user's profile folder on the prefix's C: drive (C:\users\NAME).</summary>
    public string Profile => Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");

    public string LocalAppData => Path.Combine(Profile, "AppData", "Local");
    public string InstallFolder => Path.Combine(LocalAppData, "Programs", "Qmx Hall");
    public string DataFolder => Path.Combine(LocalAppData, "Qmx Hall");
    public string StartMenu => Path.Combine(Profile, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs");

    /// <summary>A Linux path as the Windows side sees it (Wine maps the whole file system to Z:).</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>Runs a Windows program (or one of Wine's) to its end.</summary>
    public Run Wine(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var env = new Dictionary<string, string?> { ["WINEPREFIX"] = Prefix, ["WINEDEBUG"] = "-all", ["WINEARCH"] = "win64" };
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
            env[key] = value;
        return Run.Program("wine", [program, .. args], Limit, env);
    }

    /// <summary>
    /// Opens a document or link through the Windows shell (`wine start`), which returns once the
    /// handler is started. The handler's output goes nowhere: it would keep a captured pipe open.
    /// </summary>
    public Run Open(string target)
    {
        var env = new Dictionary<string, string?> { ["WINEPREFIX"] = Prefix, ["WINEDEBUG"] = "-all", ["WINEARCH"] = "win64" };
        return Run.Program("sh", ["-c", "exec wine start \"$1\" </dev/null >/dev/null 2>&1", "sh", target], Limit, env);
    }

    /// <summary>Waits until every program of the prefix has ended (an installer or uninstaller that started another).</summary>
    public void WaitForAll() => Run.Program("wineserver", ["-w"], Limit, new Dictionary<string, string?> { ["WINEPREFIX"] = Prefix });

    /// <summary>The value of a registry key, or null when the key does not exist.</summary>
    public string? Registry(string key)
    {
        var query = Wine("reg", ["query", key]);
        return query.ExitCode == 0 ? query.Output : null;
    }

    public void Dispose()
    {
        Run.Program("wineserver", ["-k"], Limit, new Dictionary<string, string?> { ["WINEPREFIX"] = Prefix });
        try { Directory.Delete(Prefix, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
