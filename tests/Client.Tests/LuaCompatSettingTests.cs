/*
 * Checks the luaCompat setting at two levels. The quick tests write a small settings file and load
 * it through ClientSettings, looking at the parsed values or the error text. The others start the
 * client as a process with a full settings file, and read its exit code or what a Lua probe
 * prints. The tests write to temporary paths that Dispose removes.
 */
using System.Text.Json.Nodes;
using Qmx.Client.Tests.Support;

namespace Qmx.Client.Tests;

/// <summary>The "luaCompat" member of the client settings and what the hall's scripts get from it.</summary>
public sealed class LuaCompatSettingTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qmx-client-").FullName;
    private readonly string _content = Directory.CreateTempSubdirectory("qmx-dev-content-").FullName;
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "qmx-settings-" + Guid.NewGuid().ToString("N")[..12] + ".json");

    /// <summary>
    /// File.Delete does nothing when the file was never written, so tests that leave the settings
    /// path unused need no special case.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_content, recursive: true);
        File.Delete(_settings);
    }

    /// <summary>
    /// The argument is raw JSON for the client section, so a test can pass wrong types as easily as
    /// wrong text.
    /// </summary>
    private ClientSettings Load(string client)
    {
        File.WriteAllText(_settings, "{ \"client\": " + client + " }");
        return ClientSettings.Load(_settings);
    }

    [Theory]
    [InlineData("{ }", "5.4", false)]
    [InlineData("{ \"luaCompat\": \"5.4\" }", "5.4", false)]
    [InlineData("{ \"luaCompat\": \"5.1\" }", "5.1", true)]
    [InlineData("{ \"LuaCompat\": \"5.1\" }", "5.1", true)]
    public void The_compatibility_is_off_unless_the_settings_ask_for_5_1(string section, string version, bool compat)
    {
        var settings = Load(section);
        Assert.Equal((version, compat), (settings.LuaCompat, settings.Lua51Compatibility));
    }

    [Fact]
    public void The_shipped_file_keeps_lua_5_4_alone()
    {
        var shipped = ClientSettings.Load(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName));
        Assert.Equal(("5.4", false), (shipped.LuaCompat, shipped.Lua51Compatibility));
    }

    /// <summary>
    /// The values are JSON text: "5.1" without inner quotes is a number and is refused, and so is
    /// an explicit null, although leaving the member out is allowed.
    /// </summary>
    [Theory]
    [InlineData("\"5.2\"")]
    [InlineData("\"5.3\"")]
    [InlineData("\"\"")]
    [InlineData("\"jit\"")]
    [InlineData("5.1")]
    [InlineData("null")]
    [InlineData("true")]
    public void Any_other_value_is_refused_naming_the_member_and_the_allowed_values(string value)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load("{ \"luaCompat\": " + value + " }"));
        Assert.StartsWith(_settings + ": bad client settings: luaCompat: give \"5.4\" or \"5.1\"", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_client_refuses_a_bad_value_in_one_line_with_exit_code_2()
    {
        WriteSettings("\"5.0\"");
        // The frame limit lets a client that wrongly accepted the value end by itself, and the
        // exit code then tells the two apart.
        using var client = ClientProcess.Start(_data, "--headless", "--frames", "10", "--settings", _settings);
        Assert.Equal(2, client.WaitForExit());
        var line = Assert.Single(client.Lines, l => l.Contains("luaCompat", StringComparison.Ordinal));
        Assert.Contains("give \"5.4\" or \"5.1\"", line);
    }

    /// <summary>
    /// In 32 bits -1 is ffffffff, and -256 is ffffff00, which shifted right by 4 with its sign kept
    /// is fffffff0, or 4294967280. Without the libraries the guards in the probe yield nil instead
    /// of an error.
    /// </summary>
    [Theory]
    [InlineData("\"5.1\"", "ffffffff 4294967280 true true")]
    [InlineData("\"5.4\"", "nil nil false false")]
    [InlineData(null, "nil nil false false")]
    public void The_hall_scripts_see_the_old_libraries_only_with_5_1(string? value, string seen)
    {
        WriteSettings(value);
        // The scripts are copied first, so the probe goes in front of the copy's Main.lua and the
        // demo content stays as it was.
        FolderCopy.Tree(BootFixture.DemoContentFolder, _content);
        string main = Path.Combine(_content, "luabase", "Main.lua");
        File.WriteAllText(main,
            "print('old libraries: ' .. tostring(bit and bit.tohex(-1)) .. ' ' .. tostring(bit32 and bit32.arshift(-256, 4)) .. ' ' ..\n" +
            "  tostring(unpack ~= nil) .. ' ' .. tostring(table.getn ~= nil))\n" + File.ReadAllText(main));

        using var client = ClientProcess.Start(_data, "--headless", "--seconds", "300", "--dev-content", _content, "--settings", _settings);
        Assert.True(client.WaitForLine("old libraries: "), client.Output);
        Assert.Contains(client.Lines, l => l.EndsWith("old libraries: " + seen, StringComparison.Ordinal));
    }

    // The shipped settings (the content's cipher among them) with the client section's luaCompat set.
    private void WriteSettings(string? luaCompat)
    {
        // Comments and trailing commas are allowed for here because JsonNode.Parse rejects both by
        // default.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName)),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var client = root["client"]!.AsObject();
        // Removed first, so a null argument means no member at all, while the text "null" would
        // write a JSON null.
        client.Remove("luaCompat");
        if (luaCompat is not null)
            client["luaCompat"] = JsonNode.Parse(luaCompat);
        File.WriteAllText(_settings, root.ToJsonString());
    }
}
