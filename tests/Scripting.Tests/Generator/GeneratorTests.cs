/*
 * Compiles small sources in memory, runs the binding generator over them and checks what it emits
 * or refuses. Drive sets up the compilation and runs the generator; Run reduces the outcome to the
 * generator's diagnostics, the emitted source and the compile errors. Tests of accepted code
 * expect both lists to be empty and then look for fragments of the source. Tests of refused code
 * look for a diagnostic id and the name of the culprit.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Qmx.Scripting.Generator;

namespace Qmx.Scripting.Tests.Generator;

/// <summary>The binding generator run on small sources: what it emits and what it refuses.</summary>
public sealed class GeneratorTests
{
    /// <summary>
    /// Shared by the parsed source and the driver, since Roslyn rejects a compilation whose trees
    /// differ in language version.
    /// </summary>
    private static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Latest);

    private static (ImmutableArray<Diagnostic> Diagnostics, string Source, ImmutableArray<Diagnostic> CompileErrors) Run(string code)
    {
        var (result, output, diagnostics) = Drive(code);
        // Only generated trees are joined, not the input, so a DoesNotContain check on this text
        // speaks of the output alone.
        string source = string.Concat(result.GeneratedTrees.Select(t => t.ToString()));
        // Taken from the compilation after generation, so errors in the emitted code show up here,
        // apart from the generator's own diagnostics.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return (diagnostics, source, errors);
    }

    /// <summary>Runs the generator over <paramref name="code"/> compiled as an assembly of its own.</summary>
    internal static (GeneratorDriverRunResult Result, Compilation Output, ImmutableArray<Diagnostic> Diagnostics) Drive(string code)
    {
        // The probe sees what the test process has loaded, except dynamic assemblies and those
        // without a file, which cannot be referenced by path. The assemblies of LuaHost and Thing
        // are named outright, so the result does not hang on what happens to be loaded already.
        // DistinctBy drops the second reference to the same path.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && !string.IsNullOrEmpty(a.Location))
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(LuaHost).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Fixtures.Thing).Assembly.Location))
            .DistinctBy(r => r.Display);
        // Built as a library because the probe sources have no entry point; unsafe code and
        // nullable annotations are allowed in it.
        var compilation = CSharpCompilation.Create("Probe",
            [CSharpSyntaxTree.ParseText(code, ParseOptions)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new ScriptBindingGenerator().AsSourceGenerator()], parseOptions: ParseOptions);
        // Drivers are immutable: the run returns a new one, and only that one holds the results.
        // The output compilation is the input plus the generated trees.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (driver.GetRunResult(), output, diagnostics);
    }

    [Fact]
    public void A_by_reference_parameter_is_refused_with_a_clear_error()
    {
        var (diagnostics, _, _) = Run("""
            using Qmx.Scripting;
            [ScriptFacing] public static class Api { public static bool TryGet(string key, out int value) { value = 0; return false; } }
            """);
        // Single also proves that the refusal brings no follow-up diagnostics.
        var d = Assert.Single(diagnostics);
        Assert.Equal("QMXS001", d.Id);
        Assert.Contains("TryGet", d.GetMessage());
        Assert.Contains("by reference", d.GetMessage());
    }

    [Fact]
    public void A_hidden_member_is_left_out_without_complaint()
    {
        var (diagnostics, source, errors) = Run("""
            using Qmx.Scripting;
            [ScriptFacing] public static class Api
            {
                [ScriptHidden] public static bool TryGet(string key, out int value) { value = 0; return false; }
                public static int Get(string key) => 1;
            }
            """);
        // The same out parameter is an error in the test above; ScriptHidden takes the member out
        // before its signature matters.
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        Assert.DoesNotContain("TryGet", source);
        Assert.Contains("\"Get\"", source);
    }

    [Fact]
    public void Two_members_under_one_script_name_are_refused()
    {
        var (diagnostics, _, _) = Run("""
            using Qmx.Scripting;
            [ScriptFacing] public static class Api
            {
                public static int Value;
                [ScriptFacing(Name = "Value")] public static int Other() => 1;
            }
            """);
        // The field Value and the method Other, renamed to Value, would claim the same key in the
        // script's table.
        Assert.Contains(diagnostics, d => d.Id == "QMXS002");
    }

    [Fact]
    public void A_struct_without_a_lua_form_is_refused()
    {
        var (diagnostics, _, _) = Run("""
            using Qmx.Scripting;
            public struct Odd { public int A; }
            [ScriptFacing] public static class Api { public static void Take(Odd odd) { } }
            """);
        // The message must name the type, Odd, and not just the method that takes it.
        Assert.Contains(diagnostics, d => d.Id == "QMXS001" && d.GetMessage().Contains("Odd"));
    }

    [Fact]
    public void A_type_built_on_a_bound_type_of_another_assembly_inherits_its_members()
    {
        var (diagnostics, source, errors) = Run("""
            using Qmx.Scripting;
            [assembly: ScriptFacingType(typeof(Probe.Special))]
            namespace Probe;
            public class Special : Qmx.Scripting.Tests.Fixtures.Thing
            {
                public Special() : base("special") { }
                public int Extra() => 1;
            }
            """);
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        // The base is passed by its script name, "Thing", though that type is bound in the
        // fixtures' assembly and not in this one.
        Assert.Contains("host.DefineType(typeof(global::Probe.Special), \"Special\", \"Thing\")", source);
        // The public constructor reaches scripts as a function called New.
        Assert.Contains("b.Function(\"New\"", source);
        // The emitted assembly attribute records the type together with its script name.
        Assert.Contains("[assembly: global::Qmx.Scripting.ScriptBoundType(typeof(global::Probe.Special), \"Special\")]", source);
    }

    [Fact]
    public void Extension_methods_become_methods_of_the_bound_type_they_extend()
    {
        var (diagnostics, source, errors) = Run("""
            using Qmx.Scripting;
            [assembly: ScriptFacingType(typeof(Probe.Box))]
            namespace Probe;
            public class Box { public float X; public float Y; }
            [ScriptExtensions] public static class BoxNumbers
            {
                public static void SetBoth(this Box box, float x, float y) { box.X = x; box.Y = y; }
                internal static void Hidden(this Box box) { }
            }
            """);
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        Assert.Contains("b.Method(\"SetBoth\"", source);
        // The call goes to the static class with self as the receiver, so the this parameter does
        // not count among the script arguments a0 and a1.
        Assert.Contains("global::Probe.BoxNumbers.SetBoth(self, a0, a1)", source);
        // The internal extension is skipped silently, and the holder class gets no script table of
        // its own.
        Assert.DoesNotContain("Hidden", source);
        Assert.DoesNotContain("\"BoxNumbers\"", source);
    }

    [Fact]
    public void An_extension_of_a_type_not_bound_here_is_refused()
    {
        var (diagnostics, _, _) = Run("""
            using Qmx.Scripting;
            namespace Probe;
            public class Loose { }
            [ScriptExtensions] public static class LooseNumbers { public static void Poke(this Loose loose, int n) { } }
            """);
        // Loose is not bound, so Poke has no type to become a method of.
        var d = Assert.Single(diagnostics);
        Assert.Equal("QMXS001", d.Id);
        Assert.Contains("Poke", d.GetMessage());
    }

    [Fact]
    public void Every_assembly_gets_a_registrar_even_without_bindings()
    {
        // Nothing here is marked for scripts, yet the registrar class and its module initializer
        // must still be emitted.
        var (diagnostics, source, errors) = Run("namespace Empty; public class Nothing { }");
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        Assert.Contains("public sealed class ScriptBindings : global::Qmx.Scripting.IScriptBindings", source);
        Assert.Contains("ModuleInitializer", source);
    }
}
