/*
 * Turns the argument array into a ClientOptions, or into one error line and an exit code. Parse
 * declares the options, and their custom parsers and validators run while the library parses, each
 * adding errors to the result instead of throwing. Path options share PathOf, which reads the
 * text, builds the path object and runs the caller's check; limits for numbers, addresses and
 * sizes come from ValueRanges. Only a parse without errors is invoked, and its action copies the
 * values into the variable that Parse returns. Checking --record briefly touches the disk, so
 * parsing is not free of side effects.
 */
using Qmx.GameServer.Updates;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Qmx.Client;

/// <summary>The client's command line. Bad input gives one clear line and exit code 2, never a trace.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>Parses the arguments; on failure writes one line to <paramref name="error"/> and returns null.</summary>
    public static ClientOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // The defaults named in the --package and --data descriptions are not applied here: an
        // omitted option stays null in ClientOptions, and whoever reads it has to choose the
        // default.
        var package = new Option<DirectoryInfo?>("--package") { Description = "Package folder holding StreamingAssets/ (default: next to the executable)", CustomParser = r => Folder(r, mustExist: true) };
        var data = new Option<DirectoryInfo?>("--data") { Description = "Per-user data folder (default: $XDG_DATA_HOME/qmx-hall)", CustomParser = r => Folder(r, mustExist: false) };
        var server = new Option<string?>("--server") { Description = "Game server as HOST:PORT (default: an embedded demo server on 127.0.0.1)" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (600 frames unless --frames or --seconds say otherwise)" };
        var frames = WholeNumber("--frames", "Quit after this many frames", 1, ValueRanges.MaxFrames);
        var seconds = new Option<double?>("--seconds") { Description = "Quit after this many seconds", CustomParser = Seconds };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG of the window after --screenshot-frame frames, then quit", CustomParser = r => FilePath(r, mustExist: false) };
        // The 120 in this help text is written by hand, while the value used comes from
        // ClientOptions.DefaultScreenshotFrame in the action below; change both together.
        var screenshotFrame = WholeNumber("--screenshot-frame", "Frame of the screenshot (default: 120)", 1, ValueRanges.MaxFrames);
        var dev = new Option<DirectoryInfo?>("--dev-content") { Description = "Development mode: read the scripts of this content folder (its luabase/ and lua/) before the bundles'", CustomParser = r => Folder(r, mustExist: true) };
        var debug = new Option<bool>("--debug") { Description = "Show the debug console (F1 toggles it)" };
        var logLevel = new Option<string?>("--log-level") { Description = "debug, info, warning or error (default: the settings file's, else info)" };
        var size = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT" };
        var startup = new Option<string?>("--startup-cmd") { Description = "External start-up command handed to the scripts" };
        var reportScreen = new Option<string?>("--report-screen") { Description = "Log one line when the screen of this name under main/Canvas is first drawn (start-up timing)" };
        var settings = new Option<FileInfo?>("--settings") { Description = "Settings file (default: qmx-settings.json next to the executable)", CustomParser = r => FilePath(r, mustExist: true) };
        var record = new Option<FileInfo?>("--record") { Description = "Record the session to FILE (everything that reaches the scripts from outside) for --replay", CustomParser = WritableFile };
        var replay = new Option<FileInfo?>("--replay") { Description = "Replay the session recorded in FILE, with no server and no network; reports the first frame that differs", CustomParser = r => FilePath(r, mustExist: true) };
        var serveUpdate = new Option<DirectoryInfo?>("--serve-update") { Description = "Serve this built content folder and its upgrade guide from the embedded demo server, and update from it at start", CustomParser = ServedFolder };
        var link = new Argument<string?>("link") { Description = "A qmx-hall:// link the client was opened with (the start-up command unless --startup-cmd gives one)", Arity = ArgumentArity.ZeroOrOne };

        logLevel.AcceptOnlyFromAmong(ValueRanges.LogLevels);
        // Null means the option was not given, so there is nothing to check. The split parts are
        // dropped: ClientOptions.Server carries the text as typed, and its reader splits it again.
        server.Validators.Add(r => { if (r.GetValue(server) is { } s && !TrySplitAddress(s, out _, out _)) r.AddError($"--server '{s}' is not HOST:PORT ({ValueRanges.AddressRange})"); });
        size.Validators.Add(r => { if (r.GetValue(size) is { } s && !TryParseSize(s, out _, out _)) r.AddError($"--window '{s}' is not WIDTHxHEIGHT ({ValueRanges.SizeRange})"); });
        // A name of blanks only, such as "  ", trims to length 0 and is refused; any other name is
        // passed on untrimmed.
        reportScreen.Validators.Add(r => { if (r.GetValue(reportScreen) is { } n && n.Trim().Length == 0) r.AddError("--report-screen needs a screen name"); });
        link.Validators.Add(r => { if (r.GetValue(link) is { } l && !Qmx.Shell.Services.LaunchAttribution.IsLink(l)) r.AddError($"'{l}' is not a qmx-hall:// link"); });

        var root = new RootCommand("Qmx hall client: boots the hall from its content bundles and plays against a game server.")
        {
            package, data, server, headless, frames, seconds, screenshot, screenshotFrame, dev, debug, logLevel, size, startup, reportScreen, settings,
        };

        root.Add(record);
        root.Add(replay);
        root.Add(serveUpdate);
        root.Add(link);
        // These look at which options were given, not at their values: reading the value of an option
        // whose own parse failed throws, and that option has already said what is wrong with it.
        root.Validators.Add(r => { if (Given(r, record) && Given(r, replay)) r.AddError("--record and --replay cannot be used together"); });
        root.Validators.Add(r => { if (Given(r, serveUpdate) && (Given(r, server) || Given(r, replay))) r.AddError("--serve-update goes with the embedded demo server: not with --server or --replay"); });
        // The headless loop draws nothing, so there is no picture to save.
        root.Validators.Add(r => { if (Given(r, screenshot) && r.GetValue(headless)) r.AddError("--screenshot needs a window: it cannot be used with --headless"); });

        // Stays null unless the action below runs. The library's --help and --version run actions
        // of their own, so Parse can return null with exit code 0: callers must stop on null, but
        // take success or failure from the exit code.
        ClientOptions? result = null;
        // Runs inside Invoke at the end of Parse, after the error check, so each value read here
        // has already parsed and passed its validators.
        root.SetAction(parse =>
        {
            // Width and height are set as a pair or stay null together. The --window validator has
            // refused malformed text by now, so the second parse only fetches the numbers.
            int? width = null, height = null;
            if (parse.GetValue(size) is { } s && TryParseSize(s, out int w, out int h))
                (width, height) = (w, h);
            // FullName is absolute, resolved against the current directory when the path was
            // parsed, so a later change of directory does not move these paths.
            result = new ClientOptions
            {
                PackageDir = parse.GetValue(package)?.FullName,
                DataDir = parse.GetValue(data)?.FullName,
                Server = parse.GetValue(server),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seconds = parse.GetValue(seconds),
                ScreenshotPath = parse.GetValue(screenshot)?.FullName,
                ScreenshotFrame = parse.GetValue(screenshotFrame) ?? ClientOptions.DefaultScreenshotFrame,
                DevContentDir = parse.GetValue(dev)?.FullName,
                DebugConsole = parse.GetValue(debug),
                LogLevel = parse.GetValue(logLevel),
                Width = width,
                Height = height,
                StartupCommand = parse.GetValue(startup),
                ReportScreen = parse.GetValue(reportScreen),
                SettingsPath = parse.GetValue(settings)?.FullName,
                LaunchLink = parse.GetValue(link),
                RecordPath = parse.GetValue(record)?.FullName,
                ReplayPath = parse.GetValue(replay)?.FullName,
                ServeUpdateDir = parse.GetValue(serveUpdate)?.FullName,
            };
            return 0;
        });

        // Custom parsers and validators do their work in this call, including the disk checks, so
        // the error list can be judged before anything is invoked.
        var parsed = root.Parse(args, ParsingWithReadableResponseFiles);
        // Must come before Invoke: for a failed parse the library would print its own report and
        // choose its own exit code, not the single line and UsageError.
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is shown, and a message of several lines is folded into one:
            // "a\n  b\n" splits into "a" and "b" and becomes "a b".
            string message = string.Join(" ", parsed.Errors[0].Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            error.WriteLine($"qmx-hall: {message} (see --help)");
            exitCode = UsageError;
            return null;
        }
        // Passing the caller's writers sends help and version text there instead of to the
        // console.
        exitCode = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return result;
    }

    // An argument "@FILE" reads more arguments from FILE; one that names a folder or an unreadable file
    // is a usage error like any other, not a crash.
    private static readonly ParserConfiguration ParsingWithReadableResponseFiles = new()
    {
        ResponseFileTokenReplacer = Guarded(new ParserConfiguration().ResponseFileTokenReplacer!),
    };

    /// <summary>
    /// Wraps a response file reader in another of the same signature, so the library's own reading
    /// rules stay in force and only file access failures are turned into parse errors.
    /// </summary>
    private static TryReplaceToken Guarded(TryReplaceToken read) =>
        (string token, out IReadOnlyList<string>? replacement, out string? errorMessage) =>
        {
            try
            {
                return read(token, out replacement, out errorMessage);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The reader threw before giving its out parameters values, so both are set here.
                // False with a message makes the parser record an error, which Parse then reports
                // like the others.
                replacement = null;
                errorMessage = $"response file '{token}' cannot be read: {e.Message}";
                return false;
            }
        };

    /// <summary>
    /// The library also makes an implicit result for an option with a default value, so this test
    /// means "typed by the user" only for options without one, as those passed here are.
    /// </summary>
    private static bool Given(CommandResult result, Option option) => result.GetResult(option) is not null;

    /// <summary>
    /// The same rule as the --server validator, so an address that passed there also splits here;
    /// TryParseSize stands in the same relation to --window.
    /// </summary>
    public static bool TrySplitAddress(string text, out string host, out int port) => ValueRanges.TrySplitAddress(text, out host, out port);

    public static bool TryParseSize(string text, out int width, out int height) => ValueRanges.TryParseSize(text, out width, out height);

    // Numbers are parsed here, not by the library's converters, so a bad one is a usage line, not a crash.
    private static Option<int?> WholeNumber(string name, string description, int min, int max) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            // Without a value there is no token to index, so the text becomes empty and goes
            // through the same number test.
            string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            if (ValueRanges.TryWholeNumber(text, min, max, out int value))
                return value;
            // The added error is what marks the failure. The null alone could not, since an option
            // that was left out is null too.
            result.AddError($"{name} '{text}' is not {ValueRanges.Range(min, max)}");
            return null;
        },
    };

    // Existence is checked here too: a validator that reads a value whose parse failed would throw.
    // A data folder is made when missing, but a file in its place is a mistake.
    private static DirectoryInfo? Folder(ArgumentResult result, bool mustExist) => PathOf(result, "folder", text => new DirectoryInfo(text), (d, name) =>
        d.Exists ? null
        : File.Exists(d.FullName) ? $"{name}: '{d.FullName}' is a file, not a folder"
        : mustExist ? $"{name}: folder '{d.FullName}' does not exist" : null);

    /// <summary>
    /// Folder runs first and has already added its error when it returns null, so the guide is
    /// looked for only in a folder that exists, and one mistake gives one message.
    /// </summary>
    private static DirectoryInfo? ServedFolder(ArgumentResult result)
    {
        var folder = Folder(result, mustExist: true);
        if (folder is not null && !File.Exists(Path.Combine(folder.FullName, UpdateServer.GuideFileName)))
        {
            result.AddError($"--serve-update: {folder.FullName} has no {UpdateServer.GuideFileName} (write one with the Bundler's guide)");
            return null;
        }
        return folder;
    }

    // Checked before the session starts, so a record that could never be kept is a usage line, not a
    // failure after the run. A probe made in the folder shows whether anything may be written there.
    private static FileInfo? WritableFile(ArgumentResult result) => PathOf(result, "file", text => new FileInfo(text), (f, name) =>
    {
        // FileInfo.Exists is false for a folder, so without this test a folder's path would pass
        // as a new file whenever its parent can be written.
        if (Directory.Exists(f.FullName))
            return $"{name}: '{f.FullName}' is a folder, not a file";
        try
        {
            if (f.Exists)
            {
                // FileMode.Open neither creates nor truncates, so an existing record keeps its
                // content. A read-only file throws here and is reported by the catch below.
                using (new FileStream(f.FullName, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                // An old record is replaced by a new file, which needs a folder that may be written.
                if (!DevTools.Recording.RegularFile.Is(f.FullName))
                    return null;
            }
            string folder = NearestFolder(f.DirectoryName ?? Path.GetPathRoot(f.FullName)!, out string? file);
            if (file is not null)
                return $"{name}: '{file}' is a file, not a folder";
            return TakesNewFiles(folder) ? null : $"{name}: '{f.FullName}' cannot be written: no new file may be made in '{folder}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name}: '{f.FullName}' cannot be written: {e.Message}";
        }
    });

    /// <summary>
    /// Finds out by making a file, since permissions alone do not reveal, for instance, a file
    /// system mounted read-only.
    /// </summary>
    private static bool TakesNewFiles(string folder)
    {
        string probe = Path.Combine(folder, $".qmx-probe-{Guid.NewGuid():N}");
        try
        {
            // CreateNew refuses to open an existing file, the random name keeps clients that start
            // together apart, and DeleteOnClose removes the probe as the stream is disposed. A
            // buffer size of 1 turns buffering off.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that does not exist ends here as well, which covers the missing root that
            // NearestFolder can return.
            return false;
        }
    }

    // The closest folder that exists on the way up (the record's own folder is made when missing);
    // a file met on the way is reported.
    private static string NearestFolder(string folder, out string? file)
    {
        file = null;
        // With only /home/a existing, /home/a/rec/new is tried first, then /home/a/rec, and
        // /home/a is returned. If /home/a/rec were a file, the walk would stop there and report
        // it.
        while (!Directory.Exists(folder))
        {
            if (File.Exists(folder))
            {
                file = folder;
                return folder;
            }
            if (Path.GetDirectoryName(folder) is not { } parent)
                break; // a root that is not there: nothing can be made below it
            folder = parent;
        }
        return folder;
    }

    /// <summary>
    /// With mustExist false only the form of the path is checked, so a screenshot that cannot be
    /// written is not noticed here. With it true, a folder counts as a missing file.
    /// </summary>
    private static FileInfo? FilePath(ArgumentResult result, bool mustExist) => PathOf(result, "file", text => new FileInfo(text), (f, name) =>
        mustExist && !f.Exists ? $"{name}: file '{f.FullName}' does not exist" : null);

    /// <summary>
    /// Each failure adds one error and returns null, and later steps are skipped. The check returns
    /// null to accept the path or the finished message to refuse it, and it can rely on a path
    /// object that was built.
    /// </summary>
    private static T? PathOf<T>(ArgumentResult result, string kind, Func<string, T> make, Func<T, string, string?> check) where T : class
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        string name = (result.Parent as OptionResult)?.Option.Name ?? "the option";
        // A name made of blanks is legal on Unix and would otherwise resolve to an entry in the
        // current directory.
        if (text.Trim().Length == 0 || text.Contains('\0'))
        {
            result.AddError($"{name} needs a {kind} path");
            return null;
        }
        T path;
        try
        {
            // The constructor only resolves the text to a full path; whether something exists
            // there is left to the check.
            path = make(text);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException or System.Security.SecurityException)
        {
            result.AddError($"{name} '{text}' is not a usable {kind} path");
            return null;
        }
        if (check(path, name) is { } problem)
        {
            result.AddError(problem);
            return null;
        }
        return path;
    }

    private static double? Seconds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (ValueRanges.TrySeconds(text, out double seconds))
            return seconds;
        // The invariant culture keeps the limit's decimal point the same on every machine,
        // whatever its language settings.
        result.AddError($"--seconds '{text}' is not a number of seconds above 0 and at most {ValueRanges.MaxSeconds.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }
}
