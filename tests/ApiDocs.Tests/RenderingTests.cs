/*
 * Checks how the tab-separated description of the script bindings becomes Lua definition files and
 * Markdown reference pages. The first three tests parse the small Sample with ApiModel and look at
 * the writers' text or at the parsed model. The last one loads the repository's real bindings
 * instead, through the root that CheckedInDocsTests finds, and checks a few classes known to be
 * there.
 */
namespace Qmx.ApiDocs.Tests;

/// <summary>What the renderers make of a described surface.</summary>
public sealed class RenderingTests
{
    /// <summary>
    /// A T line opens a class, and the F and A lines after it are its functions and fields. An F
    /// line holds kind, name, return type, summary and documentation id, then three columns per
    /// parameter: name, type and 1 when it may be left out. So "dy number 1" is written as "dy?"
    /// below.
    /// </summary>
    private const string Sample =
        "T\tWidget\tobject\tComponent\tQmx.Sample.Widget\tA sample widget.\t\n" +
        "F\tstatic\tMake\tWidget\tMakes one.\t\tname\tstring\t0\n" +
        "F\tmethod\tMove\t\tMoves it by a step.\t\tdx\tnumber\t0\tdy\tnumber\t1\n" +
        "F\tmethod\tMove\t\t\t\tto\tVector2\t0\n" +
        "F\tmethod\tend\tboolean\t\tM:Qmx.Sample.Widget.End\n" +
        "A\tinstance\tName\tstring\trw\tIts name.\t\n" +
        "A\tinstance\tId\tinteger\tr\t\tP:Qmx.Sample.Widget.Id\n" +
        "T\tComponent\tobject\t\tQmx.Sample.Component\t\tT:Qmx.Sample.Component\n";

    [Fact]
    public void Lua_definitions_carry_classes_fields_params_returns_and_overloads()
    {
        var widget = ApiModel.Parse([Sample]).Single(c => c.Name == "Widget");
        string lua = LuaDefinitionWriter.Write(widget);
        Assert.StartsWith("---@meta\n", lua);
        Assert.Contains("---A sample widget.\n---@class Widget : Component\n", lua);
        // Id comes before Name although the sample gives Name first: the order of the description
        // is not kept.
        Assert.Contains("---@field Id integer (read-only)\n---@field Name string Its name.\n", lua);
        Assert.Contains("---Makes one.\n---@param name string\n---@return Widget\nfunction Widget.Make(name) end\n", lua);
        // The first Move line becomes the function itself; the second becomes an overload
        // annotation, which has to name self because it has no colon syntax.
        Assert.Contains("---Moves it by a step.\n---@param dx number\n---@param dy? number\n---@overload fun(self: Widget, to: Vector2)\nfunction Widget:Move(dx, dy) end\n", lua);
        // "end" is a Lua keyword, so the member is written by index with an explicit self; the
        // colon form would not parse.
        Assert.Contains("Widget[\"end\"] = function(self) end\n", lua);
    }

    [Fact]
    public void Reference_pages_list_each_member_with_signature_and_summary()
    {
        var classes = ApiModel.Parse([Sample]);
        var files = ApiDocsRenderer.Render(classes);
        string page = files["reference/Widget.md"];
        Assert.Contains("Object type, from `Qmx.Sample.Widget`. Base: [Component](Component.md).", page);
        Assert.Contains("- `Widget.Make(name: string): Widget`: Makes one.\n", page);
        Assert.Contains("- `object:Move(dx: number, dy?: number)`: Moves it by a step.\n", page);
        Assert.Contains("- `object:Move(to: Vector2)`\n", page);
        Assert.Contains("| `Name` | `string` | read, write | Its name. |\n", page);
        // The sample has six member lines for Widget, but the two overloads of Move count once,
        // which gives 5.
        Assert.Contains("| [Widget](Widget.md) | Object type | 5 | A sample widget. |\n", files["reference/index.md"]);
        // In ordinal order capitals sort before small letters, so index.md follows Widget.md.
        Assert.Equal(["lua/Component.lua", "lua/Widget.lua", "reference/Component.md", "reference/Widget.md", "reference/index.md"], files.Keys);
    }

    [Fact]
    public void Summaries_missing_from_the_description_are_looked_up_by_documentation_id()
    {
        var asked = new List<string>();
        var classes = ApiModel.Parse([Sample], id => { asked.Add(id); return "From the sources: " + id; });
        // Only entries with an id and no summary are asked for; the second Move has neither and
        // causes no lookup. The ids are sorted here, so the order of the lookups does not matter.
        Assert.Equal(["M:Qmx.Sample.Widget.End", "P:Qmx.Sample.Widget.Id", "T:Qmx.Sample.Component"], asked.Order(StringComparer.Ordinal));
        var widget = classes.Single(c => c.Name == "Widget");
        Assert.Equal("A sample widget.", widget.Summary);
        Assert.Equal("From the sources: P:Qmx.Sample.Widget.Id", widget.Fields.Single(f => f.Name == "Id").Summary);
        Assert.Equal("From the sources: T:Qmx.Sample.Component", classes.Single(c => c.Name == "Component").Summary);
    }

    [Fact]
    public void The_described_bindings_hold_the_shell_facades_and_their_summaries()
    {
        var classes = ApiDocsRenderer.Load(CheckedInDocsTests.RepoRoot());
        var ui = classes.Single(c => c.Name == "Qmx_UIAPI");
        Assert.False(ui.IsObject);
        Assert.NotEmpty(ui.Summary);
        var create = ui.Functions.Where(f => f.Name == "Qmx_CreateUIAsyn").ToList();
        Assert.True(create.Count >= 2, "the overloads of Qmx_CreateUIAsyn are described one by one");
        Assert.Contains(create, f => f.Summary.Length > 0);
        var image = classes.Single(c => c.Name == "Image");
        Assert.True(image.IsObject);
        Assert.Equal("Graphic", image.Base);
        Assert.Contains(classes, c => c.Name == "Vector3" && c.Functions.Any(f => f.Name == "Lerp"));
        // The engine's own summaries come from its sources.
        Assert.NotEmpty(image.Summary);
        // Single also demands that SceneObject.Find is described exactly once, so an added
        // overload would fail here.
        Assert.NotEmpty(classes.Single(c => c.Name == "SceneObject").Functions.Single(f => f.Name == "Find").Summary);
    }
}
