/*
 * Drives the game chooser by clicks and by hiding and showing its panel, then checks the calls
 * made to Lua and which nodes are active. A click on a game button stores its id in static
 * GameIdSet members and calls Game_id_set; the panel's next showing repeats that call once and
 * clears the use flag. The panel's content follows after a delay of its own. The ticked choices
 * are a separate group that shares the screen but not this path.
 */
using Qmx.Engine;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.GameApi;

namespace Qmx.Shell.Tests.Components.Widgets;

/// <summary>The game chooser: game buttons, the panel that reports the choice and shows its content, and ticked choices.</summary>
public sealed class GameChoiceTests : IDisposable
{
    /// <summary>
    /// The placeholders are filled by Replace, because string.Format would trip over the JSON
    /// braces. Every choice lists all three in objs, itself included, so a click on one can untick
    /// the others.
    /// </summary>
    private const string Choice = """
        { "name": "{0}", "rect": { "anchoredPosition": [{1}, -200], "sizeDelta": [80, 40] },
          "components": [ { "type": "Image" }, { "type": "ChoseOne", "objs": [ "Choices/A", "Choices/B", "Choices/C" ] } ],
          "children": [ { "name": "Background", "rect": { "sizeDelta": [80, 40] }, "children": [
            { "name": "Checkmark", "rect": { "sizeDelta": [20, 20] } } ] } ] }
        """;

    /// <summary>
    /// The choices are 80 wide and 100 apart, which leaves a gap of 20, so a click at the centre of
    /// one cannot land on its neighbour.
    /// </summary>
    private static readonly string Screen = $$"""
        { "name": "Games", "rect": { "sizeDelta": [1280, 720] },
          "children": [
            { "name": "Game7", "rect": { "anchoredPosition": [-300, 200], "sizeDelta": [80, 80] },
              "components": [ { "type": "Image" }, { "type": "GameIdSet", "setId": 7 } ] },
            { "name": "Panel", "rect": { "anchoredPosition": [200, 200], "sizeDelta": [200, 200] },
              "components": [ { "type": "timeShow", "obj": "Panel/Content", "_ChoseOne": "Choices/A" } ],
              "children": [ { "name": "Content", "active": false, "rect": { "sizeDelta": [200, 200] } } ] },
            { "name": "Choices", "rect": { "sizeDelta": [600, 100] }, "children": [
              {{string.Join(",", new[] { ("A", -100), ("B", 0), ("C", 100) }.Select(c => Choice.Replace("{0}", c.Item1).Replace("{1}", c.Item2.ToString())))}} ] } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Games.json", Screen));
    private readonly RecordingLua _lua = new("Game_id_set");
    private readonly Transform _screen;

    public GameChoiceTests()
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Games");
        _stage.Step();
    }

    public void Dispose()
    {
        _lua.Dispose();
        _stage.Dispose();
    }

    private SceneObject Node(string path) => _screen.Find(path)!.SceneObject;

    /// <summary>
    /// Turns seconds into frames of 0.02 s, for example 0.66 into 33. Rounding matters: a plain
    /// cast would drop a frame whenever the division lands just under a whole number.
    /// </summary>
    private void Seconds(double s) => _stage.Step((int)Math.Round(s / 0.02));

    private void ShowPanelAgain()
    {
        Node("Panel").SetActive(false);
        Node("Panel").SetActive(true);
    }

    [Fact]
    public void A_press_chooses_the_game_and_the_panel_shown_again_reports_it_once_then_shows_its_content()
    {
        Assert.Equal(-1, GameIdSet.gameId);
        Seconds(1);
        Assert.False(Node("Panel/Content").ActiveSelf);          // the first showing only arms the panel

        _stage.Click(_screen.Find("Game7")!);
        Assert.Equal(["Game_id_set|7"], _lua.Calls);
        // The press leaves use set, which is what makes the next showing of the panel report the
        // game.
        Assert.Equal((7, true), (GameIdSet.gameId, GameIdSet.use));

        ShowPanelAgain();
        Assert.Equal(["Game_id_set|7", "Game_id_set|7"], _lua.Calls);
        Assert.False(GameIdSet.use);
        // The content must still be hidden after 33 frames and visible after 37, so the delay lies
        // between 0.66 and 0.74 s.
        Seconds(0.66);
        Assert.False(Node("Panel/Content").ActiveSelf);
        Seconds(0.08);
        Assert.True(Node("Panel/Content").ActiveSelf);

        ShowPanelAgain();                                         // nothing new chosen: nothing reported
        Assert.False(Node("Panel/Content").ActiveSelf);           // hiding the panel hid the content
        Seconds(0.8);
        Assert.Equal(2, _lua.Calls.Length);
        Assert.True(Node("Panel/Content").ActiveSelf);
        Assert.Equal(7, GameIdSet.gameId);                        // kept for the process
    }

    [Fact]
    public void A_panel_hidden_before_its_delay_does_not_show_its_content_later()
    {
        // Starts a showing that counts, since the one made by opening the screen does not bring up
        // the content.
        ShowPanelAgain();
        Seconds(0.3);
        Node("Panel").SetActive(false);
        Seconds(1);
        Node("Panel").SetActive(true);
        Seconds(0.3);                                             // a late call of the earlier showing would fire here
        Assert.False(Node("Panel/Content").ActiveSelf);
        // Now 0.8 s into the latest showing, past its delay. No game was pressed, so the content
        // appears without any report to Lua.
        Seconds(0.5);
        Assert.True(Node("Panel/Content").ActiveSelf);
        Assert.Empty(_lua.Calls);
    }

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    [InlineData("C")]
    public void A_click_ticks_exactly_the_clicked_choice(string clicked)
    {
        // With all three ticked beforehand, the test shows that the click clears the other two;
        // clicking B must turn off A and C.
        foreach (var c in new[] { "A", "B", "C" })
            Node($"Choices/{c}/Background/Checkmark").SetActive(true);
        _stage.Click(_screen.Find("Choices/" + clicked)!);
        foreach (var c in new[] { "A", "B", "C" })
            Assert.Equal(c == clicked, Node($"Choices/{c}/Background/Checkmark").ActiveSelf);
    }
}
