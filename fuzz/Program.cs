using Qmx.Fuzz;
using SharpFuzz;

// Qmx.Fuzz TARGET            run under afl-fuzz (one input per run, from afl's file or stdin)
// Qmx.Fuzz TARGET FILE...    run the files once each and name the first that breaks the parser
// Qmx.Fuzz --instrumented T  print the assemblies to instrument for target T
// Qmx.Fuzz --list            print the targets
// Qmx.Fuzz --make-seeds CORPUS REPOSITORY BUILT RECORD...  write the seed corpus (see make-seeds.sh)

FuzzTargetKind[] targets =
[
    new("packet", ["Qmx.Shell.dll", "Snappier.dll"], () => new PacketTarget()),
    new("bundle", ["Qmx.Shell.dll"], () => new BundleTarget()),
    new("bundle-index", ["Qmx.Shell.dll"], () => new BundleIndexTarget()),
    new("guide", ["Qmx.Shell.dll"], () => new GuideTarget()),
    new("record", ["Qmx.Client.dll"], () => new RecordTarget()),
    new("record-items", ["Qmx.Client.dll"], () => new RecordItemsTarget()),
    new("settings", ["Qmx.Client.dll", "Qmx.Shell.dll"], () => new SettingsTarget()),
    new("template", ["Qmx.Engine.dll"], () => new TemplateTarget()),
    // Lua's own code is native; the target reports the lines of the scripts' reader instead.
    new("json", [], () => new LuaJsonTarget()),
];

if (args is ["--list"])
{
    foreach (var t in targets) Console.WriteLine(t.Name);
    return 0;
}
if (args is ["--make-seeds", var corpus, var repository, var built, ..])
{
    SeedCorpus.Write(corpus, repository, built, args[4..]);
    return 0;
}
if (args is ["--instrumented", var which])
{
    foreach (var assembly in Find(which).Instrumented) Console.WriteLine(assembly);
    return 0;
}
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Qmx.Fuzz TARGET [FILE...] | --list | --instrumented TARGET");
    return 2;
}

var kind = Find(args[0]);
if (args.Length > 1)
{
    var target = kind.Create();
    foreach (var file in args.Skip(1))
    {
        try
        {
            target.Run(File.ReadAllBytes(file));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{file}: {e}");
            return 1;
        }
    }
    Console.WriteLine($"{kind.Name}: {args.Length - 1} inputs read without a fault");
    return 0;
}

// A child process per batch of inputs, so a stack overflow is a finding and not the fuzzer's end.
IFuzzTarget? fuzzed = null;
Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    (fuzzed ??= kind.Create()).Run(copy.ToArray());
});
return 0;

FuzzTargetKind Find(string name) =>
    targets.FirstOrDefault(t => t.Name == name)
    ?? throw new ArgumentException($"no fuzz target '{name}' (known: {string.Join(", ", targets.Select(t => t.Name))})");
