/*
 * Defines the command line of the bundler and runs the chosen command. Run first creates the
 * options, arguments and commands, then attaches an action to each command, and only then parses
 * the arguments and invokes the match. The actions read their values through the same option
 * objects that were put into the commands, and each runs inside Guarded, which turns expected
 * failures into one error line. The exit code is 0 for success, 1 for a failed command or content
 * mistakes, and 2 for a command line that does not parse.
 */
using System.CommandLine;
using Qmx.Bundler.Build;
using Qmx.Bundler.Check;
using Qmx.Bundler.Guide;
using Qmx.Bundler.Listing;
using Qmx.Shell.Bundles;

namespace Qmx.Bundler;

/// <summary>
/// qmx-bundler: checks a content folder and builds it into enciphered bundles, writes upgrade guides
/// and shows what a bundle holds. Content faults give one line naming the file and exit code 1.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can run a command in-process and capture what
    /// it prints. The serve command still listens to the real console and process signals.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Recursive lets these three options, though added to the root, be given after a
        // subcommand too, as in "build CONTENT OUT --key 5".
        var settingsFile = new Option<FileInfo?>("--settings") { Description = $"Settings file with the cipher key and salt (default: {CipherSettings.DefaultFileName} next to the Bundler)", Recursive = true };
        var key = new Option<string?>("--key") { Description = "Cipher key (decimal or 0x hex), overriding the settings", Recursive = true };
        var salt = new Option<string?>("--salt") { Description = "Salt of the bundle file names, overriding the settings", Recursive = true };

        var content = new Argument<DirectoryInfo>("CONTENT") { Description = "Content folder: each subfolder with a bundle.json is a bundle" };
        var outDir = new Argument<DirectoryInfo>("OUT") { Description = "Output folder (a StreamingAssets folder)" };
        var quiet = new Option<bool>("--quiet") { Description = "Only report errors" };
        var noCheck = new Option<bool>("--no-check") { Description = "Build without checking the content first" };
        var build = new Command("build", "Check CONTENT, then build every bundle of it into OUT (only those whose inputs changed)") { content, outDir, quiet, noCheck };

        // A separate object from the build command's CONTENT; the check action must read this one
        // to get its value.
        var checkContent = new Argument<DirectoryInfo>("CONTENT") { Description = "Content folder: each subfolder with a bundle.json is a bundle" };
        var check = new Command("check", "Report the mistakes of CONTENT that would show at run time (one line each: file:line: message); exit code 1 when there are any") { checkContent };

        var guideOut = new Argument<DirectoryInfo>("OUT") { Description = "A built output folder" };
        var version = new Option<string>("--version") { Description = "Version the guide describes", Required = true };
        var notes = new Option<FileInfo?>("--notes") { Description = "Release notes, one per line" };
        var previous = new Option<FileInfo?>("--previous") { Description = "The previous guide: files gone since become delete items" };
        var guideFile = new Option<FileInfo?>("--output") { Description = $"Where to write the guide (default: OUT/{GuideWriter.DefaultFileName})" };
        var signKey = new Option<FileInfo?>("--sign-key") { Description = "Private key file (from keygen): also write GUIDE.sig, the guide's Ed25519 signature" };
        var guide = new Command("guide", "Write the upgrade guide of a built output folder") { guideOut, version, notes, previous, guideFile, signKey };

        var keyFile = new Argument<FileInfo>("KEYFILE") { Description = "Where to write the new private key (kept by the studio, never shipped)" };
        var keygen = new Command("keygen", "Make a key pair for signing guides: writes the private key, prints the public key for the client's settings") { keyFile };

        var serveDir = new Argument<DirectoryInfo>("OUT") { Description = "A built output folder (with its guide)" };
        var port = new Option<int>("--port") { Description = "Port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => 8080 };
        var rate = new Option<long>("--rate") { Description = "Hold every answer to this many bytes a second (to watch a slow update); 0: as fast as it goes" };
        var faults = new Option<string[]>("--faults") { Description = "Misbehave on purpose, to try a client out: cut (each file's first answer breaks off at half), corrupt (a byte flipped), stall (answers go quiet), oversize (content files claim and send far more than they have), plain (no entity tags or dates)", AllowMultipleArgumentsPerToken = true };
        var redirect = new Option<string?>("--redirect") { Description = "Answer every request with a redirect to the same path under this base address" };
        var serve = new Command("serve", "Serve a built output folder as an update server (HTTP with range requests) until stopped") { serveDir, port, rate, faults, redirect };

        var file = new Argument<FileInfo>("FILE") { Description = "A bundle file" };
        var inspect = new Command("inspect", "Decipher a bundle and list its assets") { file };

        var root = new RootCommand("qmx-bundler: content folder to enciphered bundles, manifest and upgrade guide") { build, check, guide, inspect, keygen, serve };
        root.Options.Add(settingsFile);
        root.Options.Add(key);
        root.Options.Add(salt);

        // Later sources win: the settings file first, then --key, then --salt. A settings file is
        // loaded even when both overrides are given. Called only by the build and inspect actions,
        // so the other commands run without cipher settings.
        CipherSettings Settings(ParseResult p)
        {
            var s = p.GetValue(settingsFile) is { } f ? CipherSettings.Load(f.FullName) : CipherSettings.LoadBesideExecutable();
            // WithOverride hands back the settings to use, so its result has to be assigned.
            if (p.GetValue(key) is { } k) s = s.WithOverride("cipherKey", k);
            if (p.GetValue(salt) is { } t) s = s.WithOverride("nameSalt", t);
            return s;
        }

        // Runs an action and maps the listed exceptions to one line and exit code 1.
        // InvalidDataException and UnauthorizedAccessException are named because neither derives
        // from IOException. Other types pass through, so an action that reports a user's mistake
        // must throw one of these, as the serve action does with ArgumentException.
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

        // The problems one a line on "lines", the summary on the error stream; true when clean.
        bool Checked(string folder, TextWriter lines, bool summary, bool buildFaults)
        {
            // With buildFaults false, faults that the build raises itself are left out, so the
            // build command does not show them twice.
            var report = ContentChecker.Check(folder, buildFaults);
            // Each problem prints through its ToString, for example "ui/menu.json:12: message".
            foreach (var problem in report.Problems)
                lines.WriteLine(problem);
            // The summary flag matters only for clean content; when there are problems the summary
            // is written regardless.
            if (summary || report.Problems.Count > 0)
                error.WriteLine(report.Summary);
            return report.Problems.Count == 0;
        }

        // Here the problems are the command's result, so they go to the output stream; build sends
        // them to the error stream instead.
        check.SetAction(p => Guarded(() => Checked(p.GetValue(checkContent)!.FullName, output, summary: true, buildFaults: true) ? 0 : 1));
        build.SetAction(p => Guarded(() =>
        {
            // The order of the tests lets --no-check skip the check altogether. --quiet only
            // silences the summary of a clean check; mistakes are still printed and still stop the
            // build.
            if (!p.GetValue(noCheck) && !Checked(p.GetValue(content)!.FullName, error, summary: !p.GetValue(quiet), buildFaults: false))
            {
                error.WriteLine("qmx-bundler: the content has mistakes; nothing was built (--no-check builds anyway)");
                return 1;
            }
            // Settings are read only after the check has passed, so content mistakes show up
            // before any trouble with the key or salt. A null writer stands for --quiet.
            var builder = new ContentBuilder(Settings(p), p.GetValue(quiet) ? null : output);
            builder.Build(p.GetValue(content)!.FullName, p.GetValue(outDir)!.FullName);
            return 0;
        }));
        guide.SetAction(p => Guarded(() =>
        {
            string outPath = p.GetValue(guideOut)!.FullName;
            // The default target lies inside the folder being described, which is why it is passed
            // on as skipFile below; otherwise a second run would list the first run's guide.
            string target = p.GetValue(guideFile)?.FullName ?? Path.Combine(outPath, GuideWriter.DefaultFileName);
            var noteList = p.GetValue(notes) is { } n ? GuideWriter.ReadNotes(n.FullName) : [];
            var prev = p.GetValue(previous) is { } old ? GuideWriter.ReadPrevious(old.FullName) : null;
            var doc = GuideWriter.Create(outPath, p.GetValue(version)!, noteList, prev, skipFile: target);
            // Must come before signing, because the signature is made from the bytes read back
            // from this file.
            GuideWriter.Write(doc, target);
            output.WriteLine($"wrote {target}");
            if (p.GetValue(signKey) is { } keyPath)
            {
                // A key file that is missing or not 32 bytes long fails here with exit code 1,
                // when the guide is already written.
                string signature = GuideSignature.Sign(File.ReadAllBytes(target), GuideKeys.ReadPrivate(keyPath.FullName));
                File.WriteAllText(target + GuideSignature.Extension, signature + "\n");
                output.WriteLine($"wrote {target}{GuideSignature.Extension}");
            }
            return 0;
        }));
        keygen.SetAction(p => Guarded(() =>
        {
            // An existing KEYFILE makes this throw an IOException, so the command ends with exit
            // code 1 and no public key is printed.
            string publicKey = GuideKeys.Create(p.GetValue(keyFile)!.FullName);
            output.WriteLine($"wrote the private key to {p.GetValue(keyFile)!.FullName} (keep it safe; never ship it)");
            output.WriteLine($"public key for the client's settings (\"update\": {{ \"publicKey\": ... }}): {publicKey}");
            return 0;
        }));
        serve.SetAction(p => Guarded(() =>
        {
            int chosen = p.GetValue(port);
            // Zero is allowed and lets the system pick a port; 70000 is refused here, before a
            // server is started.
            if (chosen is < 0 or > 65535)
                throw new ArgumentException($"--port {chosen}: give a port from 0 to 65535");
            long bytesPerSecond = p.GetValue(rate);
            if (bytesPerSecond < 0)
                throw new ArgumentException($"--rate {bytesPerSecond}: give 0 or more bytes a second");
            // Faults combine as flags: "--faults cut stall" sets both, and naming one twice
            // changes nothing. An unknown name throws before the server starts.
            var misbehaviour = Qmx.GameServer.Updates.UpdateFaults.None;
            foreach (var fault in p.GetValue(faults) ?? [])
                misbehaviour |= fault switch
                {
                    "cut" => Qmx.GameServer.Updates.UpdateFaults.CutFirstAnswer,
                    "corrupt" => Qmx.GameServer.Updates.UpdateFaults.Corrupt,
                    "stall" => Qmx.GameServer.Updates.UpdateFaults.Stall,
                    "oversize" => Qmx.GameServer.Updates.UpdateFaults.Oversize,
                    "plain" => Qmx.GameServer.Updates.UpdateFaults.NoValidators,
                    _ => throw new ArgumentException($"--faults {fault}: give cut, corrupt, stall, oversize or plain"),
                };
            string? elsewhere = p.GetValue(redirect);
            if (elsewhere is not null && !(Uri.TryCreate(elsewhere, UriKind.Absolute, out var to) && (to.Scheme == Uri.UriSchemeHttp || to.Scheme == Uri.UriSchemeHttps)))
                throw new ArgumentException($"--redirect {elsewhere}: give an http or https address");
            // The action is synchronous, so it blocks until the server has started; a failure to
            // start surfaces here as the exception itself, which Guarded can then match.
            var server = Qmx.GameServer.Updates.UpdateServer.StartAsync(new Qmx.GameServer.Updates.UpdateServerOptions
            {
                Folder = p.GetValue(serveDir)!.FullName,
                Port = chosen,
                BytesPerSecond = bytesPerSecond,
                Faults = misbehaviour,
                RedirectTo = elsewhere,
            }).GetAwaiter().GetResult();
            // The address is taken from the running server, since with port 0 the chosen number
            // does not tell where it listens.
            output.WriteLine($"serving {p.GetValue(serveDir)!.FullName} on {server.BaseUrl} (guide: {server.Url(GuideWriter.DefaultFileName)}); Ctrl+C stops");
            // Flushed before the long wait, so that a reader of redirected output gets the address
            // at once.
            output.Flush();
            using var stop = new ManualResetEventSlim();
            // Cancelling the default reaction keeps the process alive, so the wait below ends and
            // the server is disposed in order.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
            // SIGTERM gets the same treatment as Ctrl+C. The registration works only until it is
            // disposed, so it has to be held in a variable through the wait.
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
            stop.Wait();
            // Reached only after a stop signal; waits for the shutdown to finish before exit code
            // 0 is returned.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 0;
        }));
        inspect.SetAction(p => Guarded(() =>
        {
            // Needs the key the bundle was built with, so --settings and --key apply here as they
            // do for build.
            output.Write(BundleLister.Describe(p.GetValue(file)!.FullName, Settings(p)));
            return 0;
        }));

        var parsed = root.Parse(args);
        // Only the first parse error is shown. Code 2 lets a script tell a mistyped command from
        // content mistakes, which give 1.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"qmx-bundler: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }
        // The library's own text, such as help, goes to the given writers too. The result is the
        // exit code the action returned.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
