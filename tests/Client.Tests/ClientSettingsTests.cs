/*
 * Checks how the client's JSON settings are read, what they default to and which values are
 * refused. Most tests pass a JSON text for the "client" section to a helper, which writes it to a
 * temporary file and loads that file, then compare the values or the error message. Others load
 * the settings file shipped next to the test program, build the boot scene to see its socket's
 * callback names, or write a "content" section, which has a loader of its own.
 */
using Qmx.Shell.Components;

namespace Qmx.Client.Tests;

/// <summary>The "client" section of the settings file.</summary>
public sealed class ClientSettingsTests : IDisposable
{
    /// <summary>
    /// Part of a fresh GUID keeps tests that run side by side off each other's file. Only the name
    /// is made here; the file appears when a test writes it.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "qmx-settings-" + Guid.NewGuid().ToString("N")[..12] + ".json");

    /// <summary>
    /// Deleting a file that does not exist is no error, so tests that never write one pass through
    /// here too.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// The argument is raw JSON for the whole section, which lets a test pass something that is no
    /// object at all, such as [ 1 ]. Each call overwrites the file, so one test can load several
    /// variants in turn.
    /// </summary>
    private ClientSettings Load(string client)
    {
        File.WriteAllText(_path, "{ \"client\": " + client + " }");
        return ClientSettings.Load(_path);
    }

    [Fact]
    public void The_test_servers_are_read_in_order_and_default_to_the_choosers_own()
    {
        Assert.Equal(["10.1.0.1:7001", "10.1.0.2:7002", "qa.example:7003"],
            Load("""{ "testServers": [ "10.1.0.1:7001", "10.1.0.2:7002", "qa.example:7003" ] }""").TestServers);
        Assert.Equal(ReDropdown.DefaultTestServers, Load("""{ "width": 800 }""").TestServers);
        // A settings file that does not exist gives the defaults and does not throw.
        Assert.Equal(ReDropdown.DefaultTestServers, ClientSettings.Load(_path + ".missing").TestServers);
        // Members the file leaves out keep their defaults.
        var partial = Load("""{ "testServers": [ "10.1.0.1:7001" ] }""");
        Assert.Equal((1280, 720, 60, true, "info"), (partial.Width, partial.Height, partial.TargetFps, partial.RunInBackground, partial.LogLevel));
    }

