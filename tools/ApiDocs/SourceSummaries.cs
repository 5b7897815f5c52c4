using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Qmx.Scripting.Generator;

namespace Qmx.ApiDocs;

/// <summary>
/// Summaries of the engine's members, read from its sources: the engine is compiled without XML
/// documentation, so the bindings made in other assemblies cannot see them. The sources are
/// compiled (without emitting) only to resolve documentation ids to their declarations.
/// </summary>
public sealed class SourceSummaries
{
    // The engine's implicit usings (the SDK's defaults for a library).
    private const string GlobalUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private readonly Compilation _compilation;

    private SourceSummaries(Compilation compilation) => _compilation = compilation;

    /// <summary>Compiles the C# files under <paramref name="sourceFolder"/> (its obj and bin left out).</summary>
    public static SourceSummaries Of(string sourceFolder)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest, DocumentationMode.Parse);
        var files = Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(sourceFolder, f).Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"))
            .Order(StringComparer.Ordinal);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .Append(CSharpSyntaxTree.ParseText(GlobalUsings, options, "GlobalUsings.cs"));
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Where(p => !Path.GetFileName(p).StartsWith("Qmx.", StringComparison.Ordinal))
            .DistinctBy(Path.GetFileName)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Sources", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        return new SourceSummaries(compilation);
    }

    /// <summary>The summary of the declaration with this documentation id, or "".</summary>
    public string Find(string docId)
    {
        var symbol = DocumentationCommentId.GetFirstSymbolForDeclarationId(docId, _compilation);
        return symbol is null ? "" : DocumentationSummary.Of(symbol);
    }
}
