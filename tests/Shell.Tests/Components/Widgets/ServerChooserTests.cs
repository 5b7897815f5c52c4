/*
 * Checks how ReDropdown fills a dropdown from the test-server addresses and keeps the chosen one
 * in a separate text node. The addresses are set through ConfigureTestServers before the screen
 * opens, or left at the defaults. Choosing an option writes its text to the Current node, and the
 * index is then found by looking that text up among the addresses. Scripts reach the same index
 * through Qmx_SetDropDown, which gives −1 when there is nothing to find.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>The test-server chooser: options from the configured addresses, the current address and its index.</summary>
public sealed class ServerChooserTests : IDisposable
{
    /// <summary>
    /// Current lies outside the chooser, so a test can change its text without touching the
    /// dropdown's own selection or label.
    /// </summary>
    private const string Screen = """
        { "name": "Servers", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Chooser", "rect": { "anchoredPosition": [0, 200], "sizeDelta": [300, 60] },
              "components": [ { "type": "Image" }, { "type": "Dropdown", "captionText": "Chooser/Label" },
                              { "type": "ReDropdown", "Txt_CurrentNode": "Current" } ],
              "children": [ { "name": "Label", "rect": { "sizeDelta": [300, 60] }, "components": [ { "type": "Text" } ] } ] },
            { "name": "Current", "rect": { "anchoredPosition": [0, 0], "sizeDelta": [300, 60] }, "components": [ { "type": "Text" } ] },
            { "name": "Plain", "rect": { "sizeDelta": [10, 10] } } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Servers.json", Screen));

    public void Dispose() => _stage.Dispose();

    private Transform Open()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Servers");
        _stage.Step();
        return screen;
    }

    private static string TextOf(Transform screen, string path) => screen.Find(path)!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void The_configured_addresses_become_the_options_and_the_first_is_current()
    {
        // This has to come before Open, as the options are expected to be in place after the first
        // frame.
        ReDropdown.ConfigureTestServers(_stage.World, ["10.0.0.1:9001", "10.0.0.2:9002", "test-3.example:9003"]);
        var screen = Open();
        var list = screen.Find("Chooser")!.SceneObject.GetComponent<Dropdown>()!;
        Assert.Equal(["10.0.0.1:9001", "10.0.0.2:9002", "test-3.example:9003"], list.Options.Select(o => o.Text));
        Assert.Equal("10.0.0.1:9001", TextOf(screen, "Current"));
        Assert.Equal("10.0.0.1:9001", TextOf(screen, "Chooser/Label"));
        // Despite its name, the call is used here to read: it returns the index of the current
        // address, 0 for the first.
        Assert.Equal(0, Qmx_UIAPI.Qmx_SetDropDown(screen.Find("Chooser")));
    }

    [Fact]
    public void Without_settings_three_loopback_addresses_are_listed()
    {
        var screen = Open();
        var list = screen.Find("Chooser")!.SceneObject.GetComponent<Dropdown>()!;
        Assert.Equal(3, list.Options.Count);
        Assert.Equal(ReDropdown.DefaultTestServers, list.Options.Select(o => o.Text));
        Assert.All(list.Options, o => Assert.StartsWith("127.0.0.1:", o.Text));
    }

    [Fact]
    public void Choosing_an_option_makes_it_current_and_a_foreign_current_text_reads_minus_one()
    {
        var screen = Open();
        var chooser = screen.Find("Chooser")!;
        _stage.Click(chooser);                               // the list opens under the pointer
        var list = chooser.SceneObject.GetComponent<Dropdown>()!;
        Assert.True(list.IsExpanded);
        // Picks the third option directly instead of clicking its row, so the test does not depend
        // on how the open list is laid out.
        list.Select(2);
        Assert.Equal(ReDropdown.DefaultTestServers[2], TextOf(screen, "Current"));
        Assert.Equal(2, Qmx_UIAPI.Qmx_SetDropDown(chooser));
        Assert.Equal(2, chooser.SceneObject.GetComponent<ReDropdown>()!.GetCurrentIndex());

        // Overwrites the text while the dropdown still has option 2 selected. The −1 that follows
        // shows that the index comes from the text and not from the selection.
        screen.Find("Current")!.SceneObject.GetComponent<Text>()!.Content = "192.168.9.9:1";
        Assert.Equal(-1, chooser.SceneObject.GetComponent<ReDropdown>()!.GetCurrentIndex());
        Assert.Equal(-1, Qmx_UIAPI.Qmx_SetDropDown(chooser));

        // Writes the selected option's text back to Current, after which the lookup finds index 2
        // again.
        chooser.SceneObject.GetComponent<ReDropdown>()!.GetCurrentNode();  // back to the chosen option's text
        Assert.Equal(2, Qmx_UIAPI.Qmx_SetDropDown(chooser));
    }

    [Fact]
    public void Qmx_SetDropDown_answers_minus_one_for_none_a_plain_node_and_from_Lua()
    {
        var screen = Open();
        // A missing node and a node without a chooser both answer −1 instead of throwing, so
        // scripts can pass the result of a failed search.
        Assert.Equal(-1, Qmx_UIAPI.Qmx_SetDropDown(null));
        Assert.Equal(-1, Qmx_UIAPI.Qmx_SetDropDown(screen.Find("Plain")));
        using var lua = new RecordingLua();
        lua.Host.SetGlobal("chooser", screen.Find("Chooser"));
        // Joining both answers into one string checks them in a single call: 0 for the freshly
        // opened chooser and −1 for nil, which arrives as null.
        Assert.Equal("0,-1", lua.Host.Evaluate<string>("return Qmx_UIAPI.Qmx_SetDropDown(chooser) .. ',' .. Qmx_UIAPI.Qmx_SetDropDown(nil)"));
    }

    /// <summary>
    /// The refused cases are no list, an empty list, an empty entry, a null entry and a repeated
    /// address. A repeat would make the index ambiguous, because it is looked up by text.
    /// </summary>
    public static TheoryData<string?[]?> BadLists => new()
    {
        null,
        Array.Empty<string?>(),
        new[] { "127.0.0.1:1", "" },
        new[] { "127.0.0.1:1", null },
        new[] { "127.0.0.1:1", "127.0.0.1:1", "127.0.0.1:2" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void Bad_address_lists_are_refused_and_leave_the_listed_addresses(string?[]? addresses)
    {
        // Assert.Throws wants the exact type, so a null list must also raise ArgumentException
        // itself and not the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => ReDropdown.ConfigureTestServers(_stage.World, addresses));
        // A refused list must leave nothing behind, not even its valid entries, so the defaults
        // are still listed in full.
        Assert.Equal(ReDropdown.DefaultTestServers, ReDropdown.TestServers);
    }
}
