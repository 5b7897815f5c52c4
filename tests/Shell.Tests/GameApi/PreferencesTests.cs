/*
 * Exercises the game API's saved integers, texts and pictures against a real preference file, then
 * the device facts and script surface built on the same API. The preference tests open a GameStage
 * on a folder of their own, and opening a second stage on that folder plays the part of a restart.
 * Saves go to memory at once but reach the file in batches, so several tests read the file
 * directly to see when a write happened. Calls go to whichever stage is current, so one stage must
 * be disposed before the next is opened.
 */
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.Imaging;
using Qmx.Scripting;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and finds no
    /// values left by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qmx-prefs-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed the
    /// stages that work in the folder.
    /// </summary>
    public void Dispose() => GameStage.TryDelete(_data);

    [Fact]
    public void The_effect_volume_defaults_to_100_and_a_saved_0_survives_a_restart()
    {
        using (var first = new GameStage(_data))
        {
            // Asking with a default does not have to save anything; it only answers 100 while the
            // key is missing.
            Assert.Equal(100, Qmx_GameAPI.Qmx_LoadInt("s_effect", 100));
            Qmx_GameAPI.Qmx_SaveInt("s_effect", 0);
            // Flushed at once: the file on disk already has it, before any quit.
            Assert.Contains("s_effect", File.ReadAllText(first.World.Prefs.Path));
        }

        using var second = new GameStage(_data);
        // The default is again 100, so a 0 can only come from the file: a saved zero must not be
        // taken for a missing value.
        Assert.Equal(0, Qmx_GameAPI.Qmx_LoadInt("s_effect", 100));
    }

    [Fact]
    public void A_second_of_slider_moves_shares_a_few_writes_and_the_last_value_reaches_the_file()
    {
        using var stage = new GameStage(_data);
        string file = stage.World.Prefs.Path;
        // Every write holds a value the one before did not: counting the file's contents counts the writes.
        var writes = new HashSet<string>();
        // Adds the file's present text to the set. Unchanged text adds nothing, so calling this
        // after each step counts writes rather than frames.
        void Look()
        {
            if (File.Exists(file))
                writes.Add(File.ReadAllText(file));
        }

        // A slider dragged for a second: one change every other frame.
        for (int frame = 0; frame < 62; frame++)
        {
            // Even frames from 0 to 60 save, which makes 31 changes with 60 as the last.
            if (frame % 2 == 0)
                Qmx_GameAPI.Qmx_SaveInt("s_music", frame);
            stage.Step();
            Look();
        }
        // At least one write must happen during the drag, but 31 changes may cost no more than
        // three.
        Assert.InRange(writes.Count, 1, 3);
        // The last move is on disk once the changes rest a moment, before any quit.
        stage.Step(40);
        Assert.Contains("\"int\": 60", File.ReadAllText(file));
        // Nothing may be left waiting once the last value is on disk, or the store would go on
        // writing without a change.
        Assert.False(stage.World.Prefs.SavePending);
    }

    [Fact]
    public void A_change_still_waiting_to_be_written_is_saved_at_pause_and_at_quit()
    {
        using (var stage = new GameStage(_data))
        {
            Qmx_GameAPI.Qmx_SaveInt("s_music", 1); // written at once: nothing was written lately
            Qmx_GameAPI.Qmx_SaveInt("s_music", 2); // waits for the delay
            // The file still holds 1 although 2 is already the current value, which proves that
            // the second save is waiting.
            Assert.Contains("\"int\": 1", File.ReadAllText(stage.World.Prefs.Path));
            // Pausing must write without waiting for the delay, since no step runs between this
            // call and the next read.
            stage.World.NotifyPause(true);
            Assert.Contains("\"int\": 2", File.ReadAllText(stage.World.Prefs.Path));
            stage.World.NotifyPause(false);
            // Left unstepped on purpose: the stage is disposed at the closing brace, and that has
            // to bring the 3 to disk.
            Qmx_GameAPI.Qmx_SaveInt("s_music", 3);
        }
        using var again = new GameStage(_data);
        Assert.Equal(3, Qmx_GameAPI.Qmx_LoadInt("s_music", 0));
    }

    [Fact]
    public void Texts_load_their_default_until_saved_and_survive_a_restart()
    {
        using (new GameStage(_data))
        {
            Assert.Equal("none", Qmx_GameAPI.Qmx_LoadString("nick", "none"));
            Qmx_GameAPI.Qmx_SaveString("nick", "雀神");
            Assert.Equal("雀神", Qmx_GameAPI.Qmx_LoadString("nick", "none"));
        }
        using var again = new GameStage(_data);
        Assert.Equal("雀神", Qmx_GameAPI.Qmx_LoadString("nick", "none"));
        // The key exists but holds a text, so the integer read falls back to its default instead
        // of converting or throwing.
        Assert.Equal(7, Qmx_GameAPI.Qmx_LoadInt("nick", 7)); // a text is no integer
    }

    [Fact]
    public void A_picture_is_stored_as_base64_jpeg_and_comes_back_as_a_sprite_of_its_own_size()
    {
        using var stage = new GameStage(_data);
        // Width and height differ so that swapping them anywhere on the way would show.
        var texture = new Texture(64, 32);
        texture.Fill(new Color(0.8f, 0.2f, 0.1f, 1f));

        Qmx_GameAPI.Qmx_SaveImg("avatar", texture);

        var stored = stage.World.Prefs.GetString("avatar");
        // Looks at the decoded bytes themselves, so the format is proved without going through the
        // loader under test.
        Assert.Equal(ImageFileFormat.Jpeg, ImageCodec.Sniff(Convert.FromBase64String(stored)));

        var sprite = Qmx_GameAPI.Qmx_GetImg("avatar");
        Assert.NotNull(sprite);
        Assert.Equal((64, 32), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 64, 32), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.False(sprite.Texture.MipMaps);
        // The centre of the picture. Each channel may drift by 0.1 from the 0.8, 0.2 and 0.1 it
        // was filled with.
        var pixel = sprite.Texture.GetPixel(32, 16);
        Assert.InRange(pixel.R, 0.7f, 0.9f); // JPEG is lossy; the colour stays close
        Assert.InRange(pixel.G, 0.1f, 0.3f);
        Assert.InRange(pixel.B, 0.0f, 0.2f);
    }

    [Fact]
    public void A_stored_png_also_reads_back()
    {
        using var stage = new GameStage(_data);
        // Saved as plain text, past Qmx_SaveImg, because that call stores JPEG. The loader must
        // therefore accept a second format under the same kind of key.
        var png = ImageCodec.EncodePng(new PixelImage(3, 5));
        Qmx_GameAPI.Qmx_SaveString("shot", Convert.ToBase64String(png));
        var sprite = Qmx_GameAPI.Qmx_GetImg("shot");
        Assert.Equal((3, 5), (sprite!.Texture.Width, sprite.Texture.Height));
    }

    [Fact]
    public void A_missing_picture_is_null_and_base64_that_is_no_picture_is_null_with_a_warning()
    {
        using var stage = new GameStage(_data);
        using var log = new LogLines();
        Assert.Null(Qmx_GameAPI.Qmx_GetImg("absent"));

        // Valid base64 around bytes that are no image, so decoding the text succeeds and only
        // reading the picture fails. That case gives null and a warning, unlike text that is not
        // base64, which throws.
        Qmx_GameAPI.Qmx_SaveString("junk", Convert.ToBase64String("not a picture"u8.ToArray()));
        Assert.Null(Qmx_GameAPI.Qmx_GetImg("junk"));
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("Qmx_GetImg") && m.Contains("junk"));
    }

    [Fact]
    public void A_stored_text_that_is_not_base64_is_an_error_for_the_calling_script()
    {
        using var stage = new GameStage(_data);
        using var lua = new RecordingLua();
        Qmx_GameAPI.Qmx_SaveString("broken", "%%% not base64 %%%");

        // The same failure seen from both sides: C# callers get the FormatException itself,
        // scripts get a ScriptException that names the function they called.
        Assert.Throws<FormatException>(() => Qmx_GameAPI.Qmx_GetImg("broken"));
        var error = Assert.Throws<ScriptException>(() => lua.Host.DoString("local s = Qmx_GameAPI.Qmx_GetImg('broken')"));
        Assert.Contains("Qmx_GetImg", error.Message);
    }

    [Fact]
    public void Scripts_save_and_load_through_the_bindings()
    {
        using var stage = new GameStage(_data);
        using var lua = new RecordingLua();
        lua.Host.DoString("Qmx_GameAPI.Qmx_SaveInt('s_effect', 35) Qmx_GameAPI.Qmx_SaveString('who', 'me')");
        Assert.Equal(35, lua.Host.Evaluate<int>("return Qmx_GameAPI.Qmx_LoadInt('s_effect', 100)"));
        Assert.Equal("me", lua.Host.Evaluate<string>("return Qmx_GameAPI.Qmx_LoadString('who', '')"));
        Assert.Equal(100, lua.Host.Evaluate<int>("return Qmx_GameAPI.Qmx_LoadInt('other', 100)"));
    }
}

