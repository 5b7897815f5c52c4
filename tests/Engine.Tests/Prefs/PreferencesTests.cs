/*
 * Checks that preferences survive restarts, odd float values, damaged files and interrupted saves.
 * Each test has its own temporary folder, made by the constructor and removed by Dispose. Some
 * tests go through a whole world whose device facts point at that folder, and others open
 * Preferences directly on the same file name. Opening a second store on the file is how the tests
 * prove that a value reached the disk.
 */
using Qmx.Engine.Platform;
using Qmx.Engine.Prefs;

namespace Qmx.Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qmx-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// No existence check is needed, since the constructor has created the folder before a test
    /// runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Worlds made here share the folder, so a later one loads what an earlier one saved.
    /// </summary>
    private World NewWorld() => World.CreateHeadless(new WorldOptions { Device = new HeadlessDeviceFacts(_dir) });

    [Fact]
    public void Values_survive_a_restart_of_the_world()
    {
        using (var w = NewWorld())
        {
            w.Prefs.SetInt("s_effect", 40);
            w.Prefs.SetFloat("volume", 0.25f);
            w.Prefs.SetString("LanguageSetting", "zh");
            w.Prefs.SetString("quote", "a \"b\" 中文");
        } // quitting saves
        using (var w = NewWorld())
        {
            Assert.Equal(40, w.Prefs.GetInt("s_effect", 100));
            Assert.Equal(0.25f, w.Prefs.GetFloat("volume"));
            Assert.Equal("zh", w.Prefs.GetString("LanguageSetting"));
            Assert.Equal("a \"b\" 中文", w.Prefs.GetString("quote"));
            Assert.Equal(100, w.Prefs.GetInt("missing", 100));
            Assert.Equal(0, w.Prefs.GetInt("LanguageSetting")); // a text is no integer
            w.Prefs.DeleteKey("s_effect");
            Assert.False(w.Prefs.HasKey("s_effect"));
            w.Prefs.Save();
        }
        // A third world is needed to show that the deletion was saved too, and not just made in
        // memory.
        using (var w = NewWorld())
            Assert.False(w.Prefs.HasKey("s_effect"));
    }

    [Fact]
    public void Floats_that_json_cannot_write_survive_a_save()
    {
        var file = Path.Combine(_dir, Preferences.DefaultFileName);
        var p = new Preferences(file);
        // JSON has no number form for NaN or infinity, so a plain number writer would fail and
        // could take the other entries, such as "keep", down with it.
        p.SetFloat("nan", float.NaN);
        p.SetFloat("inf", float.PositiveInfinity);
        p.SetFloat("tiny", 1e-30f);
        p.SetString("keep", "me");
        p.Save();
        var back = new Preferences(file);
        // NaN is not equal to itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
        Assert.Equal(1e-30f, back.GetFloat("tiny"));
        Assert.Equal("me", back.GetString("keep"));
    }

    /// <summary>
    /// The four cases go wrong at different depths: broken syntax, a root that is no object, an
    /// entry that is no object, and an entry whose "int" holds a text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"int\": \"five\"}}")]
    public void A_damaged_file_is_logged_set_aside_and_the_store_starts_empty(string content)
    {
        var file = Path.Combine(_dir, Preferences.DefaultFileName);
        File.WriteAllText(file, content);
        var logged = new List<LogEntry>();
        // The subscription comes before the world is made, so an error logged during loading is
        // caught.
        using var sub = Log.Subscribe(logged.Add);
        using var w = NewWorld();
        Assert.Equal(0, w.Prefs.Count);
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("damaged"));
        var aside = Directory.GetFiles(_dir, Preferences.DefaultFileName + ".damaged-*");
        Assert.Single(aside);
        // The damaged text is kept unchanged under the new name, so its content can still be
        // inspected.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        w.Prefs.SetInt("after", 1);
        w.Prefs.Save();
        Assert.Equal(1, new Preferences(file).GetInt("after"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file()
    {
        var file = Path.Combine(_dir, Preferences.DefaultFileName);
        var p = new Preferences(file);
        p.SetString("k", "old");
        p.Save();
        // What a crash mid-save leaves: a half-written temporary file beside the good one.
        File.WriteAllText(file + ".tmp", "{ \"k\": { \"string\": \"ne");
        // Loading reads only the real file and ignores the temporary one, so "old" is still found.
        var reopened = new Preferences(file);
        Assert.Equal("old", reopened.GetString("k"));
        reopened.SetString("k", "new");
        reopened.Save();
        Assert.Equal("new", new Preferences(file).GetString("k"));
        // The next save replaces the half-written temporary file and renames it, so nothing is
        // left behind.
        Assert.False(File.Exists(file + ".tmp"));
    }
}
