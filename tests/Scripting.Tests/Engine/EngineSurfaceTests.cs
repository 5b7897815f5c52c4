/*
 * Drives the engine's objects from Lua and checks the effect in C#, and the other way round. A
 * test usually makes objects in C#, hands them over with SetGlobal, runs a chunk and then reads
 * both the objects and the globals the chunk left behind. SceneObject is constructed without
 * naming a world, yet the objects turn up in _world, which the field order creates before the
 * host. Time moves only when a test calls Step or Run, so deferred work such as destruction,
 * routines and delayed calls happens at known points.
 */
using System.Numerics;
using Qmx.Engine;
using Qmx.Engine.UI;

namespace Qmx.Scripting.Tests.Engine;

/// <summary>Scene objects, transforms, widgets, vectors and colours as scripts see them.</summary>
public sealed class EngineSurfaceTests : IDisposable
{
    private readonly World _world = World.CreateHeadless();
    private readonly LuaHost _host = new();

    public void Dispose()
    {
        // The host, which holds references to scene objects, is closed before the world they live
        // in.
        _host.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// A chunk that raises nothing trips the assert, so a missing error fails the test instead of
    /// returning an empty message.
    /// </summary>
    private string ErrorOf(string code) =>
        _host.Evaluate<string>($"local ok, e = pcall(function() {code} end) assert(not ok, 'no error') return e")!;

    [Fact]
    public void Two_userdata_of_one_scene_object_compare_equal_and_key_one_table_entry()
    {
        var main = new SceneObject("main");
        _host.SetGlobal("a", main);
        _host.SetGlobal("b", main);
        _host.SetGlobal("t", main.Transform);
        // The same object was set under two names; rawequal skips metamethods, so this needs one
        // shared userdata, as does the table lookup below.
        Assert.True(_host.Evaluate<bool>("return rawequal(a, b) and a == b"));
        Assert.True(_host.Evaluate<bool>("local k = { [a] = 1 } return k[b] == 1"));
        Assert.True(_host.Evaluate<bool>("return t.SceneObject == a and a.Transform == t"));
        // A scene object and its transform lead to each other but remain two different values.
        Assert.False(_host.Evaluate<bool>("return a == t"));
    }

    [Fact]
    public void A_destroyed_object_reads_as_absent()
    {
        var card = new SceneObject("card");
        _host.SetGlobal("card", card);
        _host.DoString("SceneObject.Destroy(card)");
        Assert.False(card.IsDestroyed); // end of frame
        // Destroy only marks the object; finishing the frame is what destroys it.
        _world.Step(0.02);
        Assert.True(card.IsDestroyed);

        // Reading a member of a destroyed object gives nil, so scripts can test for it, while
        // calling a method on it raises an error.
        Assert.Null(_host.Evaluate("return card.Name"));
        Assert.Null(_host.Evaluate("return card.Transform"));
        Assert.False(_host.Evaluate<bool>("return SceneObject.IsAlive(card)"));
        Assert.Contains("'SceneObject.SetActive' called on a destroyed SceneObject", ErrorOf("card:SetActive(true)"));
        // The global still holds its old userdata, which can name itself even though GetGlobal
        // below returns null for it.
        Assert.Contains("SceneObject (destroyed)", _host.Evaluate<string>("return tostring(card)"));

        // Handing it to scripts again, or back to C#, gives nothing.
        _host.SetGlobal("again", card);
        Assert.True(_host.Evaluate<bool>("return again == nil"));
        Assert.Null(_host.GetGlobal("card"));
    }

    [Fact]
    public void Scene_objects_are_made_found_and_walked_from_scripts()
    {
        var root = new SceneObject("main");
        var canvas = SceneObject.CreateUI("Canvas", root.Transform);
        // The names without "local" are globals, which is how the asserts reach them. The item is
        // renamed before GetPath runs, so the path ends in the new name, and it still counts as a
        // child although it is inactive. GetChild counts from 0, unlike Lua's tables.
        _host.DoString("""
            local main = SceneObject.Find("main")
            local canvas = main.Transform:Find("Canvas")
            local item = SceneObject.CreateUI("Item", canvas)
            item.Name = "牌"
            item:SetActive(false)
            childCount = canvas.ChildCount
            childName = canvas:GetChild(0).SceneObject.Name
            active = item.ActiveSelf
            path = item.Transform:GetPath()
            isRect = item.RectTransform ~= nil
            """);
        Assert.Equal(1, _host.GetGlobal<int>("childCount"));
        Assert.Equal("牌", _host.GetGlobal<string>("childName"));
        Assert.False(_host.GetGlobal<bool>("active"));
        Assert.Equal("main/Canvas/牌", _host.GetGlobal<string>("path"));
        Assert.True(_host.GetGlobal<bool>("isRect"));
        Assert.Equal("牌", canvas.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void Vectors_cross_as_tables_with_arithmetic()
    {
        var obj = SceneObject.CreateUI("panel");
        var table3d = new SceneObject("table3d");
        _host.SetGlobal("obj", obj);
        _host.SetGlobal("table3d", table3d);
        // A vector may be given as Vector3.New, as a table with named fields or as a plain list,
        // and the chunk uses each form. The size is (100, 50) * 2 = (200, 100), and the sum is (1,
        // 2, 3) + (1, 1, 1) = (2, 3, 4).
        _host.DoString("""
            local t = table3d.Transform
            t.LocalPosition = Vector3.New(1, 2, 3)
            t.LocalScale = { x = 2, y = 2, z = 1 }
            local r = obj.RectTransform
            r.SizeDelta = Vector2.New(100, 50) * 2
            r.AnchoredPosition = { 10, 20 }
            pos = t.LocalPosition
            sum = pos + Vector3.New(1, 1, 1)
            """);
        Assert.Equal(new Vector3(1, 2, 3), table3d.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), table3d.Transform.LocalScale);
        Assert.Equal(new Vector2(200, 100), obj.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(10, 20), obj.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector3(2, 3, 4), _host.GetGlobal<Vector3>("sum"));
        Assert.Equal("Vector3(2.0, 3.0, 4.0)", _host.Evaluate<string>("return tostring(sum)"));
        // The two sides are separately made tables, which plain Lua would call unequal, so this
        // depends on the vectors' own equality.
        Assert.True(_host.Evaluate<bool>("return pos == Vector3.New(1, 2, 3)"));
    }

    [Fact]
    public void Number_setters_stand_beside_the_vector_and_colour_properties()
    {
        var obj = SceneObject.CreateUI("panel");
        var image = obj.AddComponent<Image>();
        var table3d = new SceneObject("table3d");
        // The z values 7 and 5 are put in first, so the asserts can tell that the setters given
        // two numbers leave z as it was.
        table3d.Transform.LocalPosition = new Vector3(0, 0, 7);
        table3d.Transform.LocalScale = new Vector3(1, 1, 5);
        _host.SetGlobal("obj", obj);
        _host.SetGlobal("image", image);
        _host.SetGlobal("table3d", table3d);
        _host.DoString("""
            local r = obj.RectTransform
            r:SetAnchoredPosition(10, -20)
            r:SetSizeDelta(300, 40.5)
            r:SetPivot(0, 1)
            local t = table3d.Transform
            t:SetLocalPosition(1, 2)
            t:SetLocalScale(2, 3)
            image:SetColor(1, 0.5, 0)
            """);
        Assert.Equal(new Vector2(10, -20), obj.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(300, 40.5f), obj.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0, 1), obj.RectTransform.Pivot);
        Assert.Equal(new Vector3(1, 2, 7), table3d.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 3, 5), table3d.Transform.LocalScale);
        // Given three numbers, SetColor makes the colour opaque, with an alpha of 1; the call
        // further down passes 0.25 as a fourth.
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.Color);

