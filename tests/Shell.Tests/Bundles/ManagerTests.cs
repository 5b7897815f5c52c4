/*
 * Exercises the bundle manager's task life cycle: checking requests, loading, reporting progress
 * and completion, unloading, and following manifest dependencies. Loading is asynchronous, so a
 * test starts a task and then steps the kit until a callback sets a flag; anything asserted before
 * stepping sees the bundle still in flight. State is read from the manager's node table, task list
 * and id counter, and notices to scripts are caught by RecordingScripts. Several tests change the
 * packaged files on disk, and the moment of that change relative to Boot or the load is what they
 * depend on.
 */
using System.Text.Json.Nodes;
using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Shell.Bundles;
using Qmx.Shell.ScriptApi.UI;
using Qmx.TestSupport;

namespace Qmx.Shell.Tests.Bundles;

public class ManagerTests
{
    /// <summary>
    /// Passing false for boot leaves a window between Build and Boot in which a test can alter the
    /// packaged files. The caller owns the returned kit and disposes of it.
    /// </summary>
    private static BundleTestKit Sample(bool boot = true)
    {
        var kit = new BundleTestKit().AddSampleContent();
        kit.Build();
        if (boot) kit.Boot();
        return kit;
    }

    [Fact]
    public void A_dollar_request_reads_the_digest_file_of_the_name_and_registers_the_key()
    {
        using var kit = Sample();
        Assert.NotEqual(0, kit.LoadAndWait("localeconfig$locale/config"));
        var node = kit.Manager!.m_AssetsBundleTable["locale/config"];
        // The file name is a digest of the name with the platform suffix, followed by the suffix
        // again in plain text. Only "localeconfig", the part before the dollar, goes into it.
        Assert.Equal(Path.Combine(kit.Package, StreamEncryption.Md5extend16("localeconfig@android") + "@android"), node.file);
        Assert.Equal(Qmx_BundleStatus.LOADED, node.status);
        Assert.True(kit.Manager.Qmx_IsAssetBundleLoaded("locale/config"));
        var table = Assert.IsType<TextAsset>(Qmx_ResTools_888.Qmx_Load_888("locale/config/LanguageCodeConfig"));
        Assert.Contains("\"code\": \"en\"", table.Text);
        // The part before the dollar serves only to find the file; no node is registered under it.
        Assert.False(kit.Manager.m_AssetsBundleTable.ContainsKey("localeconfig"));
    }

    [Fact]
    public void The_same_key_twice_gives_one_request_and_interval_zero_gives_one_final_progress_report()
    {
        using var kit = Sample();
        using var scripts = new RecordingScripts();
        kit.Manager!.Qmx_SetOption("NOTIFIER_FUNC", "OnBundle");
        var reports = new List<List<Qmx_Progress>>();
        bool done = false;
        // "c" and "p" are the caller's values for the completion and progress handlers, and each
        // must come back at index 3 of its own notice. The 0 between them is the report interval.
        int id = kit.Manager.Qmx_LoadAssetBundle(["pb", "pb"], (_, _) => done = true, "c", 0, (_, list, _) => reports.Add(list), "p");
        kit.StepUntil(() => done);

        var report = Assert.Single(reports);
        // The outer Single proves there was one report, the inner one that the doubled "pb" was
        // merged into one entry.
        Assert.Equal("pb", Assert.Single(report).key);
        var progress = Assert.Single(scripts.Of("OnBundle", "progress"));
        Assert.Equal(id, progress[0]);
        Assert.Equal("p", progress[3]);
        var entry = Assert.Single(JsonNode.Parse((string)progress[2]!)!.AsArray())!;
        // isFinish travels as the number 1.0, whereas exception is a JSON boolean, so script code
        // must compare them differently.
        Assert.Equal(1.0, entry["isFinish"]!.GetValue<double>());
        Assert.Equal(1.0, entry["percent"]!.GetValue<double>());
        Assert.False(entry["exception"]!.GetValue<bool>());

        // The progress notice comes before the completion notice.
        int p = scripts.Calls.FindIndex(c => (string?)c.Args[1] == "progress");
        // The order is read from the positions in the shared call record: a lower index means an
        // earlier notice.
        int c = scripts.Calls.FindIndex(c => (string?)c.Args[1] == "complete");
        Assert.True(p < c);
        var complete = scripts.Calls[c].Args;
        Assert.Equal("c", complete[3]);
        Assert.True(JsonNode.Parse((string)complete[2]!)!["total-seconds"]!.GetValue<double>() >= 0);
    }

