/*
 * Checks how Qmx_SetOption turns int, float and string values into the static switches of
 * Qmx_UIAPI, and what each call logs; a last test covers the MD5 helper. Every case builds a
 * headless world and records log entries into a list, which the tests filter by prefix. A call
 * returns 0 even when it ignores the key or the value, so the tests judge by the fields and the
 * log lines. Switching the repair also discards the kept gate answer, which is visible as another
 * check in the log.
 */
using Qmx.Engine;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

// Each case has a world of its own: its options start fresh and its log hears only its own lines.
public sealed class OptionTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly List<LogEntry> _lines = [];
    private readonly IDisposable _subscription;

    /// <summary>
    /// Field initialisers run first, so the world exists before listening starts and its creation
    /// adds nothing to the list.
    /// </summary>
    public OptionTests() => _subscription = Log.Subscribe(e => _lines.Add(e));

    public void Dispose()
    {
        _subscription.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it reflects the lines logged up to that moment.
    /// </summary>
    private IEnumerable<string> OptionLines => _lines.Select(l => l.Message).Where(m => m.StartsWith("[IOS_FIX_OPT]", StringComparison.Ordinal));

    [Fact]
    public void The_notifier_takes_only_a_text_value_and_logs_nothing()
    {
        Assert.Equal(0, Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", 1));
        Assert.Equal(0, Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", 1.5f));
        Assert.Equal("", Qmx_UIAPI.m_strNotifierLuaFunc);
        Qmx_UIAPI.Qmx_SetOption("NOTIFIER_FUNC", "OnNotice");
        Assert.Equal("OnNotice", Qmx_UIAPI.m_strNotifierLuaFunc);
        Assert.Empty(OptionLines);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("yes", false)]
    [InlineData("True", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void Only_three_texts_turn_a_flag_on(string text, bool expected)
    {
        // Starts from the opposite value, so a call that left the flag untouched would fail in the
        // "off" cases too.
        Qmx_UIAPI.m_forceIOSTextFix = !expected;
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_FORCE", text);
        Assert.Equal(expected, Qmx_UIAPI.m_forceIOSTextFix);
        // The log repeats the text as given, even one that only means off, such as "yes".
        Assert.Equal([$"[IOS_FIX_OPT] string IOS_TEXT_FIX_FORCE={text}"], OptionLines);
    }

    [Fact]
    public void Numbers_turn_flags_on_when_not_zero_and_log_their_kind()
    {
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_ENABLE", 0);
        Assert.False(Qmx_UIAPI.m_enableIOSTextFix);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIT_ADJUST", 0.0f);
        Assert.False(Qmx_UIAPI.m_enableIOSTextFitAdjust);
        // A fraction counts as on: 0.25 is compared with zero as a float, where a cast to int
        // would have made it 0.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIT_FORCE", 0.25f);
        Assert.True(Qmx_UIAPI.m_forceIOSTextFitAdjust);
        // Negative numbers are on as well, since only zero is off.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", -3);
        Assert.True(Qmx_UIAPI.m_enableIOSTextFixLog);
        Assert.Equal(
            ["[IOS_FIX_OPT] int IOS_TEXT_FIX_ENABLE=0", "[IOS_FIX_OPT] float IOS_TEXT_FIT_ADJUST=0",
             "[IOS_FIX_OPT] float IOS_TEXT_FIT_FORCE=0.25", "[IOS_FIX_OPT] int IOS_TEXT_FIX_LOG=-3"],
            OptionLines);
    }

    [Fact]
    public void Switching_the_repair_asks_for_the_gate_again()
    {
        // Every option call ends by asking for the watcher, which asks the gate: a switch of the repair
        // makes that a fresh evaluation, logged again; any other option finds the answer kept.
        int Checks() => _lines.Count(l => l.Message.StartsWith("[IOS_FIX_HIT] ShouldFixCheck", StringComparison.Ordinal));
        // Pretends the gate was already answered. The check counted below can then appear only if
        // the option call cleared this flag first; the new evaluation sets it again.
        Qmx_UIAPI.m_iosTextFixChecked = true;
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_ENABLE", "1");
        Assert.True(Qmx_UIAPI.m_iosTextFixChecked);
        Assert.Equal(1, Checks());
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_FORCE", 1);
        Assert.Equal(2, Checks());
        // The logging option is not a switch of the repair, so the kept answer stands and the
        // count stays at 2.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_FIX_LOG", 0);
        Assert.Equal(2, Checks());
        Assert.False(Qmx_UIAPI.Qmx_ShouldFixIOSLegacyText()); // the desktop build never repairs
        Assert.Equal(2, Checks());
    }

    [Fact]
    public void Diagnostics_reset_their_counter_and_the_focus_list_recognises_all()
    {
        // Nine is just a count other than zero, so that a reset shows.
        Qmx_UIAPI.m_iosTextDiagLogCount = 9;
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG", 1);
        Assert.True(Qmx_UIAPI.m_enableIOSTextDiag);
        Assert.Equal(0, Qmx_UIAPI.m_iosTextDiagLogCount);

        Qmx_UIAPI.m_iosTextDiagLogCount = 9;
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG", 0); // off keeps the count
        Assert.Equal(9, Qmx_UIAPI.m_iosTextDiagLogCount);

        // The spaces are trimmed only to recognise "all"; the stored path keeps them. Setting a
        // focus also resets the counter, here from 9 to 0.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", "  all ");
        Assert.True(Qmx_UIAPI.m_iosTextFocusAllPath);
        Assert.Equal("  all ", Qmx_UIAPI.m_iosTextDiagFocusPath);
        Assert.Equal(0, Qmx_UIAPI.m_iosTextDiagLogCount);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", "Login;Notice");
        Assert.False(Qmx_UIAPI.m_iosTextFocusAllPath);
        // Null is stored as an empty text, so readers of the path need not expect null.
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", (string?)null);
        Assert.Equal("", Qmx_UIAPI.m_iosTextDiagFocusPath);
        Qmx_UIAPI.Qmx_SetOption("IOS_TEXT_DIAG_FOCUS", 1); // a number is not a focus list
        Assert.Equal("", Qmx_UIAPI.m_iosTextDiagFocusPath);
    }

    [Fact]
    public void Unknown_keys_change_nothing_and_log_nothing()
    {
        // The three calls go through the int, string and float overloads in turn, since each has
        // to let an unknown key pass quietly.
        Assert.Equal(0, Qmx_UIAPI.Qmx_SetOption("NO_SUCH_KEY", 1));
        Assert.Equal(0, Qmx_UIAPI.Qmx_SetOption("NO_SUCH_KEY", "1"));
        Assert.Equal(0, Qmx_UIAPI.Qmx_SetOption("no_such_key", 2.5f));
        Assert.Empty(OptionLines);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("\u00e9", "66ddcd97cfdeabb2f6fb8a999b4bc76f")] // two UTF-8 bytes
    public void MD5_gives_32_lowercase_hex_digits_of_the_utf8_bytes(string text, string digest)
    {
        // The accented letter pins the encoding: as a single Latin-1 byte it would give another
        // digest, while the two ASCII cases would pass either way.
        var result = Qmx_UIAPI.Qmx_MD5Encrypt(text);
        Assert.Matches("^[0-9a-f]{32}$", result);
        Assert.Equal(digest, result);
    }
}
