/*
 * Boots a small hall inside the test process and edits its Lua script on disk while LiveReload
 * watches the content folder. Script() writes a version name into a Lua global and Version() reads
 * it back from the current script host, which tells which text is running. Frames advance only
 * when a test steps the world, so StepUntil alternates stepping with short sleeps until a
 * condition holds. LiveReload is attached after Boot, once there is a world to give it.
 */
using Qmx.Client.DevTools;
using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Shell.Boot;
using Qmx.Shell.Net;

namespace Qmx.Client.Tests.DevTools;

/// <summary>A small hall booted headless in development mode on its own content folder, edited while it runs.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30); // a bound for a loaded machine, not a measurement

    private readonly BootFixture _hall = new(kit => kit
        .Write("luabase/Main.lua", Script("one"))
        .Write("localeconfig/preload_en_config.txt", """{ "items": [ { "key": "100001", "val": "tip" }, { "key": "100002", "val": "loading scripts" }, { "key": "100003", "val": "scripts loaded" } ] }"""));

    private string MainScript => Path.Combine(_hall.Kit.Content, "luabase", "Main.lua");

    /// <summary>
    /// main_calls counts how often Main ran in one Lua state, so a second start without a fresh
    /// state would show as 2.
    /// </summary>
    private static string Script(string version) => $$"""
        function Main() version_seen = "{{version}}"; main_calls = (main_calls or 0) + 1 end
        """;

    /// <summary>
    /// Has to be set before a test calls Boot, and needs the kit's folder, which exists once the
    /// fixture field is initialised.
    /// </summary>
    public LiveReloadTests()
    {
        _hall.Shell = new ShellConfiguration { DevelopmentContent = _hall.Kit.Content };
    }

    [Fact]
    public void An_edited_script_is_running_soon_after_it_is_saved_and_a_broken_one_shows_its_error_on_the_console()
    {
        _hall.PlayingOn(4567).Boot();
        Assert.Equal("one", Version());
        using var reload = new LiveReload(_hall.World!, _hall.Kit.Content);

        File.WriteAllText(MainScript, Script("two"));
        Assert.True(StepUntil(() => Version() == "two"), "the edited script never ran");
        Assert.Equal(1, reload.Reloads);
        // The reset keeps where the client connects.
        Assert.Equal("127.0.0.1", Net.ip);
        Assert.Equal("4567", Net.prot);

        // Looked up anew on each call, because a reload may replace the scene object and a kept
        // reference would then be stale.
        var console = () => _hall.World!.Scene.Find("main")!.GetComponent<Qmx_DebugUI>()!;
        Assert.True(!console().Visible, console().errorLog);
        // The parameter list is not closed, so the script fails to compile and Main is not
        // defined.
        File.WriteAllText(MainScript, "function Main( version_seen = 'three' end");
        Assert.True(StepUntil(() => console().Visible), "the console never opened");
        Assert.Contains("Main.lua", console().errorLog);
        Assert.Null(Version()); // the broken script did not start, and the client still runs frames
        _hall.World!.Run(10);

        // Mended, it runs again.
        File.WriteAllText(MainScript, Script("four"));
        Assert.True(StepUntil(() => Version() == "four"), "the mended script never ran");
    }

    [Fact]
    public void The_reload_key_reloads_without_a_change_and_other_files_change_nothing()
    {
        _hall.Boot();
        using var reload = new LiveReload(_hall.World!, _hall.Kit.Content);
        File.WriteAllText(Path.Combine(_hall.Kit.Content, "luabase", "notes.txt"), "not a script");
        _hall.World!.Run(30);
        // Waits out twice the settling time, then runs frames again, so a reload wrongly queued by
        // the text file would have had its chance to happen.
        Thread.Sleep(LiveReload.Settle * 2);
        _hall.World!.Run(5);
        Assert.Equal(0, reload.Reloads);
        Assert.Equal(1L, _hall.Entry!.Host!.GetGlobal<long>("main_calls"));

        // The script text does not change here, so the version cannot show a reload; a different
        // host object can, and the old one must be disposed.
        var before = _hall.Entry!.Host;
        _hall.World!.ScriptedInput.Key(LiveReload.ReloadKey);
        Assert.True(StepUntil(() => _hall.Entry?.Host is { } now && now != before && Version() == "one"), "the key did not reload");
        Assert.Equal(1, reload.Reloads);
        Assert.True(before!.IsDisposed);
    }

    /// <summary>
    /// Null while there is no entry or host, as well as when the script has not set the global.
    /// </summary>
    private string? Version() => _hall.Entry?.Host?.GetGlobal<string>("version_seen");

    /// <summary>
    /// Steps at least one frame before the first check. The sleep lets real time pass, which the
    /// file watching depends on, while each step moves the world by a sixtieth of a second. Gives
    /// false once Patience has run out.
    /// </summary>
    private bool StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            _hall.World!.Step(1.0 / 60);
            if (done())
                return true;
            Thread.Sleep(5);
        }
        return false;
    }

    public void Dispose()
    {
        _hall.Dispose();
    }
}
