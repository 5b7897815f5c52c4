/*
 * Checks that the static members of Qmx_UIAPI answer for whichever world is current. A table of
 * members drives one theory, which writes from Lua and reads from C#, then the reverse. Other
 * cases create a second world, which becomes current at once, and go back and forth to see that
 * neither has touched the other's values or routines. The last case runs two worlds on two threads
 * held together by a barrier.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Scripting;
using Qmx.Shell.Components;
using Qmx.Shell.Net;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

/// <summary>
/// The UI API's state belongs to the world: the scripts reach it under its old names, and two worlds
/// in one process each keep their own canvas, lists, screen cache, options and text repair state.
/// </summary>
public sealed class UIApiStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each starts with a fresh kit whose
    /// world is current.
    /// </summary>
    private readonly UIKit _kit = new();
    private LuaHost? _lua;

    // Made by the cases that use it only: a script state is torn down on the thread that made it.
    private LuaHost Lua => _lua ??= new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });

    public void Dispose()
    {
        // The script state goes before the world it works on; it is null in cases that never asked
        // for Lua.
        _lua?.Dispose();
        _kit.Dispose();
    }

    // The members scripts read and write, each with a way to make a value of its type on a node.
    private static readonly Dictionary<string, (Func<SceneObject, object> Make, Func<object?> Read, Action<object?> Write)> ScriptMembers = new()
    {
        ["gCanvas"] = (o => o.Transform, () => Qmx_UIAPI.gCanvas, v => Qmx_UIAPI.gCanvas = (Transform?)v),
        ["netImage"] = (o => o.AddComponent<NetImage>(), () => Qmx_UIAPI.netImage, v => Qmx_UIAPI.netImage = (NetImage?)v),
        ["emsList"] = (o => o.AddComponent<ImageList>(), () => Qmx_UIAPI.emsList, v => Qmx_UIAPI.emsList = (ImageList?)v),
        ["headList"] = (o => o.AddComponent<ImageList>(), () => Qmx_UIAPI.headList, v => Qmx_UIAPI.headList = (ImageList?)v),
        ["rubPokerList"] = (o => o.AddComponent<ImageList>(), () => Qmx_UIAPI.rubPokerList, v => Qmx_UIAPI.rubPokerList = (ImageList?)v),
        ["PokerList"] = (o => o.AddComponent<ImageList>(), () => Qmx_UIAPI.PokerList, v => Qmx_UIAPI.PokerList = (ImageList?)v),
    };

    [Theory]
    [InlineData("gCanvas")]
    [InlineData("netImage")]
    [InlineData("emsList")]
    [InlineData("headList")]
    [InlineData("rubPokerList")]
    [InlineData("PokerList")]
    public void A_member_the_scripts_use_reads_and_writes_the_worlds_state(string member)
    {
        var (make, read, write) = ScriptMembers[member];
        var fromScript = make(new SceneObject("FromScript"));
        Lua.SetGlobal("value", fromScript);
        Lua.DoString($"Qmx_UIAPI.{member} = value", "test");
        // Identity is checked, not equality: the script must hand back the very object it was
        // given.
        Assert.Same(fromScript, read());

        var fromShell = make(new SceneObject("FromShell"));
        write(fromShell);
        Assert.Same(fromShell, Lua.Evaluate<object>($"return Qmx_UIAPI.{member}", "test"));

        // Clearing is checked from both sides, since nil has to arrive as null in C# and null has
        // to read as nil in Lua.
        Lua.DoString($"Qmx_UIAPI.{member} = nil", "test");
        Assert.Null(read());
        Assert.True(Lua.Evaluate<bool>($"return Qmx_UIAPI.{member} == nil", "test"));
    }

    [Fact]
    public void Two_worlds_in_one_process_keep_their_own_ui_state()
    {
        var first = _kit.World;
        var firstCanvas = Qmx_UIAPI.gCanvas;
        Assert.Same(_kit.Canvas, firstCanvas);
        Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnFirst");
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIT_FORCE", 1);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", "Shop");
        // Set directly rather than through an option. The second world has to show false for it,
        // and the repair check must then answer false there but true here.
        Qmx_UIAPI.m_iosTextFixAllowedBySettings = true;
        // Comes before the screen is made, because the entry looked up below is put in the map by
        // making it.
        Qmx_UIAPI.Qmx_ResetIOSTextRepairState();
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");             // cached, and its texts repaired
        var title = screen.Find("Title")!.SceneObject.GetComponent<Text>()!;
        Assert.True(Qmx_UIAPI.m_iosTextStateHashMap.ContainsKey(title.InstanceId));
        Qmx_UIAPI.Qmx_SetEmImage(screen.Find("Avatar"), 1, "res/");          // loads the emotion list
        var firstList = Qmx_UIAPI.emsList;
        Assert.NotNull(firstList);

        // Disposed in the finally block instead of by a using, so that the first world can be made
        // current after it is gone, even when an assertion fails.
        var second = new UIKit();                                            // current from here on
        try
        {
            Assert.Same(second.Canvas, Qmx_UIAPI.gCanvas);
            Assert.Equal("", Qmx_UIAPI.m_strNotifierLuaFunc);
            Assert.False(Qmx_UIAPI.m_forceIOSTextFitAdjust);
            Assert.Equal("", Qmx_UIAPI.m_iosTextDiagFocusPath);
            Assert.False(Qmx_UIAPI.m_iosTextFixAllowedBySettings);
            Assert.False(Qmx_UIAPI.Qmx_ShouldFixIOSLegacyText());
            Assert.Empty(Qmx_UIAPI.m_iosTextStateHashMap);
            Assert.Empty(Qmx_UIAPI.CacheGameObj);
            Assert.Null(Qmx_UIAPI.emsList);
            // These differ from the first world's values, so a leak in either direction shows
            // after the switches below.
            Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnSecond");
            Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_ENABLE", 0);

            first.MakeCurrent();
            Assert.Same(firstCanvas, Qmx_UIAPI.gCanvas);
            Assert.Equal("OnFirst", Qmx_UIAPI.m_strNotifierLuaFunc);
            Assert.True(Qmx_UIAPI.m_forceIOSTextFitAdjust);
            Assert.True(Qmx_UIAPI.m_enableIOSTextFix);
            Assert.Equal("Shop", Qmx_UIAPI.m_iosTextDiagFocusPath);
            Assert.True(Qmx_UIAPI.Qmx_ShouldFixIOSLegacyText());
            Assert.True(Qmx_UIAPI.m_iosTextStateHashMap.ContainsKey(title.InstanceId));
            Assert.Same(screen.SceneObject, Qmx_UIAPI.CachedScreen("hall/ui/HallMain"));
            Assert.Same(firstList, Qmx_UIAPI.emsList);

            // Going back once more shows that the second world's values outlived the time it was
            // not current.
            second.World.MakeCurrent();
            Assert.Equal("OnSecond", Qmx_UIAPI.m_strNotifierLuaFunc);
            Assert.False(Qmx_UIAPI.m_enableIOSTextFix);
        }
        finally
        {
            second.Dispose();
            // The fixture's own Dispose runs after this and finds its world current again.
            first.MakeCurrent();
        }
    }

    [Fact]
    public void Routines_without_a_host_run_on_a_holder_in_their_own_world()
    {
        var first = _kit.World;
        int firstSteps = 0, secondSteps = 0;
        // Starts in the kit's world, as the second world does not exist yet.
        UIServices.Current.Routines.Start(Counting(() => firstSteps++));
        using var second = World.CreateHeadless();                                // current from here on
        UIServices.Current.Routines.Start(Counting(() => secondSteps++));
        (int, int) before = (firstSteps, secondSteps);

        // Counts are compared with a snapshot, so it does not matter whether Start itself already
        // ran a first step. Only the stepped world's count may rise by one.
        second.Step(0.02);
        Assert.Equal((before.Item1, before.Item2 + 1), (firstSteps, secondSteps));
        Assert.NotNull(second.Scene.Find("Qmx_UIAPI.Routines"));
        // The first world is stepped without being made current, and still only its own routine
        // advances.
        first.Step(0.02);
        Assert.Equal((before.Item1 + 1, before.Item2 + 1), (firstSteps, secondSteps));
        Assert.NotSame(second.Scene.Find("Qmx_UIAPI.Routines"), first.Scene.Find("Qmx_UIAPI.Routines"));
    }

    private static System.Collections.IEnumerator Counting(Action step)
    {
        // Endless on purpose: each resume calls the step once and then yields, so the count equals
        // the number of resumes.
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public async Task Worlds_on_two_threads_at_once_see_only_their_own_state()
    {
        // Both worlds write, then both read only after both have written.
        using var bothWritten = new Barrier(2);
        // Runs wholly on one thread: it makes a world, writes to it, waits for the other thread,
        // then reads back. If state were shared, the later writer would have replaced the canvas
        // or host of the other.
        string Run(string name)
        {
            using var world = World.CreateHeadless();
            var canvas = SceneObject.CreateUI(name);
            Qmx_UIAPI.gCanvas = canvas.Transform;
            Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "On" + name);
            UIServices.Current.Routines.Host = canvas.AddComponent<UIRoutineRunner.RoutineHost>();
            bothWritten.SignalAndWait();
            bool own = Qmx_UIAPI.gCanvas == canvas.Transform && UIServices.Current.Routines.Host?.SceneObject == canvas;
            // Returns text instead of asserting on the worker thread, so the final comparison
            // reports both worlds together.
            return own ? Qmx_UIAPI.m_strNotifierLuaFunc : "another world's canvas or host";
        }
        // Each run blocks at the barrier until the other arrives, so the two must be running at
        // the same time; LongRunning asks for a thread apart from the pool's usual workers.
        var a = Task.Factory.StartNew(() => Run("A"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("B"), TaskCreationOptions.LongRunning);
        Assert.Equal(["OnA", "OnB"], await Task.WhenAll(a, b));
    }
}