    [Fact]
    public void The_legacy_text_repair_stays_closed_unless_the_settings_open_it()
    {
        Assert.False(Load("""{ "width": 800 }""").LegacyTextRepair);
        Assert.True(Load("""{ "legacyTextRepair": true }""").LegacyTextRepair);
        Assert.False(ClientSettings.Load(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName)).LegacyTextRepair);
    }

    [Fact]
    public void The_packet_callbacks_are_read_from_the_socket_section_and_default_to_the_halls_names()
    {
        // An empty callback name is a value in its own right and is kept, not replaced by the
        // default. The two names also default separately: giving one leaves the other at the
        // hall's name.
        var named = Load("""{ "socket": { "jsonCallback": "OnJson_2", "schemaCallback": "" } }""");
        Assert.Equal(("OnJson_2", ""), (named.JsonCallback, named.SchemaCallback));
        var half = Load("""{ "socket": { "schemaCallback": "OnSchema" } }""");
        Assert.Equal(("OnRemotePackage", "OnSchema"), (half.JsonCallback, half.SchemaCallback));
        var shipped = ClientSettings.Load(Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName));
        Assert.Equal(("OnRemotePackage", "OnRemotePBPackage"), (shipped.JsonCallback, shipped.SchemaCallback));
        var none = Load("""{ "width": 800 }""");
        Assert.Equal(("OnRemotePackage", "OnRemotePBPackage"), (none.JsonCallback, none.SchemaCallback));
    }

    [Fact]
    public void The_boot_scenes_socket_hands_packets_to_the_functions_it_is_given()
    {
        using var world = Qmx.Engine.World.CreateHeadless();
        // The pair is in the order JSON, then schema. Left out, as in the second build, it falls
        // back to the same names the settings default to.
        var given = BootScene.Build(debugConsole: false, ("OnJsonGiven", "")).GetComponent<Qmx.Shell.Net.Qmx_SocketManager>()!;
        Assert.Equal(("OnJsonGiven", ""), (given.m_PackageFunName, given.m_PBPackageFunName));
        var hall = BootScene.Build(debugConsole: false).GetComponent<Qmx.Shell.Net.Qmx_SocketManager>()!;
        Assert.Equal(("OnRemotePackage", "OnRemotePBPackage"), (hall.m_PackageFunName, hall.m_PBPackageFunName));
    }

    [Fact]
    public void The_shipped_file_lists_the_default_test_servers()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, ClientApp.SettingsFileName);
        // Checked first because a missing file loads as defaults, and the comparison below would
        // then pass without any shipped file.
        Assert.True(File.Exists(shipped), shipped);
        Assert.Equal(ReDropdown.DefaultTestServers, ClientSettings.Load(shipped).TestServers);
    }

    /// <summary>
    /// Leaving the member out gives the defaults, but once present it must be a real list: not
    /// empty, not null, with no blank or repeated entry, no numbers, and not a single string in
    /// place of a list.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("[ \"127.0.0.1:1\", \"\" ]")]
    [InlineData("[ \"127.0.0.1:1\", \"127.0.0.1:1\" ]")]
    [InlineData("[ 7001 ]")]
    [InlineData("\"127.0.0.1:1\"")]
    public void A_bad_list_is_an_error_naming_the_file(string list)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load("{ \"testServers\": " + list + " }"));
        Assert.StartsWith(_path + ": bad client settings:", e.Message);
    }

    /// <summary>
    /// A callback must be a plain function name: a dot or a leading digit is refused. In the last
    /// case the section itself is the wrong kind, so there is no member to look for, and the empty
    /// text matches any message.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": \"wide\" }", "width")]
    [InlineData("{ \"Height\": 7.5 }", "Height")]
    [InlineData("{ \"vsync\": 1 }", "vsync")]
    [InlineData("{ \"server\": 7001 }", "server")]
    [InlineData("{ \"logLevel\": null }", "logLevel")]
    [InlineData("{ \"socket\": 5 }", "socket")]
    [InlineData("{ \"socket\": { \"jsonCallback\": \"app.on_packet\" } }", "jsonCallback")]
    [InlineData("{ \"socket\": { \"schemaCallback\": \"1st\" } }", "schemaCallback")]
    [InlineData("{ \"socket\": { \"schemaCallback\": 3 } }", "schemaCallback")]
    [InlineData("[ 1 ]", "")]
    public void A_member_of_the_wrong_kind_is_an_error_naming_the_file_and_the_member(string section, string member)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load(section));
        Assert.StartsWith(_path + ": bad client settings:", e.Message);
        Assert.Contains(member, e.Message);
    }

    /// <summary>
    /// These values have the right kind but cannot be used. The limits can depend on each other: a
    /// calmFps of 60 is refused beside a targetFps of 30, and the error names calmFps. The member
    /// must follow directly after the prefix.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 0 }", "width")]
    [InlineData("{ \"width\": 100000 }", "width")]
    [InlineData("{ \"height\": -720 }", "height")]
    [InlineData("{ \"targetFps\": 0 }", "targetFps")]
    [InlineData("{ \"targetFps\": 100000 }", "targetFps")]
    [InlineData("{ \"logLevel\": \"loud\" }", "logLevel")]
    [InlineData("{ \"calmFps\": -1 }", "calmFps")]
    [InlineData("{ \"targetFps\": 30, \"calmFps\": 60 }", "calmFps")]
    [InlineData("{ \"server\": \"no-port\" }", "server")]
    [InlineData("{ \"server\": \"bad host:80\" }", "server")]
    [InlineData("{ \"server\": \"host:0\" }", "server")]
    public void A_value_out_of_range_is_an_error_naming_the_member(string section, string member)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load(section));
        Assert.StartsWith(_path + ": bad client settings: " + member, e.Message);
    }

    /// <summary>
    /// The largest 32-bit number is 4294967295, so 99999999999 is too big both as a number and as
    /// text, and 0x1FFFFFFFF needs 33 bits.
    /// </summary>
    [Theory]
    [InlineData("\"99999999999\"")]
    [InlineData("99999999999")]
    [InlineData("-1")]
    [InlineData("\"0x1FFFFFFFF\"")]
    [InlineData("\"key\"")]
    public void A_cipher_key_that_is_no_32_bit_number_is_an_error_naming_the_file(string key)
        => AssertBadContent("cipherKey", key);

    [Theory]
    [InlineData("\"/../../elsewhere\"")]
    [InlineData("\"@a\\\\b\"")]
    [InlineData("\"..\"")]
    public void A_platform_suffix_that_would_leave_the_content_folder_is_an_error_naming_the_file(string suffix)
        => AssertBadContent("platformSuffix", suffix);

    /// <summary>
    /// Writes a "content" section, which is read by the cipher settings; their errors carry a
    /// prefix of their own.
    /// </summary>
    private void AssertBadContent(string member, string value)
    {
        File.WriteAllText(_path, "{ \"content\": { \"" + member + "\": " + value + " } }");
        var e = Assert.Throws<InvalidDataException>(() => Qmx.Shell.Bundles.CipherSettings.Load(_path));
        Assert.StartsWith(_path + ": bad content settings: " + member, e.Message);
    }

    [Fact]
    public void Names_match_in_any_case_and_unknown_members_are_left_alone()
    {
        // All three values differ from the defaults of 1280, 60 and true, so they can only have
        // come from the file.
        var settings = Load("""{ "WIDTH": 800, "targetfps": 30, "RunInBackground": false, "futureOption": { "x": 1 } }""");
        Assert.Equal((800, 30, false), (settings.Width, settings.TargetFps, settings.RunInBackground));
    }
}
