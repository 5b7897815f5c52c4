/*
 * Checks how require and RunFile turn a name into script text. The loader set in the constructor
 * serves texts from a dictionary and notes the paths it is asked for, so a test can tell what was
 * requested and in which order. Dots in a module name become folders and .lua is appended, while
 * directories added with AddSearchPath come before the loader. The remaining tests cover failures,
 * which have to reach the script as Lua errors.
 */
using System.Text;

namespace Qmx.Scripting.Tests.Host;

/// <summary>require and script files: development search paths first, then the loader hook.</summary>
public sealed class ModuleLoaderTests : IDisposable
{
    private readonly LuaHost _host = new();
    private readonly Dictionary<string, string> _texts = new();
    private readonly List<string> _asked = new();
    /// <summary>
    /// A unique name keeps runs apart. The directory is created only by the test that needs files
    /// on disk, which is why Dispose checks for it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-lua-" + Guid.NewGuid().ToString("N"));

    public ModuleLoaderTests()
    {
        _host.ModuleLoader = path =>
        {
            _asked.Add(path);
            // Null tells the host that there is no such module.
            return _texts.TryGetValue(path, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        };
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Nested_modules_load_through_the_loader_with_dotted_names_as_folders()
    {
        _texts["hall/main.lua"] = """
            local util = require("common.util")
            local M = {}
            function M.run() return util.twice(21) end
            return M
            """;
        _texts["common/util.lua"] = "return { twice = function(x) return x * 2 end }";

        Assert.Equal(42, _host.Evaluate<int>("return require('hall.main').run()"));
        Assert.Equal(42, _host.Evaluate<int>("return require('hall.main').run()"));
        // The second require is answered from Lua's table of loaded modules, so each path is
        // listed once. The main module comes first because it asks for common.util while it is
        // itself being loaded.
        Assert.Equal(["hall/main.lua", "common/util.lua"], _asked);
    }

    [Fact]
    public void A_name_with_lua_already_appended_is_asked_once_without_doubling()
    {
        _texts["Main.lua"] = "return 'main'";
        Assert.Equal("main", _host.Evaluate<string>("return require('Main.lua')"));
        Assert.Equal(["Main.lua"], _asked);
    }

    [Fact]
    public void A_missing_module_is_an_error_that_names_it()
    {
        string message = _host.Evaluate<string>("local ok, e = pcall(require, 'missing.thing') return e")!;
        Assert.Contains("module 'missing.thing' not found", message);
        // The message shows the translated path as well as the dotted name, so a misplaced file
        // can be traced.
        Assert.Contains("no module 'missing/thing.lua' from the loader", message);
    }

    [Fact]
    public void Anything_but_text_from_the_loader_counts_as_not_found()
    {
        // The loader may return any object, but a string is not accepted as script text, unlike
        // the byte array used elsewhere. The extra parentheses in the script keep only the success
        // flag of pcall.
        _host.ModuleLoader = _ => "a string is not a text asset";
        Assert.False(_host.Evaluate<bool>("return (pcall(require, 'x'))"));
        _host.ModuleLoader = null;
        Assert.False(_host.Evaluate<bool>("return (pcall(require, 'x'))"));
    }

    [Fact]
    public void A_loader_failure_and_a_syntax_error_are_script_errors()
    {
        _host.ModuleLoader = _ => throw new IOException("bundle unreadable");
        Assert.Contains("bundle unreadable", _host.Evaluate<string>("local ok, e = pcall(require, 'x') return e"));

        _host.ModuleLoader = _ => Encoding.UTF8.GetBytes("return = broken");
        string message = _host.Evaluate<string>("local ok, e = pcall(require, 'broken.mod') return e")!;
        // The text was found but does not parse, so the message differs from the not-found one and
        // names both the module and its path.
        Assert.Contains("error loading module 'broken.mod'", message);
        Assert.Contains("broken/mod.lua", message);
    }

    [Fact]
    public void RunFile_runs_a_script_every_time_it_is_asked()
    {
        // The script counts its own runs, so 2 shows that RunFile does not cache as require does.
        _texts["Main.lua"] = "runs = (runs or 0) + 1 function Main() started = true end";
        _host.RunFile("Main.lua");
        _host.RunFile("Main.lua");
        Assert.Equal(2, _host.GetGlobal<int>("runs"));
        Assert.True(_host.HasFunction("Main"));
        var e = Assert.Throws<ScriptException>(() => _host.RunFile("Nope.lua"));
        Assert.Contains("Nope.lua", e.Message);
    }

    [Fact]
    public void Search_paths_are_tried_before_the_loader()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "common"));
        File.WriteAllText(Path.Combine(_dir, "common", "util.lua"), "return 'from disk'");
        // The same module exists in both places with different text, so the result reveals which
        // one was used.
        _texts["common/util.lua"] = "return 'from loader'";

        _host.AddSearchPath(_dir);

        Assert.Equal("from disk", _host.Evaluate<string>("return require('common.util')"));
        Assert.Empty(_asked);
        _host.RunFile("common/util.lua");
    }

    [Theory]
    [InlineData("relative/scripts")]
    [InlineData("scripts")]
    [InlineData("")]
    public void A_search_path_must_be_full(string path)
    {
        var e = Assert.Throws<ScriptException>(() => _host.AddSearchPath(path));
        // The message begins with the path exactly as given, so for the empty string it begins
        // with a space.
        Assert.Equal(path + " is not a full path", e.Message);
    }

    [Fact]
    public void Search_paths_get_forward_slashes_a_trailing_slash_and_the_pattern()
    {
        // The three paths lack a trailing slash, have one, and use backslashes; all end in the
        // same form, joined in the order added. The Unix and the Windows path must both count as
        // full.
        _host.AddSearchPath("/opt/hall/lua");
        _host.AddSearchPath("/opt/hall/base/");
        _host.AddSearchPath(@"C:\hall\lua");
        Assert.Equal("/opt/hall/lua/?.lua;/opt/hall/base/?.lua;C:/hall/lua/?.lua", _host.SearchPath);
    }

    [Fact]
    public void Native_modules_are_not_searched()
    {
        // With an empty cpath, require has no place to look for C libraries.
        Assert.Equal("", _host.Evaluate<string>("return package.cpath"));
    }
}
