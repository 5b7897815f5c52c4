using System.Globalization;
using Qmx.Client.Tests.Support;
using Qmx.GameServer.Demo;
using Qmx.Shell.Boot;

namespace Qmx.Client.Tests;

/// <summary>
/// What the Bull Fight table sounds like, heard through the sound device the hall's world plays on:
/// a round played through the event system against the demo server, at the player's effect volume.
/// </summary>
public sealed class BullFightSoundTests : IDisposable
{
    private static readonly HashSet<string> TableSounds = ["dice", "deal", "turn", "coins", "win", "lose", "tick"];
    private readonly DemoServer _server = DemoServer.Start(new DemoHallOptions { Seed = 21, RevealLimit = TimeSpan.FromMinutes(10) });
    private readonly PlayedSounds _ear = new();
    private readonly LobbyDriver _hall;

    public BullFightSoundTests()
    {
        _hall = new LobbyDriver(_server.Port, audio: _ear);
        _hall.WaitForRooms();
    }

    public void Dispose()
    {
        _hall.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_round_rolls_deals_turns_pays_and_ends_on_the_players_stinger_at_the_effect_volume()
    {
        Lua("Qmx_GameAPI.Qmx_SaveInt('s_effect', 40)");
        _hall.Click("lobby/Rooms/Viewport/Content/Scroll03"); // room 4, Bull Fight
        _hall.StepUntil(() => _hall.Active("table/Reveal"), "the round was dealt");
        _hall.Click("table/Reveal/Squeeze");
        _hall.StepUntil(() => _hall.Active("reveal"), "the card came up");
        _hall.Click("reveal/Open");
        _hall.StepUntil(() => _hall.Text("table/Hint") == "Next round soon...", "the round was paid");

        var round = Assert.Single(Assert.Single(_server.Hall.Tables.Open).Table.Rounds);
        var heard = _ear.Played.Where(p => TableSounds.Contains(p.Clip)).ToList();
        Assert.All(heard, p => Assert.Equal(0.4f, p.Volume, 3));
        var names = heard.Select(p => p.Clip).ToList();
        // The dice, a sound for every card dealt, the own four cards turning, the fifth, the coins flying.
        var expected = new List<string> { "dice" };
        expected.AddRange(Enumerable.Repeat("deal", 4 * 5));
        expected.AddRange(["turn", "turn"]);
        Assert.Equal(expected, names.Take(expected.Count));
        var after = names.Skip(expected.Count).ToList();
        Assert.NotEmpty(after);
        long own = round.Deltas[0];
        if (own == 0)
        {
            Assert.All(after, n => Assert.Equal("coins", n));
        }
        else
        {
            Assert.All(after[..^1], n => Assert.Equal("coins", n));
            Assert.Equal(own > 0 ? "win" : "lose", after[^1]);
        }
        Assert.Contains("coins", after);
        _hall.AssertNoErrors();
    }

    [Theory]
    [InlineData(100, 1.0f)]
    [InlineData(25, 0.25f)]
    [InlineData(0, 0f)]
    public void The_countdown_tick_sounds_at_the_effect_volume(int effect, float volume)
    {
        Lua($"Qmx_GameAPI.Qmx_SaveInt('s_effect', {effect}) require('hall.bullfight_sounds').play_tick()");
        var (clip, played) = _ear.Played[^1];
        Assert.Equal("tick", clip);
        Assert.Equal(volume, played, 3);
        _hall.AssertNoErrors();
    }

    [Fact]
    public void The_reveal_clock_ticks_once_a_second_in_its_last_five_seconds_only()
    {
        Lua("Qmx_GameAPI.Qmx_SaveInt('s_effect', 100)");
        int before = _ear.Played.Count;
        // The table's clock, counting 8 s on the lobby's screen with no nodes to draw on.
        Lua("local timer = require('hall.timer') " +
            "require('hall.bullfight_clock').start(timer.host_of(Qmx_UIAPI.Qmx_FindCanvasChild('lobby')), 8, function() return {} end)");
        _hall.Step(60 * 2 + 30); // 2.5 s: 5.5 s left, no tick yet
        Assert.DoesNotContain(_ear.Played.Skip(before), p => p.Clip == "tick");
        _hall.Step(60 * 6);      // past the end
        var ticks = _ear.Played.Skip(before).Where(p => p.Clip == "tick").ToList();
        Assert.Equal(5, ticks.Count); // at 5, 4, 3, 2 and 1 s left
        Assert.All(ticks, p => Assert.Equal(1f, p.Volume, 3));
        _hall.AssertNoErrors();
    }

    [Fact]
    public void A_lobby_button_clicks_at_the_effect_volume()
    {
        Lua("Qmx_GameAPI.Qmx_SaveInt('s_effect', 50)");
        int before = _ear.Played.Count;
        _hall.Click("lobby/Top/Settings");
        _hall.StepUntil(() => _hall.Active("settings"), "the settings opened");
        var click = Assert.Single(_ear.Played.Skip(before), p => p.Clip == "return");
        Assert.Equal(0.5f, click.Volume, 3);
        _hall.AssertNoErrors();
    }

    private static void Lua(string code) => ScriptHostEntry.Instance!.Host!.DoString(code, "test");
}