/// <summary>
/// Covers device facts, the print switch and which members scripts can see. A saved "MachineCode"
/// or "LocaleInfo" preference takes the place of the built-in answer.
/// </summary>
public sealed class DeviceFactsTests : IDisposable
{
    private readonly GameStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_machine_code_is_the_device_identifier_until_the_native_side_saves_one()
    {
        Assert.Equal("device-id-42", Qmx_GameAPI.Qmx_GetMachineCode());
        // An ordinary preference under this key overrides the device identifier, so the key's
        // spelling is part of the contract.
        Qmx_GameAPI.Qmx_SaveString("MachineCode", "IMEI-7");
        Assert.Equal("IMEI-7", Qmx_GameAPI.Qmx_GetMachineCode());
    }

    [Fact]
    public void The_locale_info_is_empty_until_saved()
    {
        Assert.Equal("", Qmx_GameAPI.Qmx_GetLocaleInfo());
        Qmx_GameAPI.Qmx_SaveString("LocaleInfo", "zh_CN|CN");
        Assert.Equal("zh_CN|CN", Qmx_GameAPI.Qmx_GetLocaleInfo());
    }

    [Fact]
    public void Device_facts_present_the_android_build_on_this_machine()
    {
        Assert.Equal("test-box", Qmx_GameAPI.Qmx_GetMachineName());
        Assert.Equal(2, Qmx_GameAPI.Qmx_GetPlamtType());
        Assert.False(Qmx_GameAPI.Qmx_IsEditorEnv());
        Assert.Equal(_stage.DataPath, Qmx_GameAPI.Qmx_GetPersistentDataPath());
    }

