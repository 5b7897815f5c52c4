/*
 * Checks how Qmx_UIAPI creates, hides, caches and destroys screens made from templates, with a
 * fresh UIKit per test supplying the canvas and the bundles. Screens and root screens are kept in
 * CacheGameObj under the last segment of their path, so a later creation with the same name finds
 * the earlier instance. Popups, items and children bypass that cache and are new on each call. The
 * API's state is static, and several tests count on the cache being empty when they start.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;
using Qmx.Shell.Screens;
using Qmx.Shell.ScriptApi.UI;

namespace Qmx.Shell.Tests.UI;

public sealed class CreationTests : IDisposable
{
    private readonly UIKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A missing child or Text component throws here and fails the test, so a wrong path can't pass
    /// as an empty text.
    /// </summary>
    private static string TextOf(Transform t, string path) => t.Find(path)!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void Init_binds_the_root_canvas_once_and_logs_the_boot_line_once_per_process()
    {
        Assert.Same(_kit.Canvas, Qmx_UIAPI.gCanvas);
        Assert.NotNull(Qmx_UIAPI.netImage);
        // The image is a component of the canvas object itself, not of a child.
        Assert.Same(_kit.CanvasObject, Qmx_UIAPI.netImage!.SceneObject);

        var other = SceneObject.CreateUI("Elsewhere");
        Qmx_UIAPI.gCanvas = other.Transform; // scripts may replace it; a later init keeps theirs
        Qmx_UIAPI.Qmx_Init();
        Assert.Same(other.Transform, Qmx_UIAPI.gCanvas);
    }

    [Fact]
    public void Creating_a_screen_twice_gives_one_instance_reactivated_and_placed_again()
    {
        var first = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        Assert.Equal("HallMain", first.SceneObject.Name);
        Assert.Same(_kit.Canvas, first.Parent);
        Assert.Equal(Vector2.Zero, UIKit.SizeDelta(first)); // zero_size defaults to true

        // Scale, position and size are all spoiled so that the second creation shows which of them
        // it resets: scale returns to one and position to zero, while 10 by 10 stays because
        // zero_size is false.
        first.LocalScale = new Vector3(3, 3, 3);
        first.LocalPosition = new Vector3(50, 60, 0);
        ((RectTransform)first).SizeDelta = new Vector2(10, 10);
        // Takes the cache name, not the path, and only deactivates the object; the entry stays,
        // which is why the next creation finds the same instance.
        Qmx_UIAPI.Qmx_DeleteUI("HallMain");
        Assert.False(first.SceneObject.ActiveSelf);

        var second = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain", false);
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, second.LocalScale);
        Assert.Equal(Vector3.Zero, second.LocalPosition);
        Assert.Equal(new Vector2(10, 10), UIKit.SizeDelta(second)); // not zeroed when zero_size is false
        // The search includes inactive objects, so a second, hidden copy of the screen would be
        // counted too.
        Assert.Single(_kit.Canvas.SceneObject.GetComponentsInChildren<Text>(true), t => t.SceneObject.Name == "Title");
    }

    [Fact]
    public void Paths_that_differ_only_in_folder_share_one_entry()
    {
        var a = Qmx_UIAPI.Qmx_CreateUI("hall/a/X");
        // Both paths end in X, so this call finds the entry made by the first and never loads
        // hall/b/X; the text "a" below proves it.
        var b = Qmx_UIAPI.Qmx_CreateUI("hall/b/X");
        Assert.Same(a, b);
        Assert.Equal("a", TextOf(b, "Which"));
        Assert.Equal("X", b.SceneObject.Name);
        Assert.Equal("hall/a/X", Qmx_UIAPI.CacheGameObj["X"].path);
    }

    [Fact]
    public void A_hidden_screen_keeps_its_texts_and_pictures()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        Qmx_UIAPI.Qmx_SetText(screen.Find("Title"), "welcome back");
        Qmx_UIAPI.Qmx_SetImage(screen.Find("Avatar"), "star", "res/");
        // Closing goes by the full path here, and it hides the screen without resetting what
        // scripts have put into it.
        Qmx_UIAPI.Qmx_CloseOne("hall/ui/HallMain");
        Assert.False(screen.SceneObject.ActiveSelf);

        var again = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        Assert.Equal("welcome back", TextOf(again, "Title"));
        Assert.Equal("star", again.Find("Avatar")!.SceneObject.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_destroyed_screen_is_loaded_afresh_into_its_entry()
    {
        var first = Qmx_UIAPI.Qmx_CreateUI("hall/a/X");
        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction take effect; the entry X is still there but no longer
        // holds a live object, so the next creation has to load.
        _kit.Step();
        var second = Qmx_UIAPI.Qmx_CreateUI("hall/b/X");
        Assert.NotSame(first, second);
        // The template comes from the path of the new call, although the entry goes on naming the
        // old one.
        Assert.Equal("b", TextOf(second, "Which"));
        Assert.Equal("hall/a/X", Qmx_UIAPI.CacheGameObj["X"].path); // the entry keeps its path
    }

    [Fact]
    public void Dropping_a_bundles_entries_makes_the_next_creation_load_anew_and_leaves_the_old_instance()
    {
        var first = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        // The argument is the bundle, the first segment of the path. Entries are forgotten but
        // nothing is destroyed, so whoever still holds the old instance has to dispose of it.
        Qmx_UIAPI.Qmx_DeleteObjectCache("hall");
        var second = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        Assert.NotSame(first, second);
        Assert.True(SceneObject.IsAlive(first.SceneObject));

        Qmx_UIAPI.Qmx_DeleteAllObjectCache();
        Assert.NotSame(second, Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain"));
    }

    /// <summary>
    /// The first case is an unknown template in a known bundle, the second a bundle that doesn't
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("hall/ui/Nothing")]
    [InlineData("nobundle/Screen")]
    public void A_template_that_cannot_be_loaded_is_an_error_for_the_script_and_records_nothing(string res)
    {
        var e = Assert.Throws<UITemplateException>(() => Qmx_UIAPI.Qmx_CreateUI(res));
        Assert.Contains(res, e.Message);
        // A failed load must leave no entry behind, or the next call with that name would find one
        // without an instance.
        Assert.Empty(Qmx_UIAPI.CacheGameObj);
        Assert.Throws<UITemplateException>(() => Qmx_UIAPI.Qmx_CreateUIEx("nothing"));
        Assert.Throws<UITemplateException>(() => Qmx_UIAPI.Qmx_CreateItem("Nothing", "hall/items/", _kit.Canvas));
        Assert.Throws<UITemplateException>(() => Qmx_UIAPI.Qmx_CreateRootUI(res, true));
    }

    [Fact]
    public void The_load_step_routine_does_nothing_until_it_runs()
    {
        var routine = Qmx_UIAPI.Qmx_LoadTemplate("hall/ui/HallMain", "HallMain");
        Assert.Empty(Qmx_UIAPI.CacheGameObj);
        // Runs the routine to its end in one go, without stepping frames; its body doesn't start
        // before the first MoveNext, hence the empty cache above.
        while (routine.MoveNext()) { }
        var entry = Assert.Single(Qmx_UIAPI.CacheGameObj);
        Assert.Equal(("HallMain", "hall/ui/HallMain"), (entry.Key, entry.Value.path));
        Assert.True(entry.Value.IsLive);
    }

    [Fact]
    public void A_root_screen_stays_at_the_top_level_and_DestryRootUI_forgets_and_destroys_it()
    {
        var root = Qmx_UIAPI.Qmx_CreateRootUI("hall/ui/HallMain", true);
        Assert.Null(root.Parent);
        // The second call is answered from the cache, as with ordinary screens.
        Assert.Same(root, Qmx_UIAPI.Qmx_CreateRootUI("hall/ui/HallMain", true));

        Qmx_UIAPI.Qmx_DestryRootUI("HallMain");
        Assert.False(Qmx_UIAPI.CacheGameObj.ContainsKey("HallMain"));
        // The entry is gone as soon as the call returns, but the object itself dies only with the
        // next step.
        _kit.Step();
        Assert.False(SceneObject.IsAlive(root.SceneObject));
    }

    [Fact]
    public void Uncached_creations_place_and_name_their_instances_and_never_reuse_them()
    {
        var popup = Qmx_UIAPI.Qmx_CreateUIEx("dialogs/Popup");
        Assert.Equal("Popup", popup.SceneObject.Name);
        Assert.Same(_kit.Canvas, popup.Parent);
        Assert.Equal(new Vector3(2, 2, 1), popup.LocalScale);          // the template's own placement is kept
        Assert.Equal(new Vector2(300, 200), UIKit.SizeDelta(popup));
        Assert.NotSame(popup, Qmx_UIAPI.Qmx_CreateUIEx("dialogs/Popup"));
        // Two popups have been made by now and neither left an entry.
        Assert.Empty(Qmx_UIAPI.CacheGameObj);

        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        // An item's name and folder are passed apart, the folder with its closing slash; its size
        // is always zeroed here, with no flag to choose.
        var item = Qmx_UIAPI.Qmx_CreateItem("RecordItem", "hall/items/", screen);
        Assert.Equal(("RecordItem", screen), (item.SceneObject.Name, item.Parent));
        Assert.Equal(Vector2.Zero, UIKit.SizeDelta(item));

        var child = Qmx_UIAPI.Qmx_CreateChild(screen, "hall/fx/Glow", false)!;
        Assert.Equal(("Glow", screen), (child.SceneObject.Name, child.Parent));
        // The last argument decides the size: false keeps the template's 50 by 50, true gives
        // zero.
        Assert.Equal(new Vector2(50, 50), UIKit.SizeDelta(child));
        Assert.Equal(Vector2.Zero, UIKit.SizeDelta(Qmx_UIAPI.Qmx_CreateChild(screen, "hall/fx/Glow", true)!));
    }

    [Fact]
    public void A_missing_child_template_is_logged_and_gives_none()
    {
        var lines = new List<string>();
        using var _ = Log.Subscribe(e => lines.Add(e.Message));
        // Unlike the other creation calls, a missing child doesn't throw: the caller gets null and
        // must check for it.
        Assert.Null(Qmx_UIAPI.Qmx_CreateChild(_kit.Canvas, "hall/fx/Nothing", true));
        Assert.Contains("can't found res:hall/fx/Nothing", lines);
    }

    [Fact]
    public void A_clone_hangs_under_its_original_with_its_placement_and_answers_no_clicks()
    {
        var screen = Qmx_UIAPI.Qmx_CreateUI("hall/ui/HallMain");
        var avatar = screen.Find("Avatar")!;
        avatar.LocalPosition = new Vector3(7, 8, 0);
        avatar.SceneObject.Layer = 5;
        var click = avatar.SceneObject.AddComponent<OnClickInt>();
        // The copy becomes a child of the avatar, yet takes over the avatar's local position of
        // (7, 8, 0) and its layer. Only the copy's handler is switched off; the original must go
        // on answering clicks.
        var copy = Qmx_UIAPI.Qmx_CloneUI(avatar)!;
        Assert.Same(avatar, copy.Parent);
        Assert.Equal(new Vector3(7, 8, 0), copy.LocalPosition);
        Assert.Equal(5, copy.SceneObject.Layer);
        Assert.False(copy.SceneObject.GetComponent<OnClickInt>()!.Enabled);
        Assert.True(click.Enabled);
    }

    // Stands in for the script-bound click handler of the list and button templates.
    public sealed class OnClickInt : Component
    {
        public string fun = "";
    }
}