    [Fact]
    public void A_missing_bundle_is_refused_and_alone_starts_no_task()
    {
        using var kit = Sample();
        using var scripts = new RecordingScripts();
        kit.Manager!.Qmx_SetOption("NOTIFIER_FUNC", "OnBundle");
        List<Qmx_Exception>? seen = null;
        bool completed = false;
        int id = kit.Manager.Qmx_LoadAssetBundle(["nothere"], (_, _) => completed = true, null, 0, null, null, (_, list, _) => seen = list, "x");
        // No request passed the check, so there is no task and the id is 0.
        Assert.Equal(0, id);
        var refused = Assert.Single(JsonNode.Parse((string)Assert.Single(scripts.Of("OnBundle", "exception"))[2]!)!.AsArray())!;
        Assert.Equal("nothere", refused["key"]!.GetValue<string>());
        string path = Path.Combine(kit.Package, StreamEncryption.Md5extend16("nothere@android") + "@android");
        // The path follows the message text directly, with no space between, and names the file
        // that was looked for in the package directory.
        Assert.Equal("Request fail,AssetBundle file not existed." + path, refused["message"]!.GetValue<string>());
        Assert.Equal("nothere", Assert.Single(seen!).key);
        // Completion would only arrive while stepping, so a few steps are run before asserting
        // that it did not.
        for (int i = 0; i < 10; i++) kit.Step();
        Assert.False(completed);
        Assert.Equal(1, kit.Manager.m_TaskIDGenerator);

        // With a good bundle beside it, the exception handler hears every request and the task runs.
        Assert.NotEqual(0, kit.Manager.Qmx_LoadAssetBundle(["nothere", "pb"], null, null, 0, null, null, (_, list, _) => seen = list, null));
        // The list follows the order of the keys and includes requests that passed, so an entry in
        // it is not in itself a failure; the message has to be read.
        Assert.Equal(["Request fail,AssetBundle file not existed." + path, "Request check passed!"], seen!.Select(e => e.message));
        Assert.Equal(2, kit.Manager.m_TaskIDGenerator); // ids grow also for calls that start nothing
    }

    [Fact]
    public void A_key_loading_in_another_task_is_refused_and_a_loaded_key_is_loaded_again()
    {
        using var kit = Sample();
        var m = kit.Manager!;
        bool firstDone = false;
        Assert.NotEqual(0, m.Qmx_LoadAssetBundle(["loading"], (_, _) => firstDone = true));
        List<Qmx_Exception>? seen = null;
        // No step has run since the first call, so "loading" is still in flight. The second
        // request is refused and, being alone, returns 0.
        Assert.Equal(0, m.Qmx_LoadAssetBundle(["loading"], null, null, 0, null, null, (_, l, _) => seen = l, null));
        Assert.Equal("Request fail,AssetBundle is loading in other task.", Assert.Single(seen!).message);
        Assert.Equal(-1, m.Qmx_UnloadAssetBundle("loading")); // loading, not loaded
        kit.StepUntil(() => firstDone);

        // The old bundle is kept in hand so that the reload can be shown to unload it and put a
        // different object in its place.
        var old = m.BundleOf("loading")!;
        // The cached screen stands for a template made from the old bundle. Reloading the key must
        // drop it, or screens would go on being built from stale content.
        Qmx_UIAPI.CacheScreen("loading/loading", new SceneObject("Loading"));
        Assert.NotNull(Qmx_UIAPI.CachedScreen("loading/loading"));
        kit.LoadAndWait("loading");
        Assert.True(old.IsUnloaded);
        Assert.NotSame(old, m.BundleOf("loading"));
        Assert.Null(Qmx_UIAPI.CachedScreen("loading/loading"));
        Assert.True(m.Qmx_IsAssetBundleLoaded("loading"));
    }

    [Fact]
    public void Unloading_follows_the_node_states()
    {
        using var kit = Sample();
        var m = kit.Manager!;
        // A key that was never registered gives -1 even from the more lenient unload call.
        Assert.Equal(-1, m.Qmx_UnloadAssetBundle2("never"));
        kit.LoadAndWait("pb", "webp");
        var pb = m.BundleOf("pb")!;
        var schema = m.Qmx_LoadPB("login.pb");
        Qmx_UIAPI.CacheScreen("pb/Login", new SceneObject("Login"));
        // "pbx" begins with the letters "pb" but is another bundle. Its screen must survive, which
        // rules out clearing the cache by a bare text prefix.
        Qmx_UIAPI.CacheScreen("pbx/Other", new SceneObject("Other"));
        Assert.Equal(0, m.Qmx_UnloadAssetBundle("pb"));
        Assert.True(pb.IsUnloaded);
        Assert.Null(Qmx_UIAPI.CachedScreen("pb/Login"));        // the template cache follows the unload
        Assert.NotNull(Qmx_UIAPI.CachedScreen("pbx/Other"));
        Assert.NotNull(schema);
        Assert.False(schema!.IsDestroyed); // unloading keeps the objects made from it
        // The node stays in the table after unloading and only its status changes, so finding a
        // key there does not mean the bundle is loaded.
        Assert.Equal(Qmx_BundleStatus.UNLOAD, m.m_AssetsBundleTable["pb"].status);
        // The two calls differ on a node already unloaded: this one demands LOADED and answers -1,
        // the next accepts the state and answers 0.
        Assert.Equal(-1, m.Qmx_UnloadAssetBundle("pb"));
        Assert.Equal(0, m.Qmx_UnloadAssetBundle2("pb")); // any state but loading
        m.Qmx_UnloadAllAssetBundles();
        Assert.False(m.Qmx_IsAssetBundleLoaded("webp"));
        Assert.Equal(Qmx_BundleStatus.UNLOAD, m.m_AssetsBundleTable["webp"].status);
    }

