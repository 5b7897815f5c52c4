/*
 * Defines the command line and connects its three commands to the code that does the work. Run
 * declares the options and arguments, attaches an action to each command, then parses and invokes.
 * The actions go through Guarded, which turns expected failures into one error line and an exit
 * code. The build and inspect commands also resolve cipher settings, while guide needs none.
 */
using System.CommandLine;
using Qmx.Bundler.Build;
using Qmx.Bundler.Guide;
using Qmx.Bundler.Listing;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler;

/// <summary>
/// qmx-bundler: builds a content folder into enciphered bundles, writes upgrade guides and shows
/// what a bundle holds. Content faults give one line naming the file and exit code 1.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so the output can be captured without touching the console.
    /// Returns 0 on success, 1 when an action fails with an expected exception, and 2 when the
    /// arguments do not parse.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Recursive makes these three options valid after a subcommand too, as in "build CONTENT
        // OUT --key 5".
        var settingsFile = new Option<FileInfo?>("--settings") { Description = $"Settings file with the cipher key and salt (default: {CipherSettings.DefaultFileName} next to the Bundler)", Recursive = true };
        var key = new Option<string?>("--key") { Description = "Cipher key (decimal or 0x hex), overriding the settings", Recursive = true };
        var salt = new Option<string?>("--salt") { Description = "Salt of the bundle file names, overriding the settings", Recursive = true };

        var content = new Argument<DirectoryInfo>("CONTENT") { Description = "Content folder: each subfolder with a bundle.json is a bundle" };
        var outDir = new Argument<DirectoryInfo>("OUT") { Description = "Output folder (a StreamingAssets folder)" };
        var quiet = new Option<bool>("--quiet") { Description = "Only report errors" };
        var build = new Command("build", "Build every bundle of CONTENT into OUT (only those whose inputs changed)") { content, outDir, quiet };

        var guideOut = new Argument<DirectoryInfo>("OUT") { Description = "A built output folder" };
        var version = new Option<string>("--version") { Description = "Version the guide describes", Required = true };
        var notes = new Option<FileInfo?>("--notes") { Description = "Release notes, one per line" };
        var previous = new Option<FileInfo?>("--previous") { Description = "The previous guide: files gone since become delete items" };
        var guideFile = new Option<FileInfo?>("--output") { Description = $"Where to write the guide (default: OUT/{GuideWriter.DefaultFileName})" };
        var guide = new Command("guide", "Write the upgrade guide of a built output folder") { guideOut, version, notes, previous, guideFile };

        var file = new Argument<FileInfo>("FILE") { Description = "A bundle file" };
        var inspect = new Command("inspect", "Decipher a bundle and list its assets") { file };

        var root = new RootCommand("qmx-bundler: content folder to enciphered bundles, manifest and upgrade guide") { build, guide, inspect };
        root.Options.Add(settingsFile);
        root.Options.Add(key);
        root.Options.Add(salt);

        // Resolves settings in order of precedence: the named file or else the default one, then
        // --key and --salt on top. WithOverride's result must be assigned back to take effect. It
        // runs inside Guarded, so a faulty settings file or key is reported like other faults.
        CipherSettings Settings(ParseResult p)
        {
            var s = p.GetValue(settingsFile) is { } f ? CipherSettings.Load(f.FullName) : CipherSettings.LoadBesideExecutable();
            if (p.GetValue(key) is { } k) s = s.WithOverride("cipherKey", k);
            if (p.GetValue(salt) is { } t) s = s.WithOverride("nameSalt", t);
            return s;
        }

        // Catches only the listed exception types, which stand for bad input or file trouble.
        // Another type passes through with its details, so a new kind of content fault needs one
        // of these types or an entry in the filter.
        int Guarded(Func<int> action)
        {
            try
            {
                return action();
            }
            catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException or InvalidDataException or FormatException or OverflowException or ArgumentException)
            {
                error.WriteLine($"qmx-bundler: {e.Message}");
                return 1;
            }
        }

        build.SetAction(p => Guarded(() =>
        {
            // With --quiet the builder gets null in place of a writer.
            var builder = new ContentBuilder(Settings(p), p.GetValue(quiet) ? null : output);
            builder.Build(p.GetValue(content)!.FullName, p.GetValue(outDir)!.FullName);
            return 0;
        }));
        guide.SetAction(p => Guarded(() =>
        {
            string outPath = p.GetValue(guideOut)!.FullName;
            // A guide without --output goes into the folder it describes, which is why the target
            // is passed to Create as skipFile below.
            string target = p.GetValue(guideFile)?.FullName ?? Path.Combine(outPath, GuideWriter.DefaultFileName);
            var noteList = p.GetValue(notes) is { } n ? GuideWriter.ReadNotes(n.FullName) : [];
            // Read before Write runs, so --previous may name the same file as the target: the old
            // guide is already in memory when it is replaced.
            var prev = p.GetValue(previous) is { } old ? GuideWriter.ReadPrevious(old.FullName) : null;
            var doc = GuideWriter.Create(outPath, p.GetValue(version)!, noteList, prev, skipFile: target);
            GuideWriter.Write(doc, target);
            output.WriteLine($"wrote {target}");
            return 0;
        }));
        inspect.SetAction(p => Guarded(() =>
        {
            output.Write(BundleLister.Describe(p.GetValue(file)!.FullName, Settings(p)));
            return 0;
        }));

        // Parse errors are handled before Invoke, so no action starts on faulty arguments. Only
        // the first error is shown, to keep to one line.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"qmx-bundler: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }
        // Hands the given writers on, so that text the library prints itself, such as help, goes
        // to them too.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
