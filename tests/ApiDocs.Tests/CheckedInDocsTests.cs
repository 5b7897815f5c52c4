/*
 * Guards the checked-in API docs by rendering them again and comparing the result with docs/api.
 * Each test loads the bindings from the repository root, which RepoRoot finds above the test
 * binaries. The tests that write do so in a temporary folder deleted in a finally block, so
 * docs/api itself is only read. Files turns a docs folder into a sorted map from relative name to
 * text, and comparisons of folders go through it.
 */
namespace Qmx.ApiDocs.Tests;

/// <summary>docs/api is what the command renders from today's bindings.</summary>
public sealed class CheckedInDocsTests
{
    private const string Command = "dotnet run --project tools/ApiDocs -- docs/api";

    internal static string RepoRoot() => ApiDocsRenderer.RepoRootAbove(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the repository root (Qmx.slnx) is not above " + AppContext.BaseDirectory);

    [Fact]
    public void The_checked_in_docs_are_current()
    {
        string docs = Path.Combine(RepoRoot(), "docs", "api");
        string temp = Directory.CreateTempSubdirectory("qmx-api-docs-").FullName;
        try
        {
            ApiDocsRenderer.Write(temp, ApiDocsRenderer.Render(ApiDocsRenderer.Load(RepoRoot())));
            var expected = Files(temp);
            // Without a docs folder the map is empty, so a fresh checkout lacking it fails with a
            // list of missing files instead of an exception.
            var actual = Directory.Exists(docs) ? Files(docs) : new SortedDictionary<string, string>();
            var missing = expected.Keys.Except(actual.Keys).ToList();
            var extra = actual.Keys.Except(expected.Keys).ToList();
            // Only names on both sides are compared by text, so both lookups find their key.
            var changed = expected.Keys.Intersect(actual.Keys).Where(k => expected[k] != actual[k]).ToList();
            if (missing.Count + extra.Count + changed.Count > 0)
                Assert.Fail("docs/api is out of date with the script bindings; run `" + Command + "` and commit the result. " +
                            Describe("missing", missing) + Describe("no longer rendered", extra) + Describe("changed", changed));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void A_stale_file_makes_the_check_fail_and_a_rerun_removes_it()
    {
        string temp = Directory.CreateTempSubdirectory("qmx-api-docs-").FullName;
        try
        {
            var files = ApiDocsRenderer.Render(ApiDocsRenderer.Load(RepoRoot()));
            ApiDocsRenderer.Write(temp, files);
            string stale = Path.Combine(temp, "lua", "Gone.lua");
            File.WriteAllText(stale, "---@meta\n");
            // The planted file must raise the count by one, which proves that Files sees it before
            // the second Write has to remove it.
            Assert.NotEqual(files.Count, Files(temp).Count);
            ApiDocsRenderer.Write(temp, files);
            Assert.False(File.Exists(stale));
            Assert.Equal(files, Files(temp));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void Rendering_twice_gives_the_same_files()
    {
        Assert.Equal(ApiDocsRenderer.Render(ApiDocsRenderer.Load(RepoRoot())), ApiDocsRenderer.Render(ApiDocsRenderer.Load(RepoRoot())));
    }

    /// <summary>
    /// An empty list adds nothing to the message; of 12 names, the first 10 are shown, followed by
    /// ", ...".
    /// </summary>
    private static string Describe(string what, List<string> names) =>
        names.Count == 0 ? "" : $"{what}: {string.Join(", ", names.Take(10))}{(names.Count > 10 ? ", ..." : "")}. ";

    /// <summary>
    /// Keys look like "lua/Widget.lua", with a forward slash on every platform; files outside the
    /// two folders, or nested deeper in them, are not compared.
    /// </summary>
    private static SortedDictionary<string, string> Files(string root)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string sub in new[] { "lua", "reference" })
        {
            string dir = Path.Combine(root, sub);
            if (Directory.Exists(dir))
                foreach (string path in Directory.GetFiles(dir))
                    files[sub + "/" + Path.GetFileName(path)] = File.ReadAllText(path);
        }
        return files;
    }
}
