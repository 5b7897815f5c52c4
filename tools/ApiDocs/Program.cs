// Renders the script API reference and the Lua language server definitions:
//   dotnet run --project tools/ApiDocs -- docs/api
using Qmx.ApiDocs;

// A leading '-' is refused so that an option such as --help is not taken for a folder name.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: ApiDocs <docs folder>   (writes <folder>/lua and <folder>/reference)");
    return 2;
}
// The docs folder is tried first, so docs inside a checkout are rendered from that checkout's
// sources; the program's own folder serves targets outside one.
string? root = ApiDocsRenderer.RepoRootAbove(args[0]) ?? ApiDocsRenderer.RepoRootAbove(AppContext.BaseDirectory);
if (root is null)
{
    Console.Error.WriteLine("ApiDocs: no repository (Qmx.slnx) above " + Path.GetFullPath(args[0]) + "; the engine's sources are needed");
    return 2;
}
var classes = ApiDocsRenderer.Load(root);
ApiDocsRenderer.Write(args[0], ApiDocsRenderer.Render(classes));
Console.WriteLine($"{classes.Count} classes, {classes.Sum(c => c.Functions.Count)} functions and methods (forms), " +
                  $"{classes.Sum(c => c.Fields.Count)} fields, written to {args[0]}");
return 0;
