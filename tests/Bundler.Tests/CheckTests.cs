/*
 * Runs the bundler's commands in process on content folders and checks their exit code, output and
 * error text. Most tests take a fresh temporary copy of the fixture from Hall, may break it with
 * Edit, and pass it to Run. The Mistakes table feeds the theory that pins the exact report for one
 * mistake at a time; other tests cover clean content, several mistakes at once and the way build
 * depends on the check. The last test questions ScriptSurface directly and needs no content.
 */
using Qmx.Bundler.Check;

namespace Qmx.Bundler.Tests;

/// <summary>
/// The content check on a small hall (tests/Bundler.Tests/CheckContent: a screen, its texts in two
/// languages, pictures, a sprite sheet, a sound, scripts), broken one mistake at a time, and on the demo content.
/// </summary>
public class CheckTests
{
    private static readonly string Fixture = TempContent.InRepository("tests/Bundler.Tests/CheckContent");

    /// <summary>
    /// Calls the program's entry point with string writers, so no process is started. Output lines
    /// are trimmed and blank ones dropped, which makes comparisons independent of line endings; the
    /// error text comes back as written, so callers trim it where they compare it whole.
    /// </summary>
    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), error.ToString());
    }

    /// <summary>
    /// Every call makes a new copy, so an edit in one test cannot reach another or the fixture; the
    /// caller owns the copy and disposes it.
    /// </summary>
    private static TempContent Hall() => new TempContent().CopyFrom(Fixture);

    // One edit of the fixture: the text to find in a file and what replaces it; without a find, the
    // replacement is the file's whole new text, and without either the file is deleted.
    private static void Edit(TempContent t, string file, string? find, string? replace)
    {
        string path = t.ContentPath(file);
        if (find is null && replace is null)
            File.Delete(path);
        else if (find is null)
            t.Write(file, replace!);
        else
        {
            string text = File.ReadAllText(path);
            // If the fixture changes and the text is gone, the test stops here with the file's
            // name; otherwise it would go on with an unbroken hall and fail with a misleading
            // report.
            Assert.True(text.Contains(find, StringComparison.Ordinal), $"{file} does not hold {find}");
            // Replaces every occurrence, so the text to find must be long enough to be unique when
            // only one line is meant to break.
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A row holds a description, the file to edit, the find and replace texts for Edit, and the
    /// complete expected report in order. Line numbers refer to the fixture after the edit, so
    /// adding or removing a line in the fixture shifts them. One edit may cause several reports:
    /// dropping the English "close" text is reported at the text table and again at the screen that
    /// uses the key. When a whole file is deleted, the report stands at a file that remains, such
    /// as the zh table for a missing en one.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string[]> Mistakes => new()
    {
        { "a script that does not compile", "luabase/Main.lua", "if kind == \"complete\" then", "if kind == \"complete\" do",
            ["luabase/Main.lua:9: Lua does not compile: 'then' expected near 'do'"] },
        { "a script with a long path that does not compile", "lua/hall/screens_of_the_hall_and_their_parts/the_lobby_and_its_rooms.lua", null, "-- The rooms.\nlocal rooms = = {}\n",
            ["lua/hall/screens_of_the_hall_and_their_parts/the_lobby_and_its_rooms.lua:2: Lua does not compile: unexpected symbol near '='"] },
        { "a misspelt member of a script-facing class", "luabase/Main.lua", "Qmx_GameAPI.Qmx_PlaySound(", "Qmx_GameAPI.Qmx_PlaySund(",
            ["luabase/Main.lua:12: Qmx_GameAPI.Qmx_PlaySund: Qmx_GameAPI has no member 'Qmx_PlaySund' (did you mean Qmx_GameAPI.Qmx_PlaySound?)"] },
        { "a misspelt member through a local alias", "luabase/Main.lua", "local code = Qmx_GameAPI.Qmx_GetLanguageCode()", "local game = Qmx_GameAPI local code = game.Qmx_GetLanguageKode()",
            ["luabase/Main.lua:17: Qmx_GameAPI.Qmx_GetLanguageKode: Qmx_GameAPI has no member 'Qmx_GetLanguageKode' (did you mean Qmx_GameAPI.Qmx_GetLanguageCode?)"] },
        { "a script loading a bundle that is not there", "luabase/Main.lua", "\"sounds\" }", "\"sound\" }",
            ["luabase/Main.lua:5: Qmx_LoadAssetBundle asks for bundle 'sound', which is not in the content"] },
        { "a script setting a key without texts", "luabase/Main.lua", "\"title\", nil)", "\"subtitle\", nil)",
            ["luabase/Main.lua:11: localization key 'subtitle' has no text in any language"] },
        { "an unknown component type", "screens/lobby.json", "{ \"type\": \"Button\" }", "{ \"type\": \"Buton\" }",
            ["screens/lobby.json:16: unknown component type \"Buton\""] },
        { "an unknown field", "screens/lobby.json", "\"fontSize\": 30 }", "\"fontSise\": 30 }",
            ["screens/lobby.json:9: Text has no field \"fontSise\""] },
        { "a missing picture", "screens/lobby.json", "\"pictures/bg\" }", "\"pictures/bgx\" }",
            ["screens/lobby.json:3: Image.sprite refers to 'pictures/bgx', but bundle 'pictures' holds no asset 'bgx'"] },
        { "a missing sprite of a sheet", "screens/lobby.json", "\"pictures/button/button\"", "\"pictures/button/knob\"",
            ["screens/lobby.json:15: Image.sprite refers to 'pictures/button/knob', but bundle 'pictures' holds no asset 'button#knob'"] },
        { "a sheet whose sprite was renamed", "pictures/button.sheet.json", "\"name\": \"button\"", "\"name\": \"knob\"",
            ["screens/lobby.json:15: Image.sprite refers to 'pictures/button/button', but bundle 'pictures' holds no asset 'button#button'"] },
        { "a missing sound", "screens/lobby.json", "\"sounds/click\"", "\"sounds/clack\"",
            ["screens/lobby.json:17: CloseBtn.buttonMusic refers to 'sounds/clack', but bundle 'sounds' holds no asset 'clack'"] },
        { "a missing font", "screens/lobby.json", "\"fontSize\": 24 }", "\"fontSize\": 24, \"font\": \"sounds/main\" }",
            ["screens/lobby.json:12: Text.font refers to 'sounds/main', but bundle 'sounds' holds no asset 'main'"] },
        { "an asset of the wrong kind", "screens/lobby.json", "\"pictures/bg\" }", "\"sounds/click\" }",
            ["screens/lobby.json:3: Image.sprite refers to 'sounds/click' as a Sprite, but it is audio"] },
        { "a bundle that is not there", "screens/lobby.json", "\"pictures/bg\" }", "\"hall/bg\" }",
            ["screens/lobby.json:3: Image.sprite refers to 'hall/bg', but no bundle has a key that begins it (there is no bundle 'hall')"] },
        { "a broken node reference", "screens/lobby.json", "\"Slider/Fill\"", "\"Slider/Fil\"",
            ["screens/lobby.json:23: no node \"Slider/Fil\" with a RectTransform in this template (node \"lobby/Slider\", field \"Slider.fillRect\")"] },
        { "a template that is not JSON", "screens/lobby.json", "\"name\": \"Logo\",", "\"name\": \"Logo\"",
            ["screens/lobby.json:6: not valid JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'"] },
        { "a key without texts", "screens/lobby.json", "\"key\": \"title\"", "\"key\": \"titel\"",
            ["screens/lobby.json:10: localization key 'titel' has no text in any language"] },
        { "a text missing in one language", "lua/hall/texts.lua", "    close = \"Close\",\n", "",
            ["lua/hall/texts.lua:5: text 'close' has no en text (missing in lua/hall/texts.lua)",
             "screens/lobby.json:21: localization key 'close' has no text in en"] },
        { "a locale table key missing in one language", "localeconfig/preload_en_config.txt", ",\n    { \"key\": \"100002\", \"val\": \"Ready\" }", "",
            ["localeconfig/preload_zh_config.txt:3: text '100002' has no en text (missing in localeconfig/preload_en_config.txt)"] },
        { "a locale table missing in one language", "localeconfig/preload_en_config.txt", null, null,
            ["localeconfig/preload_zh_config.txt:1: the texts have no en version (localeconfig/preload_en_config.txt)",
             "screens/lobby.json:13: localization key '100001' has no text in en"] },
        { "a localized picture missing in one language", "preloaden/logo.png", null, null,
            ["screens/lobby.json:7: LanguageImage path 'preload/zh/logo.png' in en: refers to 'preloaden/logo', but bundle 'preloaden' holds no asset 'logo'"] },
        { "a material's missing texture", "pictures/card.mat.json", "\"pictures/bg\"", "\"pictures/none\"",
            ["pictures/card.mat.json:2: texture _MainTex refers to 'pictures/none', but bundle 'pictures' holds no asset 'none'"] },
        { "a file of no kind", "screens/model.fbx", null, "?",
            ["screens/model.fbx:1: unknown kind of file (no rule for its extension; name its kind under \"kinds\" in bundle.json or remove it)"] },
    };

    /// <summary>
    /// Takes one row of the table at a time; the description serves only to name the case in the
    /// failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_reported_on_its_line_and_fails_the_check(string what, string file, string? find, string? replace, string[] expected)
    {
        using var t = Hall();
        Edit(t, file, find, replace);
        var (code, lines, error) = Run("check", t.Content);
        // The whole list must match in content and order, so an extra report caused by the same
        // edit fails the case too.
        Assert.True(expected.SequenceEqual(lines), $"{what}:\n{string.Join("\n", lines)}");
        Assert.Equal(1, code);
        // The mistakes go to the output and this summary to the error stream. One expected line
        // gives "1 problem", two give "2 problems"; the count of 8 bundles holds for every row,
        // including those that delete or add a file.
        Assert.Equal($"check: {expected.Length} problem{(expected.Length == 1 ? "" : "s")} in 8 bundles", error.Trim());
    }

    [Fact]
    public void The_small_hall_is_clean()
    {
        // The unedited copy must give no reports, or the exact lists in the table above could not
        // be put down to their edits.
        using var t = Hall();
        var (code, lines, error) = Run("check", t.Content);
        Assert.Empty(lines);
        Assert.Equal(0, code);
        Assert.Equal("check: 0 problems in 8 bundles", error.Trim());
    }

    [Fact]
    public void The_demo_content_is_clean()
    {
        // Checks the repository's own content folder in place, without a copy.
        var (code, lines, error) = Run("check", TempContent.InRepository("content"));
        Assert.True(lines.Length == 0, string.Join("\n", lines));
        Assert.Equal(0, code);
        // The number of bundles is left open, so the demo content may gain or lose one without
        // breaking this test.
        Assert.Matches(@"^check: 0 problems in \d+ bundles$", error.Trim());
    }

    [Fact]
    public void Every_mistake_of_a_folder_is_reported_not_only_the_first()
    {
        using var t = Hall();
        Edit(t, "screens/lobby.json", "{ \"type\": \"Button\" }", "{ \"type\": \"Buton\" }");
        Edit(t, "screens/lobby.json", "\"fontSize\": 30 }", "\"fontSise\": 30 }");
        Edit(t, "luabase/Main.lua", "Qmx_UIAPI.Qmx_SetText(", "Qmx_UIAPI.Qmx_SetTxt(");
        var (code, lines, _) = Run("check", t.Content);
        Assert.Equal(1, code);
        Assert.Equal(3, lines.Length);
        // Only the beginnings are compared here; the full wording of such reports is pinned by the
        // table of mistakes.
        Assert.StartsWith("luabase/Main.lua:18: Qmx_UIAPI.Qmx_SetTxt:", lines[0]);
        Assert.StartsWith("screens/lobby.json:9: ", lines[1]);
        Assert.StartsWith("screens/lobby.json:16: ", lines[2]);
    }

    [Fact]
    public void Members_the_scripts_define_on_a_class_themselves_are_not_mistakes()
    {
        using var t = Hall();
        // Defines a member that the bindings do not have and then calls it from Main. The call
        // would be reported as an unknown member if the check did not count definitions made in
        // the scripts.
        Edit(t, "luabase/Main.lua", "function Main()", "function Qmx_GameAPI.Qmx_HallHelper() end\n\nfunction Main()\n  Qmx_GameAPI.Qmx_HallHelper()");
        var (code, lines, _) = Run("check", t.Content);
        Assert.True(lines.Length == 0, string.Join("\n", lines));
        Assert.Equal(0, code);
    }

    [Fact]
    public void Build_checks_first_and_builds_nothing_when_the_content_has_a_mistake()
    {
        using var t = Hall();
        Edit(t, "luabase/Main.lua", "Qmx_GameAPI.Qmx_PlaySound(", "Qmx_GameAPI.Qmx_PlaySund(");
        var (code, lines, error) = Run("build", t.Content, t.Out, "--quiet");
        Assert.Equal(1, code);
        // When build runs the check, the mistakes go to the error stream and the output stays
        // empty, unlike the check command, which prints them to the output.
        Assert.Empty(lines);
        Assert.Contains("luabase/Main.lua:12: Qmx_GameAPI.Qmx_PlaySund:", error);
        Assert.Contains("nothing was built", error);
        // Passes both when the output folder was never made and when it exists but is empty.
        Assert.False(Directory.Exists(t.Out) && Directory.EnumerateFileSystemEntries(t.Out).Any());
    }

    [Fact]
    public void Build_with_no_check_goes_on_past_a_mistake_the_build_itself_does_not_see()
    {
        using var t = Hall();
        // The same edit stops the build in the test above. The misspelt name is still valid Lua,
        // so it compiles, and only the check can notice it.
        Edit(t, "luabase/Main.lua", "Qmx_GameAPI.Qmx_PlaySound(", "Qmx_GameAPI.Qmx_PlaySund(");
        var (code, _, error) = Run("build", t.Content, t.Out, "--quiet", "--no-check");
        // The error text serves as the failure message, so a failing build shows its reason.
        Assert.True(code == 0, error);
        Assert.Empty(error);
        // Looks for the very bundle that holds the misspelt script. Its file name is computed from
        // the default cipher settings, so the test does not depend on how names are formed.
        Assert.True(File.Exists(Path.Combine(t.Out, Qmx.Shell.Bundles.BundleFileNames.RelativePath("luabase", Qmx.Shell.Bundles.CipherSettings.Default))));
    }

    [Fact]
    public void A_clean_build_reports_the_check_unless_quiet()
    {
        using var t = Hall();
        var (code, lines, error) = Run("build", t.Content, t.Out);
        Assert.Equal(0, code);
        // The check's summary goes to the error stream even when it finds nothing, while the
        // build's own count goes to the output.
        Assert.Equal("check: 0 problems in 8 bundles", error.Trim());
        Assert.Contains(lines, l => l.StartsWith("8 built", StringComparison.Ordinal));
        // Builds again into the same folder; with --quiet the summary line must be gone from the
        // error stream.
        Assert.Empty(Run("build", t.Content, t.Out, "--quiet").Error);
    }

    [Fact]
    public void The_script_surface_is_what_the_bindings_define()
    {
        // The surface is read from the bindings alone, so tables that only Lua code creates are
        // not part of it.
        var surface = ScriptSurface.FromBindings();
        Assert.True(surface.IsClass("Qmx_GameAPI"));
        Assert.True(surface.Has("Qmx_GameAPI", "Qmx_PlaySound"));
        Assert.True(surface.Has("Qmx_GameAPI", "Qmx_IsShowPrint")); // a property, not only functions
        Assert.False(surface.Has("Qmx_GameAPI", "Qmx_PlaySund"));
        Assert.False(surface.IsClass("Looper")); // the prelude's own table, not a binding
        // One missing letter is near enough for a suggestion, the one shown as "did you mean" in
        // the reports.
        Assert.Equal("Qmx_PlaySound", surface.NearestMember("Qmx_GameAPI", "Qmx_PlaySund"));
        // A name that resembles no member gives null, not the least distant member.
        Assert.Null(surface.NearestMember("Qmx_GameAPI", "Something_else_entirely"));
    }
}