        _host.DoString("obj.RectTransform:SetLocalPosition(4, 5, 6) table3d.Transform:SetPosition(8, 9, 10) image:SetColor(0, 0, 1, 0.25)");
        Assert.Equal(new Vector3(4, 5, 6), obj.RectTransform.LocalPosition);
        Assert.Equal(new Vector3(8, 9, 10), table3d.Transform.Position);
        Assert.Equal(new Color(0, 0, 1, 0.25f), image.Color);
        // A missing y is an error, not a setter that changes x alone.
        Assert.Contains("bad argument #2 to 'RectTransform.SetAnchoredPosition' (number expected, got nil)",
            ErrorOf("obj.RectTransform:SetAnchoredPosition(1)"));
    }

    [Fact]
    public void Common_widget_properties_are_read_and_written()
    {
        var obj = SceneObject.CreateUI("label");
        var text = obj.AddComponent<Text>();
        var image = obj.AddComponent<Image>();
        _host.SetGlobal("obj", obj);
        // The text's colour is given with Color.New and the image's as a table with named fields,
        // and both must arrive as a Color. The object has no Slider, so GetComponent gives nil.
        _host.DoString("""
            local text = obj:GetComponent("Text")
            text.Content = "欢迎"
            text.FontSize = 30
            text.Color = Color.New(1, 0, 0)
            local image = obj:GetComponent("Image")
            image.Color = { r = 0, g = 1, b = 0, a = 0.5 }
            image.FillAmount = 0.25
            readBack = text.Content .. ":" .. text.FontSize
            red = text.Color.r
            missing = obj:GetComponent("Slider")
            """);
        Assert.Equal("欢迎", text.Content);
        Assert.Equal(30, text.FontSize);
        Assert.Equal(new Color(1, 0, 0, 1), text.Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f), image.Color);
        Assert.Equal(0.25f, image.FillAmount);
        // The size joins as "30" and not "30.0", so it reaches Lua as an integer.
        Assert.Equal("欢迎:30", _host.GetGlobal<string>("readBack"));
        Assert.Equal(1.0, _host.GetGlobal<double>("red"));
        Assert.Null(_host.GetGlobal("missing"));
    }

    [Fact]
    public void A_button_listener_written_in_lua_runs_on_click()
    {
        var obj = SceneObject.CreateUI("ok");
        var button = obj.AddComponent<Button>();
        _host.SetGlobal("button", button);
        _host.DoString("clicks = 0 button.OnClick:AddListener(function() clicks = clicks + 1 end)");
        // The listener runs inside Invoke, so two calls give two clicks without a world step.
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(2, _host.GetGlobal<int>("clicks"));
        Assert.True(_host.Evaluate<bool>("return button.Interactable"));
    }

    [Fact]
    public void A_component_type_is_checked_when_passed_in()
    {
        var obj = SceneObject.CreateUI("x");
        _host.SetGlobal("obj", obj);
        // The colon passes the transform itself without counting it, so the wrong value is
        // reported as #1.
        Assert.Contains("bad argument #1 to 'Transform.SetParent' (Transform expected, got SceneObject)",
            ErrorOf("obj.Transform:SetParent(obj)"));
    }

    [Fact]
    public void Objects_dropped_by_scripts_are_released_after_a_collection()
    {
        var root = new SceneObject("root");
        for (int i = 0; i < 50; i++)
            new SceneObject("child" + i, root.Transform);
        _host.SetGlobal("root", root);
        // The loop gives the script a userdata for the children and their transforms, then drops
        // the last global. The scene still owns the objects, so a count of 0 shows that the host
        // alone has let go of them.
        _host.DoString("for i = 0, 49 do local c = root.Transform:GetChild(i) local n = c.SceneObject.Name end root = nil");
        _host.CollectGarbage();
        _host.CollectGarbage();
        Assert.Equal(0, _host.LiveObjectCount);
    }

    [Fact]
    public void A_routine_made_for_scripts_runs_on_the_component_they_start_it_on()
    {
        var main = new SceneObject("main");
        // The audio source plays nothing here; it is simply a component on which a script can
        // start a routine.
        var audio = main.AddComponent<Qmx.Engine.Audio.AudioSource>();
        _host.SetGlobal("comp", audio);
        _host.DoString("done = nil comp:StartRoutine(TestApi.WaitFrames(2, function(p) done = p end, 'after two'))");
        // One step is too few for a wait of two frames, so the callback must not have run yet; the
        // three steps that follow are enough.
        _world.Step(0.02);
        Assert.Null(_host.GetGlobal("done"));
        _world.Run(3, 0.02);
        Assert.Equal("after two", _host.GetGlobal<string>("done"));
    }

    [Fact]
    public void Constructors_are_New_and_chosen_by_their_arguments()
    {
        // The second call passes a transform after the name, which selects the form that places
        // the new object under that parent.
        _host.DoString("""
            root = SceneObject.New("root")
            child = SceneObject.New("child", root.Transform)
            parentName = child.Transform.Parent.SceneObject.Name
            """);
        Assert.Equal("root", _host.GetGlobal<string>("parentName"));
        // Finding the child by its path in _world shows that an object made by a script joins the
        // same scene as one made in C#.
        Assert.NotNull(_world.Scene.Find("root/child"));
    }

    [Fact]
    public void A_delayed_call_from_a_script_runs_after_its_delay()
    {
        var main = new SceneObject("main");
        var audio = main.AddComponent<Qmx.Engine.Audio.AudioSource>();
        _host.SetGlobal("comp", audio);
        _host.DoString("fired = false comp:Invoke(function() fired = true end, 0.05)");
        // Two steps of 0.02 reach 0.04, short of the 0.05 delay; three more reach 0.10, well past
        // it.
        _world.Run(2, 0.02);
        Assert.False(_host.GetGlobal<bool>("fired"));
        _world.Run(3, 0.02);
        Assert.True(_host.GetGlobal<bool>("fired"));
    }
}