    [Fact]
    public void A_shared_dependency_is_requested_once_and_again_after_its_dependents_let_it_go()
    {
        using var kit = Sample();
        var m = kit.Manager!;
        Assert.NotNull(m.hallBundleMainfest);
        var keys = new List<string>();
        bool done = false;
        // With interval 0 the handler runs once at the end, so keys receives the requests of the
        // whole task in their order, including dependencies the caller did not name.
        m.Qmx_LoadAssetBundle(["loading"], (_, _) => done = true, null, 0, (_, l, _) => keys.AddRange(l.Select(p => p.key)));
        kit.StepUntil(() => done);
        Assert.Equal(["preloadres", "loading"], keys); // dependencies come first
        Assert.True(m.Qmx_IsAssetBundleLoaded("preloadres"));

        keys.Clear();
        done = false;
        m.Qmx_LoadAssetBundle(["games/ddz"], (_, _) => done = true, null, 0, (_, l, _) => keys.AddRange(l.Select(p => p.key)));
        kit.StepUntil(() => done);
        // preloadres is still loaded from the first task, so it is not requested again and the
        // report holds only the named key.
        Assert.Equal(["games/ddz"], keys);
        Assert.DoesNotContain("preloadres", keys);

        var sprite = Qmx_ResTools_888.Qmx_Load_888("preloadres/bg") as Sprite;
        Assert.NotNull(sprite);
        // This unloads what "loading" depends on, not "loading" itself. Unlike a plain unload,
        // which keeps the objects made from a bundle, it also destroys them, so sprites still held
        // by a caller become unusable.
        m.Qmx_UnloadDependFile("loading");
        Assert.True(sprite!.IsDestroyed); // the dependency goes with its objects
        Assert.False(m.Qmx_IsAssetBundleLoaded("preloadres"));

        keys.Clear();
        done = false;
        m.Qmx_LoadAssetBundle(["loading"], (_, _) => done = true, null, 0, (_, l, _) => keys.AddRange(l.Select(p => p.key)));
        kit.StepUntil(() => done);
        // Since the dependency is no longer loaded, asking for "loading" again brings it back,
        // once more ahead of its dependent.
        Assert.Equal(["preloadres", "loading"], keys);
        Assert.True(m.Qmx_IsAssetBundleLoaded("preloadres"));
    }

    [Fact]
    public void Without_a_manifest_named_bundles_still_load_and_dependency_unloading_does_nothing()
    {
        using var kit = Sample(boot: false);
        // The file must go before Boot, because the manifest is already expected to be null right
        // after it.
        File.Delete(kit.PackagedFile(BundleFileNames.ManifestBundleName));
        kit.Boot();
        Assert.Null(kit.Manager!.hallBundleMainfest);
        kit.LoadAndWait("loading");
        Assert.True(kit.Manager.Qmx_IsAssetBundleLoaded("loading"));
        // Without a manifest the dependency is unknown, so only the named bundle gets a node.
        Assert.False(kit.Manager.m_AssetsBundleTable.ContainsKey("preloadres"));
        // There is no result to check; the call only has to return without throwing.
        kit.Manager.Qmx_UnloadDependFile("loading");
    }