    [Fact]
    public void The_verbose_switch_is_read_and_written_by_scripts_directly()
    {
        using var lua = new RecordingLua();
        Assert.False(lua.Host.Evaluate<bool>("return Qmx_GameAPI.Qmx_IsShowPrint"));
        lua.Host.DoString("Qmx_GameAPI.Qmx_IsShowPrint = true");
        // The script's assignment and Qmx_SetShowPrint change the same member that C# reads, so
        // each write is checked from the C# side.
        Assert.True(Qmx_GameAPI.Qmx_IsShowPrint);
        lua.Host.DoString("Qmx_GameAPI.Qmx_SetShowPrint(false)");
        Assert.False(Qmx_GameAPI.Qmx_IsShowPrint);
    }

    [Fact]
    public void Scripts_see_the_scripting_surface_and_not_the_shell_s_own_members()
    {
        using var lua = new RecordingLua();
        Assert.Equal("function", lua.Host.Evaluate<string>("return type(Qmx_GameAPI.Qmx_PlaySound)"));
        Assert.Equal("function", lua.Host.Evaluate<string>("return type(Qmx_GameAPI.Qmx_ToNumber)"));
        Assert.Equal(4, lua.Host.Evaluate<int>("return Qmx_GameAPI.Qmx_ToNumber(1234, 1)"));
        Assert.Equal(2, lua.Host.Evaluate<int>("return Qmx_GameAPI.Qmx_GetPlamtType()"));
        // Reading a hidden member may raise an error or give nil; pcall folds both into 'nil', so
        // either way of hiding it passes.
        foreach (var hidden in new[] { "Qmx_InitAudio", "Qmx_InitSoundAudio", "PlatformType", "audioSource", "gPauseAllSound" })
            Assert.Equal("nil", lua.Host.Evaluate<string>($"local ok, v = pcall(function() return Qmx_GameAPI.{hidden} end) return ok and type(v) or 'nil'"));
    }

    [Fact]
    public void Debug_print_writes_an_information_line()
    {
        using var log = new LogLines();
        Qmx_GameAPI.Qmx_DebugPrint("hello from the hall");
        Assert.Contains("hello from the hall", log.At(LogLevel.Info));
    }
}
