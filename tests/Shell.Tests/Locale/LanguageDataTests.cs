/*
 * Checks how LanguageData loads text tables and answers lookups from them, using the small zh and
 * en tables that LocaleFixture builds. Loading is a separate step: until LoadPreloadConfig or
 * LoadConfig has run in a world, lookups there give an empty string. Log entries are collected
 * from the constructor on, so tests can check which lookups and loads report an error and which
 * stay silent.
 */
using Qmx.Engine;
using Qmx.Shell.Locale;

namespace Qmx.Shell.Tests.Locale;

public sealed class LanguageDataTests : IDisposable
{
    private readonly LocaleFixture _f = new(systemLanguage: "zh");
    private readonly List<LogEntry> _log = [];
    private readonly IDisposable _subscription;

    /// <summary>
    /// Runs after the field initializers, so messages from building and booting the fixture are not
    /// in the list.
    /// </summary>
    public LanguageDataTests() => _subscription = Log.Subscribe(_log.Add);

    public void Dispose()
    {
        _subscription.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each use, so it covers the entries logged up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    [Fact]
    public void The_preload_table_of_the_current_language_is_loaded()
    {
        Assert.True(LanguageData.LoadPreloadConfig());
        Assert.Equal("正在加载", LanguageData.Get("100002"));
    }

    [Fact]
    public void Placeholders_take_plain_values_and_key_references()
    {
        LanguageData.LoadPreloadConfig();
        // "Ann" goes in as it is, while the prefix "key_" makes the parameter a lookup: "key_gold"
        // fetches the text of "gold".
        Assert.Equal("你好 Ann，你有 金币", LanguageData.GetStr("hi", "Ann", "key_gold"));
    }

    [Fact]
    public void A_placeholder_without_a_parameter_stays_and_a_repeated_one_is_filled_twice()
    {
        _f.Kit.World!.Prefs.SetInt(LanguageManager.LanguageSettingKey, 1);
        LanguageData.LoadPreloadConfig();
        Assert.Equal("你好 Ann，你有 {1}", LanguageData.GetStr("hi", "Ann"));
        Assert.Equal("你好 {0}，你有 {1}", LanguageData.GetStr("hi", null));
    }

    [Fact]
    public void Absent_and_empty_keys_are_logged_on_every_lookup()
    {
        LanguageData.LoadPreloadConfig();
        Assert.Equal("", LanguageData.Get("nope"));
        Assert.Equal("", LanguageData.Get("nope"));
        Assert.Equal(2, Errors.Count(m => m == "未配置key为nope的文本"));
        // "blank" is in the table with an empty text, so it gets a different message from an
        // absent key, one that names language 1.
        Assert.Equal("", LanguageData.Get("blank"));
        Assert.Contains("未配置key为blank 语言为1文本", Errors);
    }

    [Fact]
    public void Without_any_table_lookups_are_silent()
    {
        // The bundle contains this key, but no table was loaded, and that case logs nothing.
        Assert.Equal("", LanguageData.Get("100002"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Each_world_loads_and_reads_its_own_table()
    {
        LanguageData.LoadPreloadConfig();
        var chinese = _f.Kit.World!;
        using (var english = new LocaleFixture(systemLanguage: "en"))   // current from here on
        {
            Assert.Equal("", LanguageData.Get("100002"));                // nothing loaded in this world yet
            LanguageData.LoadPreloadConfig();
            Assert.Equal("Loading", LanguageData.Get("100002"));
            chinese.MakeCurrent();
            Assert.Equal("正在加载", LanguageData.Get("100002"));
            english.Kit.World!.MakeCurrent();
            Assert.Equal("Loading", LanguageData.Get("100002"));
        }
        // Disposing the English fixture does not bring the Chinese world back, so it is made
        // current explicitly before its table is read again.
        chinese.MakeCurrent();
        Assert.Equal("正在加载", LanguageData.Get("100002"));
    }

    [Fact]
    public void A_missing_table_is_reported_and_later_loads_replace_texts()
    {
        Assert.False(LanguageData.LoadConfig("locale/config/preload_xx_config"));
        Assert.Contains("locale/config/preload_xx_config配置文件缺失", Errors);
        Assert.True(LanguageData.LoadConfig("locale/config/preload_zh_config"));
        Assert.True(LanguageData.LoadConfig("locale/config/preload_en_config"));
        // Loads merge: the en table overwrites "100002", while "gold", which it lacks, keeps the
        // text from the zh table.
        Assert.Equal("Loading", LanguageData.Get("100002"));
        Assert.Equal("金币", LanguageData.Get("gold"));
    }
}