    [Fact]
    public void A_copy_in_the_writable_content_directory_wins_over_the_package()
    {
        using var kit = new BundleTestKit();
        kit.Bundle("hall").Write("hall/v.txt", "packaged");
        kit.Build();
        string packaged = kit.PackagedFile("hall");
        // The "downloaded" version is built over the packaged file and then moved to the writable
        // place; the content is then set back and built a third time. Both places end up with a
        // valid bundle of the same name but different text, so the text alone tells which one was
        // read.
        kit.Write("hall/v.txt", "downloaded");
        kit.Build();
        // File.Move does not create missing directories, so the target directory has to exist
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(kit.StoredFile("hall"))!);
        File.Move(packaged, kit.StoredFile("hall"));
        kit.Write("hall/v.txt", "packaged");
        kit.Build();
        kit.Boot();
        Assert.Equal(kit.StoredFile("hall"), Qmx_AssetBundlesManage.Qmx_GetAssetPath("hall", "@android"));
        kit.LoadAndWait("hall");
        Assert.Equal("downloaded", (Qmx_ResTools_888.Qmx_Load_888("hall/v") as TextAsset)!.Text);
    }

    [Fact]
    public void Four_bundles_with_one_damaged_complete_after_the_other_three_and_the_damaged_key_can_load_again()
    {
        using var kit = Sample();
        var m = kit.Manager!;
        string pbFile = kit.PackagedFile("pb");
        byte[] good = File.ReadAllBytes(pbFile);
        // Cutting the file in half leaves it present, so it passes the existence check and fails
        // only when it is read.
        File.WriteAllBytes(pbFile, good[..(good.Length / 2)]);
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>(); // heard on other threads too
        using var _ = Log.Subscribe(e => { if (e.Level >= LogLevel.Error) errors.Enqueue(e.Message); });

        bool done = false;
        var final = new List<Qmx_Progress>();
        // One bad bundle must not hold up the task: completion still fires, and the last progress
        // list marks "pb" with its exception flag.
        m.Qmx_LoadAssetBundle(["luabase", "lua", "pb", "webp"], (_, _) => done = true, null, 0, (_, l, _) => final = l);
        kit.StepUntil(() => done);
        Assert.True(m.Qmx_IsAssetBundleLoaded("luabase") && m.Qmx_IsAssetBundleLoaded("lua") && m.Qmx_IsAssetBundleLoaded("webp"));
        Assert.False(m.Qmx_IsAssetBundleLoaded("pb"));
        Assert.True(final.Single(p => p.key == "pb").exception);
        Assert.Contains(errors, e => e.Contains("holds no bundle"));
        // The failed node goes back to UNLOAD. Were it left as loading, the retry below would be
        // refused as already loading in another task.
        Assert.Equal(Qmx_BundleStatus.UNLOAD, m.m_AssetsBundleTable["pb"].status);

        File.WriteAllBytes(pbFile, good);
        kit.LoadAndWait("pb");
        Assert.True(m.Qmx_IsAssetBundleLoaded("pb"));
    }

    [Fact]
    public void Periodic_progress_follows_the_fixed_step_and_handlers_may_start_tasks_during_a_report()
    {
        using var kit = Sample();
        var m = kit.Manager!;
        int reports = 0;
        bool innerDone = false, outerDone = false;
        int inner = -1;
        // Unlike the interval of 0 used elsewhere, 0.02 asks for repeated reports while the task
        // runs. How many arrive depends on how fast loading goes, so only a minimum of one is
        // asserted.
        m.Qmx_LoadAssetBundle(["preloadres", "preloaden", "preloadzh"], (_, _) => outerDone = true, null, 0.02f, (_, _, _) =>
        {
            reports++;
            // The -1 guard starts the inner task on the first report only. Starting it here adds a
            // task while the manager is busy reporting on another, which must not disturb either.
            if (inner == -1) inner = m.Qmx_LoadAssetBundle(["webp"], (_, _) => innerDone = true);
        });
        kit.StepUntil(() => outerDone && innerDone, seconds: 0.05);
        Assert.True(reports >= 1);
        Assert.True(inner > 0);
        // Finished tasks leave the list, the one added during a report included.
        Assert.Empty(m.m_TasksList);
    }

    [Fact]
    public void Cancelling_only_records_the_request()
    {
        using var kit = Sample();
        var m = kit.Manager!;
        bool done = false;
        int id = m.Qmx_LoadAssetBundle(["pb"], (_, _) => done = true);
        // The callback throws if it is ever invoked. Cancelling answers -1 and sets the flag on
        // the task, but loading runs on, so "pb" still ends up loaded.
        Assert.Equal(-1, m.Qmx_CancelLoadingTask(id, null, (_, _) => throw new InvalidOperationException("never called"), "cp"));
        Assert.True(m.m_TasksList.Single().bCanceled);
        kit.StepUntil(() => done);
        Assert.True(m.Qmx_IsAssetBundleLoaded("pb"));
    }

    [Fact]
    public void The_bundle_key_of_a_manifest_name_drops_the_suffix()
    {
        Assert.Equal("games/ddz", Qmx_AssetBundlesManage.Qmx_GetBundleKey("games/ddz@android", "@android"));
        Assert.Equal("plain", Qmx_AssetBundlesManage.Qmx_GetBundleKey("plain", "@android"));
        // A name that does not end in the given suffix comes back unchanged, its "@" included.
        Assert.Equal("a@ios", Qmx_AssetBundlesManage.Qmx_GetBundleKey("a@ios", "@android"));
        Assert.Equal("ab", Qmx_AssetBundlesManage.Qmx_GetBundleKey("a@b@android", "@android"));
    }
}
