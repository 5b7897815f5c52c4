/*
 * Runs the binding generator on small sources and checks the text description it emits, one
 * tab-separated line per type or member. Describe does the work through GeneratorTests.Drive and
 * hands back the lines. T lines stand for types, F lines for functions with their parameters, and
 * A lines for fields and properties. Expected lines are compared whole, so empty columns and
 * trailing tabs count.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Qmx.Scripting.Tests.Generator;

/// <summary>The generator's description of the bound surface, which the API reference is rendered from.</summary>
public sealed class ApiDescriptionTests
{
    private static string[] Describe(string code)
    {
        var (result, output, _) = GeneratorTests.Drive(code);
        // Source and generated code must compile together, or the description would be read from a
        // broken run.
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var tree = result.GeneratedTrees.Single(t => t.FilePath.EndsWith("ScriptApiDescription.g.cs", StringComparison.Ordinal));
        // The description is the one string literal in its generated file, and Single fails if a
        // second appears. ValueText gives the text with its escapes resolved, so tabs and line
        // breaks are real characters here.
        string text = tree.GetRoot().DescendantNodes().OfType<LiteralExpressionSyntax>().Single().Token.ValueText;
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Classes_forms_and_fields_are_described_with_lua_types_and_one_line_summaries()
    {
        var lines = Describe("""
            using Qmx.Scripting;
            /// <summary>
            /// Things the scripts
            /// can do.
            /// </summary>
            [ScriptFacing] public static class Api
            {
                /// <summary>Finds <paramref name="key"/> in <see cref="Api"/>; see <c>Get</c>.</summary>
                public static int Get(string key, bool strict = false) => 1;
                public static int Get(int index) => 1;
                /// <summary>The last key.</summary>
                public static string Last = "";
                public const int Limit = 3;
                public static void Each(int[] values, System.Action<int, string> visit) { }
                public static float? Maybe() => null;
            }
            """);
        // The columns are script name, kind, base, C# type, summary and documentation id. The
        // summary spans two source lines and arrives as one.
        Assert.Equal("T\tApi\tclass\t\tApi\tThings the scripts can do.\t", lines[0]);
        // Each parameter takes three columns: name, Lua type and 1 if it may be left out. Thus
        // strict, which has a default, ends in 1 and key in 0. References and code tags in the
        // summary turn into backquoted names.
        Assert.Contains("F\tstatic\tGet\tinteger\tFinds `key` in `Api`; see `Get`.\t\tkey\tstring\t0\tstrict\tboolean\t1", lines);
        Assert.Contains("F\tstatic\tGet\tinteger\t\t\tindex\tinteger\t0", lines);
        // A void return leaves the type column empty, and the unnamed delegate parameters are
        // numbered arg1 and arg2.
        Assert.Contains("F\tstatic\tEach\t\t\t\tvalues\tinteger[]\t0\tvisit\tfun(arg1: integer, arg2: string)\t0", lines);
        Assert.Contains("F\tstatic\tMaybe\tnumber?\t\t", lines);
        Assert.Contains("A\tstatic\tLast\tstring\trw\tThe last key.\t", lines);
        Assert.Contains("A\tstatic\tLimit\tinteger\tconst\t\t", lines);
    }

    [Fact]
    public void Userdata_types_name_their_base_and_their_members_use_the_bound_names()
    {
        var lines = Describe("""
            using Qmx.Scripting;
            public class Shape { [ScriptFacing] public double Area { get; private set; } }
            [ScriptFacing(Name = "Ring")] public class Circle : Shape
            {
                [ScriptFacing] public Circle Grow(double by) => this;
            }
            """);
        // Shape carries no attribute itself; its one marked property is enough to have the type
        // described.
        Assert.Contains("T\tShape\tobject\t\tShape\t\t", lines);
        // The script name Ring and the C# name Circle stand in separate columns, and Grow below
        // returns Ring, the bound name.
        Assert.Contains("T\tRing\tobject\tShape\tCircle\t\t", lines);
        Assert.Contains("F\tmethod\tGrow\tRing\t\t\tby\tnumber\t0", lines);
        // The private setter makes the property read-only to scripts, hence r and not rw.
        Assert.Contains("A\tinstance\tArea\tnumber\tr\t\t", lines);
    }

    [Fact]
    public void A_member_of_another_assembly_without_a_summary_is_named_by_its_documentation_id()
    {
        var lines = Describe("""
            using Qmx.Scripting;
            [assembly: ScriptFacingType(typeof(Qmx.Scripting.Tests.Fixtures.Thing), Name = "Thing")]
            """);
        // Thing has no summary in reach of the generator, so the last column carries its
        // documentation id (T:, M: or P:) as the key to look one up.
        Assert.Contains("T\tThing\tobject\t\tQmx.Scripting.Tests.Fixtures.Thing\t\tT:Qmx.Scripting.Tests.Fixtures.Thing", lines);
        Assert.Contains("F\tmethod\tHit\tstring\t\tM:Qmx.Scripting.Tests.Fixtures.Thing.Hit(System.Int32)\ttimes\tinteger\t0", lines);
        Assert.Contains("A\tinstance\tHits\tinteger\trw\t\tP:Qmx.Scripting.Tests.Fixtures.Thing.Hits", lines);
    }
}
