/*
 * Parses JSON templates into trees of scene objects and checks both the trees and the errors.
 * Template.Parse reads the text, resolves assets through a resolver and reports faults as a
 * TemplateException; Instantiate then builds a fresh tree, optionally under a parent. Two
 * component types defined here are registered by name first, since a template can only use types
 * that the registry knows. The Loading template feeds the tests of successful building, and short
 * inline templates cover errors, naming rules and references between nodes.
 */
using System.Numerics;
using Qmx.Engine.Assets;
using Qmx.Engine.Templates;
using Qmx.Engine.Text;
using Qmx.Engine.UI;

namespace Qmx.Engine.Tests.Templates;

public class TemplateTests : WorldTest
{
    // Stand-ins for shell components, registered the way the shell registers its own.
    public sealed class LanguageText : Component
    {
        /// <summary>
        /// Starts as an empty string, so finding the template's key in SeenInAwake proves that the
        /// field was set before Awake ran.
        /// </summary>
        public string Key { get; set; } = "";
        public string? SeenInAwake { get; private set; }
        protected override void Awake() => SeenInAwake = Key;
    }

    /// <summary>
    /// Has one member for each kind of value a template can fill here: text, component and node
    /// references, a list of assets, numbers, a colour and a struct. Target and Anchor are public
    /// fields and the others are properties, so both forms are exercised.
    /// </summary>
    public sealed class OnSliderChange : Component
    {
        /// <summary>
        /// The default differs from the empty string in the template, so the test can tell a field
        /// set to "" from one that was left alone.
        /// </summary>
        public string Fun { get; set; } = "null";
        public Slider? Target;
        public List<Sprite?> Items { get; set; } = new();
        public int[] Counts { get; set; } = [];
        public Color Tint { get; set; }
        public Transform? Anchor;
        public RectOffset Margin { get; set; }
    }

    /// <summary>
    /// A static constructor runs once, before the first test instance is made, so each type is
    /// registered a single time however many tests run. Without it the template would fail with an
    /// unknown component type.
    /// </summary>
    static TemplateTests()
    {
        ComponentRegistry.Register<LanguageText>();
        ComponentRegistry.Register<OnSliderChange>();
    }

    /// <summary>
    /// Four nodes: loading, Tip, Slider and Fill. Reference fields hold paths counted from the
    /// root's children, not from the node that has the component, so the slider names its own child
    /// "Slider/Fill". That child comes later in the text, which means the reference cannot be bound
    /// while its component is being read.
    /// </summary>
    private const string Loading = """
        { "name": "loading",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Image", "sprite": "loading/bg" } ],
          "children": [
            { "name": "Tip", "rect": { "anchoredPosition": [0, -200], "sizeDelta": [800, 60] },
              "components": [ { "type": "Text", "fontSize": 30, "alignment": "MiddleCenter" },
                              { "type": "LanguageText", "key": "100002" } ] },
            { "name": "Slider", "components": [ { "type": "Slider", "maxValue": 100, "fillRect": "Slider/Fill" },
                                                { "type": "OnSliderChange", "fun": "", "target": "Slider", "items": ["loading/bg", null, ""],
                                                  "counts": [1, 2, 3], "tint": "#FF000080", "anchor": "Tip", "margin": { "left": 4, "top": 2 } } ],
              "children": [ { "name": "Fill", "active": false, "layer": 5, "tag": "Bar", "components": [ { "type": "Image" } ] } ] } ] }
        """;

    private readonly Sprite _bg = Sprite.Create(new Texture(4, 4) { Name = "bg" });

    /// <summary>
    /// Knows one path only. A template that names another sprite, such as "ui/missing" in the error
    /// cases, fails to load.
    /// </summary>
    private DictionaryAssetResolver Assets() => new DictionaryAssetResolver().Add("loading/bg", _bg);

