/*
 * Checks how LanguageManager settles the current language: a stored choice wins, otherwise the
 * device language or a stored default decides. Numbers and codes come from the table LocaleFixture
 * writes, where 1 is zh, 2 is en and 3 (ja) is disabled. The manager is static, so each test
 * creates a fixture, which resets it at both ends.
 */
using Qmx.Engine;
using Qmx.Shell.Locale;

namespace Qmx.Shell.Tests.Locale;

public class LanguageManagerTests
{
    [Fact]
    public void The_device_language_picks_the_language_without_touching_the_store()
    {
        using var f = new LocaleFixture(systemLanguage: "zh");
        Assert.Equal(1, LanguageManager.Language);
        Assert.Equal("zh", LanguageManager.LanguageCode);
        // Reading Language must not save what it derived, because a saved value would count as a
        // choice and outrank the device from then on.
        Assert.False(f.Kit.World!.Prefs.HasKey(LanguageManager.LanguageSettingKey));
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language()
    {
        using var f = new LocaleFixture(systemLanguage: "zh");
        f.Kit.World!.Prefs.SetInt(LanguageManager.LanguageSettingKey, 2);
        Assert.Equal(2, LanguageManager.Language);
        Assert.Equal("en", LanguageManager.LanguageCode);
    }

    [Fact]
    public void A_disabled_language_has_no_code_and_is_never_chosen_from_the_device()
    {
        // Entry 3 has state 0, so it is left out of LanguageCodes. With nothing stored either,
        // Language is 0 and its code is empty.
        using var f = new LocaleFixture(systemLanguage: "ja");
        Assert.Equal(0, LanguageManager.Language);
        Assert.Equal("", LanguageManager.LanguageCode);
        Assert.DoesNotContain(3, LanguageManager.LanguageCodes.Keys);
    }

    [Fact]
    public void Setting_the_language_refreshes_registered_components_and_stores_the_choice()
    {
        using var f = new LocaleFixture();
        var refreshed = new List<string>();
        var a = new Probe("a", refreshed);
        var b = new Probe("b", refreshed);
        LanguageManager.RegisterLocalizedComponent(a);
        LanguageManager.RegisterLocalizedComponent(b);
        // A second registration of the same component must not refresh it twice, hence one "a" in
        // the expected list.
        LanguageManager.RegisterLocalizedComponent(a);
        int localized = 0;
        LanguageManager.OnLocalize += () => localized++;

        LanguageManager.Language = 2;

        Assert.Equal(["a", "b"], refreshed);
        Assert.Equal(0, localized); // the key-based components wait for the game API's explicit raise
        Assert.Equal(2, f.Kit.World!.Prefs.GetInt(LanguageManager.LanguageSettingKey));
        LanguageManager.RaiseOnLocalize();
        Assert.Equal(1, localized);

        // One removal is enough, although a was registered twice.
        LanguageManager.RemoveLocalizedComponent(a);
        refreshed.Clear();
        LanguageManager.Language = 1;
        Assert.Equal(["b"], refreshed);
    }

    [Fact]
    public void The_default_language_is_stored_and_used_when_nothing_was_chosen()
    {
        using var f = new LocaleFixture(systemLanguage: "fr");
        // With useDefault false only the default key is written. The device language fr leads to
        // no entry, so Language falls back to that default.
        LanguageManager.setDefaultLanguage(2, useDefault: false);
        Assert.Equal(2, LanguageManager.Language);
        Assert.Equal("en", LanguageManager.LanguageCode);
        Assert.Equal(2, f.Kit.World!.Prefs.GetInt(LanguageManager.LanguageDefaultKey));
        Assert.False(f.Kit.World.Prefs.HasKey(LanguageManager.LanguageSettingKey));

        // With useDefault true the number also goes into the setting key and so becomes the stored
        // choice.
        LanguageManager.setDefaultLanguage(1, useDefault: true);
        Assert.Equal(1, f.Kit.World.Prefs.GetInt(LanguageManager.LanguageSettingKey));
    }

    [Fact]
    public void The_first_enabled_occurrence_of_a_number_wins()
    {
        using var f = new LocaleFixture(systemLanguage: "fr", codeConfig: """
            { "items": [ { "id": 1, "code": "zh", "state": 1 }, { "id": 1, "code": "en", "state": 1 } ] }
            """);
        Assert.Equal("zh", LanguageManager.LanguageCodes[1]);
    }

    /// <summary>
    /// Script and region suffixes are ignored, so zh-Hans and zh-TW both give zh. A language other
    /// than the two gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("zh", "zh")]
    [InlineData("zh-Hans", "zh")]
    [InlineData("zh-TW", "zh")]
    [InlineData("en", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("de", "")]
    public void Device_languages_map_to_the_two_codes(string device, string code)
    {
        using var f = new LocaleFixture(systemLanguage: device);
        Assert.Equal(code, LanguageManager.getSystemLanguageCode());
    }

    /// <summary>
    /// Logs its name on each refresh, so one list shows both the order and the number of refreshes.
    /// </summary>
    private sealed class Probe(string name, List<string> log) : IUpdatableLocalization
    {
        public void UpdateLocalization() => log.Add(name);
    }
}
