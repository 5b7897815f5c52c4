/*
 * Checks what Qmx_SetLanguageText does to a Text's font when it writes a looked-up string. One
 * test leaves the repair flag alone and expects the content with a null font. The other opens the
 * flag, resets the repair state and then sets the same text, expecting a font and a state entry.
 * Both use a hall built from one JSON screen and disposed after the test.
 */
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.Locale;

/// <summary>The localized texts pass through the legacy text repair: repaired once the setting opens it, untouched otherwise.</summary>
public sealed class LocalizedTextRepairTests : IDisposable
{
    private const string Screen = """
        { "name": "Screen", "rect": { "sizeDelta": [800, 600] },
          "children": [
            { "name": "Tip", "rect": { "sizeDelta": [400, 60] }, "components": [ { "type": "Text", "content": "-" }, { "type": "LanguageText", "key": "hi", "param": ["Ann", "key_gold"] } ] } ] }
        """;

    private readonly LocalizedHall _hall = new(Screen);

    public void Dispose() => _hall.Dispose();

    private Text Tip => _hall.Node("Tip").GetComponent<Text>()!;

    [Fact]
    public void With_the_repair_closed_a_localized_text_keeps_its_font()
    {
        Qmx_UIAPI.Qmx_SetLanguageText(Tip.Transform, "100002", null);
        Assert.Equal("正在加载", Tip.Content);
        Assert.Null(Tip.Font);
    }

    [Fact]
    public void With_the_repair_open_the_localized_text_gets_a_font_with_its_glyphs()
    {
        Qmx_UIAPI.m_iosTextFixAllowedBySettings = true;
        Qmx_UIAPI.Qmx_ResetIOSTextRepairState();
        Qmx_UIAPI.Qmx_SetLanguageText(Tip.Transform, "100002", null);
        Assert.Equal("正在加载", Tip.Content);
        Assert.Equal("Noto Sans CJK SC", Tip.Font?.Name);   // no hall font here: the system's Chinese font
        // The state map is keyed by InstanceId, so this ties the repair to this very component.
        Assert.True(Qmx_UIAPI.m_iosTextStateHashMap.ContainsKey(Tip.InstanceId));
    }
}