    [Fact]
    public void A_template_builds_its_tree_with_transforms_components_and_fields()
    {
        var template = Template.Parse(Loading, "loading", Assets());
        Assert.Equal(4, template.NodeCount);
        // The path is used twice, by the Image and in the items list, but is listed once.
        Assert.Equal(["loading/bg"], template.AssetPaths);
        var canvas = SceneObject.CreateUI("Canvas");
        // The root's anchors span the whole parent with a size delta of zero, so the canvas needs
        // a definite size for the root's size to be checked: it comes out as the same 1280 × 720.
        canvas.RectTransform!.SizeDelta = new Vector2(1280, 720);
        var ui = template.Instantiate(canvas.Transform);

        Assert.Equal("loading", ui.Name);
        Assert.Same(canvas.Transform, ui.Transform.Parent);
        Assert.Equal(new Vector2(1280, 720), ui.RectTransform!.Rect.Size);
        Assert.Same(_bg, ui.GetComponent<Image>()!.Sprite);

        var tip = ui.Transform.Find("Tip")!;
        var text = tip.SceneObject.GetComponent<Qmx.Engine.UI.Text>()!;
        Assert.Equal(30, text.FontSize);
        Assert.Equal(TextAnchor.MiddleCenter, text.Alignment);
        Assert.Equal(new Vector2(0, -200), ((RectTransform)tip).AnchoredPosition);
        var lang = tip.SceneObject.GetComponent<LanguageText>()!;
        Assert.Equal("100002", lang.Key);
        Assert.Equal("100002", lang.SeenInAwake); // fields are set before anything wakes

        var slider = ui.Transform.Find("Slider")!.SceneObject;
        Assert.IsType<RectTransform>(slider.Transform);  // children of rect nodes are rect nodes
        var s = slider.GetComponent<Slider>()!;
        Assert.Equal(100, s.MaxValue);
        // Find reaches the node although the template makes it inactive.
        var fill = ui.Transform.Find("Slider/Fill")!;
        Assert.Same(fill, s.FillRect);
        Assert.False(fill.SceneObject.ActiveSelf);
        Assert.Equal(5, fill.SceneObject.Layer);
        Assert.Equal("Bar", fill.SceneObject.Tag);

        var change = slider.GetComponent<OnSliderChange>()!;
        Assert.Equal("", change.Fun);
        // The path "Slider" names a node, but the member is a Slider, so the reference yields that
        // component on the node. Anchor, a Transform, gets the node's transform instead.
        Assert.Same(s, change.Target);
        // Both null and the empty string give a null entry. They keep their places, so the list
        // has three items and not one.
        Assert.Equal([_bg, null, null], change.Items);
        Assert.Equal([1, 2, 3], change.Counts);
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), change.Tint);
        Assert.Same(tip, change.Anchor);
        // The constructor's order is left, right, top, bottom. The template gives only left 4 and
        // top 2, and the sides it leaves out are zero.
        Assert.Equal(new RectOffset(4, 0, 2, 0), change.Margin);
    }

    [Fact]
    public void Instances_are_independent_and_refer_to_their_own_nodes()
    {
        var template = Template.Parse(Loading, "loading", Assets());
        var a = template.Instantiate();
        var b = template.Instantiate();
        var ca = a.Transform.Find("Slider")!.SceneObject.GetComponent<OnSliderChange>()!;
        var cb = b.Transform.Find("Slider")!.SceneObject.GetComponent<OnSliderChange>()!;
        // Lists and arrays have to be made anew for each instance; a shared one would let a change
        // in one tree appear in all.
        Assert.NotSame(ca.Items, cb.Items);
        Assert.NotSame(ca.Counts, cb.Counts);
        ca.Items.Add(null);
        // The first instance now has four items, while the second still has the three from the
        // template.
        Assert.Equal(3, cb.Items.Count);
        // References are bound within the instance being built, so the second tree points to its
        // own Tip and Fill and not to those of the first.
        Assert.Same(b.Transform.Find("Tip"), cb.Anchor);
        Assert.Same(b.Transform.Find("Slider/Fill"), b.Transform.Find("Slider")!.SceneObject.GetComponent<Slider>()!.FillRect);
    }

    /// <summary>
    /// Each row gives the JSON, the path of the faulty node, the field and a part of the message.
    /// Node paths start with the root's name, and a node without a name appears as "?". A
    /// component's field is reported as type and member, such as Text.fontSize, but an unknown type
    /// only by its index in the list. In the row where fillRect is "a" the node exists, but its
    /// "transform" entry makes it a plain Transform, which does not suit the field.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "w", "components": [ { "type": "NoSuchThing" } ] }""", "w", "components[0].type", "unknown component type")]
    [InlineData("""{ "name": "w", "children": [ { "name": "c", "components": [ { "type": "Text", "fontSise": 3 } ] } ] }""", "w/c", "Text.fontSise", "no settable field")]
    [InlineData("""{ "name": "w", "components": [ { "type": "Text", "fontSize": "big" } ] }""", "w", "Text.fontSize", "expected a whole number")]
    [InlineData("""{ "name": "w", "components": [ { "type": "Text", "fontSize": 1.5 } ] }""", "w", "Text.fontSize", "not a whole number")]
    [InlineData("""{ "name": "w", "components": [ { "type": "Text", "alignment": "Sideways" } ] }""", "w", "Text.alignment", "not one of")]
    [InlineData("""{ "name": "w", "components": [ { "type": "Slider", "fillRect": "Nope/Fill" } ] }""", "w", "Slider.fillRect", "no node \"Nope/Fill\"")]
    [InlineData("""{ "name": "w", "children": [ { "name": "a", "transform": {} } ], "components": [ { "type": "Slider", "fillRect": "a" } ] }""", "w", "Slider.fillRect", "RectTransform")]
    [InlineData("""{ "name": "w", "components": [ { "type": "Image", "sprite": "ui/missing" } ] }""", "w", "Image.sprite", "\"ui/missing\"")]
    [InlineData("""{ "name": "w", "rect": { "anchorMin": [0] } }""", "w", "rect.anchorMin", "expected 2 numbers")]
    [InlineData("""{ "name": "w", "rect": { "size": [1, 2] } }""", "w", "rect.size", "not a rect field")]
    [InlineData("""{ "name": "w", "children": [ { "components": [] } ] }""", "w/?", "name", "needs a name")]
    [InlineData("""{ "name": "w", "colour": 1 }""", "w", "colour", "not a node field")]
    public void Load_errors_name_the_template_the_node_and_the_field(string json, string node, string field, string problem)
    {
        // The faults come out of Parse, before any object is built, so a bad template leaves no
        // half-made tree behind.
        var e = Assert.Throws<TemplateException>(() => Template.Parse(json, "screens/w", Assets()));
        Assert.Equal("screens/w", e.Template);
        Assert.Equal(node, e.NodePath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.Contains("screens/w", e.Message);
    }

    [Fact]
    public void Bad_json_is_a_load_error_too()
    {
        var e = Assert.Throws<TemplateException>(() => Template.Parse("{ \"name\": ", "broken"));
        Assert.Contains("not valid JSON", e.Message);
        // Valid JSON, but an array where a node object is needed; it raises the same exception
        // type as broken JSON.
        Assert.Throws<TemplateException>(() => Template.Parse("[1]", "broken"));
    }

    // Broken UTF-8 inside a text: in the node's name, in a component's field, in a child's tag.
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x6E, 0x61, 0x6D, 0x65, 0x22, 0x3A, 0x22, 0xE9, 0x22, 0x7D })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x63, 0x6F, 0x6D, 0x70, 0x6F, 0x6E, 0x65, 0x6E, 0x74, 0x73, 0x22, 0x3A, 0x5B, 0x7B, 0x22, 0x74, 0x79, 0x70, 0x65, 0x22, 0x3A, 0x22, 0x54, 0x65, 0x78, 0x74, 0xC0, 0xAF, 0x22, 0x7D, 0x5D, 0x7D })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x22, 0x74, 0x61, 0x67, 0x22, 0x3A, 0x22, 0xF0, 0x9F, 0x80, 0x22, 0x7D })]
    public void Bytes_that_are_not_utf8_text_are_a_load_error(byte[] json)
    {
        // Uses the overload that takes bytes, since a C# string holds UTF-16 and could not carry
        // the malformed bytes to the parser.
        var e = Assert.Throws<TemplateException>(() => Template.Parse(json, "broken"));
        Assert.Equal("broken", e.Template);
        Assert.Contains("UTF-8", e.Message);
    }

    [Fact]
    public void Field_names_match_ignoring_case_and_components_can_start_disabled()
    {
        // "enabled" is set like any other field of the component, and a colour may be given as
        // three numbers without alpha.
        var t = Template.Parse("""{ "name": "x", "components": [ { "type": "Text", "FONTSIZE": 12, "content": "hi", "enabled": false, "color": [0, 1, 0] } ] }""", "x");
        var obj = t.Instantiate();
        var text = obj.GetComponent<Qmx.Engine.UI.Text>()!;
        Assert.Equal(12, text.FontSize);
        Assert.Equal("hi", text.Content);
        Assert.False(text.Enabled);
        Assert.Equal(Color.Green, text.Color);
    }

    [Fact]
    public void A_plain_transform_node_takes_position_rotation_and_scale()
    {
        var t = Template.Parse("""{ "name": "table", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] } }""", "table");
        var obj = t.Instantiate();
        // A node with "transform" gets a plain Transform, where one with "rect" gets a
        // RectTransform.
        Assert.IsNotType<RectTransform>(obj.Transform);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        // Compared to two decimals, unlike position and scale, because an angle read back from a
        // rotation may carry a rounding error.
        Assert.Equal(90, obj.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }
}

