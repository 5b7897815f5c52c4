/*
 * Picks picture or video files through an external dialog program. The constructor looks the
 * program up once and keeps its path; PickAsync builds its command line with Arguments, runs it
 * and turns its standard output into absolute paths. Arguments and the parsing in PickAsync must
 * agree on one path a line.
 */
using System.Diagnostics;
using Qmx.Engine;

namespace Qmx.Shell.Platform;

/// <summary>
/// Opens zenity or kdialog, whichever is installed, with an argument list (never a shell) and
/// reads the chosen paths from its output, one a line. Exit code 1 is the user cancelling.
/// </summary>
public sealed class ProgramFileChooser : IFileChooser
{
    private static readonly string[] ImagePatterns = ["*.png", "*.jpg", "*.jpeg", "*.webp", "*.gif", "*.bmp"];
    private static readonly string[] VideoPatterns = ["*.mp4", "*.mov", "*.m4v", "*.webm", "*.mkv", "*.avi", "*.3gp"];

    private readonly string? _program;

    public ProgramFileChooser(Func<string, string?>? findProgram = null)
    {
        findProgram ??= FindOnPath;
        // Zenity wins when both are installed; a chooser installed later is not noticed by this
        // instance.
        _program = findProgram("zenity") ?? findProgram("kdialog");
    }

    public bool IsAvailable => _program is not null;

    /// <summary>The program found, or null.</summary>
    public string? Program => _program;

    public async Task<string[]> PickAsync(PickKind kind, bool multiple)
    {
        if (_program is null)
            throw new InvalidOperationException("no file chooser on this desktop");
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Only the file name is passed, so "/usr/bin/kdialog" becomes "kdialog" and matches the
        // prefix test in Arguments.
        foreach (var arg in Arguments(Path.GetFileName(_program), kind, multiple))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{_program} did not start");
        // Both pipes are read before waiting for the exit: a child that fills an unread pipe would
        // block and never end.
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().ConfigureAwait(false);
        string text = await output.ConfigureAwait(false);
        // Any non-zero code gives an empty array, not an exception.
        if (process.ExitCode != 0)
            return []; // cancelled or closed
        // Drops blank lines and any line that is not an absolute path.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(Path.IsPathRooted)
            .ToArray();
    }

    /// <summary>The chooser's arguments: a title, the kind's file patterns, and several files when asked.</summary>
    public static IReadOnlyList<string> Arguments(string program, PickKind kind, bool multiple)
    {
        var patterns = kind == PickKind.Image ? ImagePatterns : VideoPatterns;
        string title = kind == PickKind.Image ? "Choose a picture" : "Choose a video";
        var args = new List<string>();
        if (program.StartsWith("kdialog", StringComparison.Ordinal))
        {
            // The start folder is positional and the filter must follow it directly.
            args.AddRange(["--title", title, "--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)]);
            // Gives "*.png *.jpg ...|Pictures": patterns first, label last, the reverse of
            // zenity's order below.
            args.Add(string.Join(' ', patterns) + (kind == PickKind.Image ? "|Pictures" : "|Videos"));
            if (multiple)
                args.AddRange(["--multiple", "--separate-output"]);
        }
        else
        {
            args.AddRange(["--file-selection", "--title=" + title]);
            args.Add($"--file-filter={(kind == PickKind.Image ? "Pictures" : "Videos")} | {string.Join(' ', patterns)}");
            // Zenity joins paths with "|" by default; a newline matches the split in PickAsync.
            if (multiple)
                args.AddRange(["--multiple", "--separator=\n"]);
        }
        return args;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
                continue; // a relative PATH entry would run whatever sits in the current folder
            // The first match in PATH order wins; only existence is checked, not the execute
            // permission.
            var full = Path.Combine(dir, name);
            if (File.Exists(full))
                return full;
        }
        return null;
    }
}
