/*
 * Checks that values behind static members such as PaoMa.txt and Qmx_GameAPI.num are kept per
 * world: a static read or write reaches the world that is current at that moment. The tests share
 * a pattern: MakeCurrent on one world, write, MakeCurrent on the other, see the starting value
 * there, then return and find the written value intact. Hall sets up a table root and a moving
 * marquee for the two-world test. The thread test leaves the two fields aside and creates a world
 * on each thread instead.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Cards;
using Qmx.Shell.Components;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

/// <summary>
/// What the scripts read and write on the game API and on the shell's components belongs to the
/// world they run in: two worlds in one process never see each other's.
/// </summary>
public sealed class WorldStateTests : IDisposable
{
    /// <summary>
    /// Creating a world also makes it current, so once the fields are set _second is the current
    /// one; tests that start with _first have to call MakeCurrent.
    /// </summary>
    private readonly World _first = World.CreateHeadless();
    private readonly World _second = World.CreateHeadless();
    /// <summary>
    /// One Lua host serves both worlds, so a value that differs after MakeCurrent comes from the
    /// world and not from separate script states.
    /// </summary>
    private readonly RecordingLua _lua = new();

    /// <summary>
    /// Releases in reverse order of creation: the Lua host, whose global "hand" can still refer to
    /// an object made in the first world, goes before the worlds.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        _second.Dispose();
        _first.Dispose();
    }

    /// <summary>
    /// Compares by Lua's tostring, so numbers, booleans, vectors and transforms can share one
    /// theory; the expected text is made the same way from the value expression.
    /// </summary>
    private string Shown(string lua) => _lua.Host.Evaluate<string>($"return tostring({lua})")!;

    [Theory]
    [InlineData("PaoMa.txt", "'jackpot at table 7'")]
    [InlineData("PaoMa.startPos", "Vector3.New(500.5, 1.5, 2.5)")]
    [InlineData("PaoMa.endPos", "Vector3.New(-900.5, 0.5, 0.0)")]
    [InlineData("PaoMa.enb", "true")]
    [InlineData("CanvasSet.offset1", "0.5")]
    [InlineData("CanvasSet.timer2", "3.5")]
    [InlineData("TableShowMan.Enb", "false")]
    [InlineData("Qmx_GameAPI.My_cards", "hand")]
    [InlineData("Qmx_GameAPI.Qmx_IsShowPrint", "true")]
    public void What_a_script_writes_reads_back_in_its_world_and_not_in_another(string member, string value)
    {
        _first.MakeCurrent();
        _lua.Host.SetGlobal("hand", new SceneObject("hand").Transform);
        string fresh = Shown(member);
        _lua.Host.DoString($"{member} = {value}");
        string written = Shown(value);
        // Guards the row itself: if the written value equalled the starting one, the later checks
        // could not tell the worlds apart. That is why the TableShowMan.Enb row writes false, its
        // starting value being true.
        Assert.NotEqual(fresh, written);
        Assert.Equal(written, Shown(member));

        _second.MakeCurrent();
        Assert.Equal(fresh, Shown(member));
        _lua.Host.DoString($"{member} = {value}");
        Assert.Equal(written, Shown(member));

        _first.MakeCurrent();
        Assert.Equal(written, Shown(member));
    }

    [Fact]
    public void A_fresh_world_starts_with_the_first_values()
    {
        _first.MakeCurrent();
        Assert.Equal(("", new Vector3(400, 0, 0), Vector3.Zero, false), (PaoMa.txt, PaoMa.startPos, PaoMa.endPos, PaoMa.enb));
        Assert.Equal((0.9f, 0.9f, 0f, 0f), (CanvasSet.offset1, CanvasSet.offset2, CanvasSet.timer1, CanvasSet.timer2));
        Assert.Equal((true, null), (TableShowMan.Enb, TableShowMan.m_transform));
        Assert.Equal((-1, false), (GameIdSet.gameId, GameIdSet.use));
        Assert.Equal((0, 0, ""), (DragMeMouse.dragState, Drag_Poker.n, Poker.m_strNotifierLuaFunc));
        // BaseInfo is asked for a named world through Of, whereas the test servers come from the
        // current one, here the same world.
        Assert.Equal((BaseInfo.DefaultMailType, ReDropdown.DefaultTestServers), (BaseInfo.Of(_first).mailType, ReDropdown.TestServers));
        Assert.Same(LocalClock.Device, LocalClock.Current);
        Assert.Equal((2, 0, null, null, null, null), (Qmx_GameAPI.PlatformType, Qmx_GameAPI.num, Qmx_GameAPI.t3d, Qmx_GameAPI.My_cards, Qmx_GameAPI.audioSource, Qmx_GameAPI.soundSource));
        Assert.False(Qmx_GameAPI.gPauseAllSound || Qmx_GameAPI.Qmx_IsShowPrint);
    }

    [Fact]
    public void Two_worlds_run_their_own_marquee_line_table_root_sound_switch_clock_and_servers()
    {
        var (firstLine, firstTable) = Hall(_first, "first line");
        var (secondLine, secondTable) = Hall(_second, "second line");

        _first.MakeCurrent();
        Assert.Same(firstTable, Qmx_GameAPI.Qmx_Get3D());
        Qmx_GameAPI.Qmx_PauseAllSound(true);
        _second.MakeCurrent();
        Assert.Same(secondTable, Qmx_GameAPI.Qmx_Get3D());
        Assert.False(Qmx_GameAPI.gPauseAllSound);

        // Each world's frames run its own marquee with its own line.
        _first.Step(0.1);
        _second.Step(0.1);
        Assert.Equal("first line", firstLine.Content);
        Assert.Equal("second line", secondLine.Content);
        // The line starts at x 400 and runs left at speed 1000, so a step of 0.1 s moves it 100 to
        // x 300, compared to 3 decimals. A marquee also driven by the other world's step would
        // have moved 200.
        Assert.Equal(400 - 100, firstLine.Transform.LocalPosition.X, 3);
        Assert.Equal(400 - 100, secondLine.Transform.LocalPosition.X, 3);

        // Cards made from scripts count in their world only.
        _first.MakeCurrent();
        Qmx_GameAPI.num = 41;
        _second.MakeCurrent();
        Assert.Equal(0, Qmx_GameAPI.num);

        // The clock and the test servers a world is given are its own.
        _first.MakeCurrent();
        // The replacement clock applies to the world current at this call, so MakeCurrent has to
        // come first. It stays in place until the method returns, which keeps the last clock check
        // inside its lifetime.
        using var fixedClock = LocalClock.Use(LocalClock.Fixed(new DateTime(2024, 4, 28)));
        ReDropdown.ConfigureTestServers(_first, ["10.0.0.1:9001"]);
        _second.MakeCurrent();
        Assert.Same(LocalClock.Device, LocalClock.Current);
        Assert.Equal(ReDropdown.DefaultTestServers, ReDropdown.TestServers);

        _first.MakeCurrent();
        Assert.True(Qmx_GameAPI.gPauseAllSound);
        Assert.Equal("first line", PaoMa.txt);
        Assert.Equal(41, Qmx_GameAPI.num);
        Assert.Equal(new DateTime(2024, 4, 28), LocalClock.Current.Today);
        Assert.Equal(["10.0.0.1:9001"], ReDropdown.TestServers);
    }

    [Fact]
    public void Worlds_on_two_threads_at_once_keep_their_own_values()
    {
        // Holds both threads until both have written. Without it one thread could write and read
        // before the other began, and values shared between the worlds would go unnoticed.
        using var bothWritten = new Barrier(2);
        string Run(string line, int cards, bool reported)
        {
            using var world = World.CreateHeadless();
            PaoMa.txt = line;
            Qmx_GameAPI.num = cards;
            TableShowMan.Enb = reported;
            Drag_Poker.n = cards;
            // A guard against a hang, not a measurement: the other thread has written its own values by now.
            Assert.True(bothWritten.SignalAndWait(TimeSpan.FromSeconds(60)));
            world.Step(0.02);
            return $"{PaoMa.txt}|{Qmx_GameAPI.num}|{TableShowMan.Enb}|{Drag_Poker.n}";
        }

        var seen = new string[2];
        Exception? failed = null;
        var threads = new[] { ("first", 7, false), ("second", 12, true) }.Select((w, i) => new Thread(() =>
        {
            // An exception escaping a thread would end the test process, so it is kept for the
            // assertion after the joins, which also covers a failed assertion inside Run.
            try { seen[i] = Run(w.Item1, w.Item2, w.Item3); }
            catch (Exception e) { failed = e; }
        })).ToArray();
        // Both threads must be started before either is joined, since each waits at the barrier
        // for the other.
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        Assert.Null(failed);
        Assert.Equal(["first|7|False|7", "second|12|True|12"], seen);
    }

    /// <summary>A world with a table root "3d" the game API knows and a running marquee showing <paramref name="line"/>.</summary>
    private static (Text Line, Transform Table) Hall(World world, string line)
    {
        // Has to come first: the scene objects, Qmx_Init3D and PaoMa.txt below all act on the
        // current world. On return this world is still current.
        world.MakeCurrent();
        var table = new SceneObject("3d").Transform;
        Qmx_GameAPI.Qmx_Init3D();
        var strip = SceneObject.CreateUI("Strip");
        var text = SceneObject.CreateUI("Line", strip.Transform);
        ((RectTransform)text.Transform).SizeDelta = new Vector2(600, 40);
        var shown = text.AddComponent<Text>();
        var marquee = strip.AddComponent<PaoMa>();
        marquee.paoMaNode = (RectTransform)text.Transform;
        marquee.speed = 1000;
        PaoMa.txt = line;
        // Called once the node, speed and text are set, so that the next world step already moves
        // the line.
        marquee.SetPaoMa();
        return (shown, table);
    }
}