/// <summary>
/// Covers the path forms that name the root, and instances created below a parent that is not
/// active.
/// </summary>
public class TemplateReferenceTests : WorldTest
{
    [Fact]
    public void Dot_names_the_root_and_a_path_may_start_with_the_root_name()
    {
        // Both buttons refer to an Image. "." stands for the root wherever it is used, and
        // "panel/icon" is read from the root too, with the root's own name in front.
        var t = Qmx.Engine.Templates.Template.Parse("""
            { "name": "panel", "components": [ { "type": "Image" }, { "type": "Button", "targetGraphic": "." } ],
              "children": [ { "name": "icon", "components": [ { "type": "Image" }, { "type": "Button", "targetGraphic": "panel/icon" } ] } ] }
            """, "panel");
        var obj = t.Instantiate();
        Assert.Same(obj.GetComponent<Image>(), obj.GetComponent<Button>()!.TargetGraphic);
        var icon = obj.Transform.Find("icon")!.SceneObject;
        // Each node has its own Image, so a path resolved to the wrong node would give a different
        // object and fail here.
        Assert.Same(icon.GetComponent<Image>(), icon.GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void A_template_instance_under_an_inactive_parent_wakes_when_the_parent_does()
    {
        var t = Qmx.Engine.Templates.Template.Parse("""{ "name": "x", "components": [ { "type": "Toggle", "isOn": true } ] }""", "x");
        var parent = new SceneObject("parent");
        // Must come before Instantiate, or the toggle would wake as soon as it is built.
        parent.SetActive(false);
        var obj = t.Instantiate(parent.Transform);
        Assert.True(obj.ActiveSelf);
        Assert.False(obj.ActiveInHierarchy);
        // The field already holds the template's value although the toggle is still asleep, so
        // setting it does not depend on the component being active.
        Assert.True(obj.GetComponent<Toggle>()!.IsOn);
        parent.SetActive(true);
        Assert.True(obj.GetComponent<Toggle>()!.IsActiveAndEnabled);
    }
}
