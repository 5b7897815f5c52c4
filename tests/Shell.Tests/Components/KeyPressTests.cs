/*
 * Checks that OnKeyPress calls the script function named in its template when its key is pressed,
 * and stays silent while its screen is hidden. The constructor opens the dialog and runs a frame;
 * each test then starts recording script calls, feeds in a key and steps the stage.
 */
using Qmx.Engine;
using Qmx.Engine.Input;
using Qmx.Shell.ScriptApi.UI;
using Qmx.Shell.Tests.Bundles;

namespace Qmx.Shell.Tests.Components;

/// <summary>A screen's key for the scripts: its press calls the named function while the screen is shown.</summary>
public sealed class KeyPressTests : IDisposable
{
    private const string Screen = """
        { "name": "Dialog", "rect": { "sizeDelta": [400, 300] },
          "components": [ { "type": "OnKeyPress", "FunName": "OnBack" }, { "type": "OnKeyPress", "key": "F5", "FunName": "OnRefresh" } ] }
        """;

    private readonly ComponentStage _stage = new(kit => kit.Write("hall/ui/Dialog.json", Screen));
    private readonly Transform _screen;

    public KeyPressTests()
    {
        _screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/Dialog");
        _stage.Step();
    }

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(KeyCode.Escape, "OnBack")]   // the key left out of the template is Escape
    [InlineData(KeyCode.F5, "OnRefresh")]
    [InlineData(KeyCode.Return, null)]
    public void A_press_calls_the_function_of_its_key_once(KeyCode key, string? called)
    {
        using var scripts = new RecordingScripts();
        // The press is only queued here and takes effect in the frames that follow. Three frames
        // are run so that a component calling again after the first one would show up as a second
        // name.
        _stage.World.ScriptedInput.Key(key);
        _stage.Step(3);
        // A null name stands for a key that neither component uses, and then no call at all is
        // expected.
        Assert.Equal(called is null ? [] : new[] { called }, scripts.Calls.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void A_hidden_screen_hears_no_keys()
    {
        using var scripts = new RecordingScripts();
        // The same Escape press calls OnBack when the dialog is shown, so an empty list here is
        // due to hiding alone.
        _screen.SceneObject.SetActive(false);
        _stage.World.ScriptedInput.Key(KeyCode.Escape);
        _stage.Step(3);
        Assert.Empty(scripts.Calls);
    }
}
